namespace Game.Autoplay;

/// <summary>What the autoplayer's finger does in one frame.</summary>
internal enum GestureStepKind
{
    Press,
    Move,
    Release,

    /// <summary>Nothing: the hand rests where it is.</summary>
    Wait,

    /// <summary>The hand moves above the screen without touching it.</summary>
    Hover,
}
