namespace Desktop.Hosting.Platform;

/// <summary>What the in-process window guard concluded.</summary>
public enum GlVerdict
{
    /// <summary>Everything the window needs is there: open it.</summary>
    Sure,

    /// <summary>Something the guard cannot see decides: try a hidden window in a child process first.</summary>
    Unsure,

    /// <summary>The window cannot open; the reason goes to the player.</summary>
    Missing,
}
