namespace Desktop.Tests;

/// <summary>
/// A test that needs an X display. Skipped, with the reason, only when there is neither a display nor
/// Xvfb; with BRINDLECOVE_REQUIRE_WINDOW_TESTS=1 (CI) it runs regardless and fails instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("BRINDLECOVE_REQUIRE_WINDOW_TESTS") == "1")
        {
            return;
        }

        if (VirtualDisplay.UnavailableReason() is { } reason)
        {
            Skip = reason;
        }
    }
}
