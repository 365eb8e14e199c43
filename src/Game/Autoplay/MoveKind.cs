namespace Game.Autoplay;

/// <summary>Why the autoplayer makes a move; each kind has its own count on the player.</summary>
internal enum MoveKind
{
    /// <summary>An ordered food dragged onto a free counter place.</summary>
    Deliver,

    /// <summary>A food dragged onto another to merge them.</summary>
    Merge,

    /// <summary>A food dragged into the bin.</summary>
    Bin,

    /// <summary>A food taken back from the counter onto the board, to make room there.</summary>
    PutBack,

    /// <summary>A tap on an upgrade button.</summary>
    Buy,

    /// <summary>A tap that closes the welcome back panel, which covers everything else.</summary>
    Dismiss,
}
