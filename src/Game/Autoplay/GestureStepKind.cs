namespace Game.Autoplay;

/// <summary>What the autoplayer's finger does in one frame.</summary>
internal enum GestureStepKind
{
    Press,
    Move,
    Release,
    Wait,
}
