namespace Game.Autoplay;

/// <summary>How fast the autoplayer's hand moves; the decisions are the same at the fast and human paces, and limited at the casual one.</summary>
public enum AutoplayPace
{
    /// <summary>Quick drags and short looks between them: the headless default, for long runs.</summary>
    Fast,

    /// <summary>
    /// As a person plays: the hand travels to each food, a drag takes 0.3 to 0.5 s, one gesture at a time,
    /// with a short pause between gestures. The window's default.
    /// </summary>
    Human,

    /// <summary>
    /// As a casual person plays: 1.5 to 2.5 s from one gesture to the next (the reaching hand included, and
    /// the same reaction when something new to do appears), drags of 0.5 to 0.8 s, the heads of the lines
    /// answered in line order, nothing stocked ahead of an order, the cheapest affordable upgrade bought.
    /// </summary>
    Casual,
}
