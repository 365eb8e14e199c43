namespace Desktop.Audio;

/// <summary>The game's sound effects, one per kind of happening a player wants to hear.</summary>
internal enum SoundKind
{
    Spawn,
    PickUp,
    Drop,
    Merge,
    Refused,
    Payment,
    AngryLeave,
    Purchase,
    Denied,
    Goal,
    NewBoard,
}
