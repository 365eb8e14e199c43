namespace Game.Autoplay;

/// <summary>How fast the autoplayer's hand moves; the decisions are the same at both paces.</summary>
public enum AutoplayPace
{
    /// <summary>Quick drags and short looks between them: the headless default, for long runs.</summary>
    Fast,

    /// <summary>
    /// As a person plays: the hand travels to each food, a drag takes 0.3 to 0.5 s, one gesture at a time,
    /// with a short pause between gestures. The window's default.
    /// </summary>
    Human,
}
