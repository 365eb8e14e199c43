namespace Game;

/// <summary>Where a dragged food ended up when the finger let go.</summary>
public enum DropPlace
{
    /// <summary>Onto a board slot (free, or onto foods it merged with).</summary>
    Slot,

    /// <summary>Onto a free counter place.</summary>
    Counter,

    /// <summary>Into the bin.</summary>
    Bin,

    /// <summary>Nowhere that takes it: it went back to where it came from.</summary>
    Back,
}
