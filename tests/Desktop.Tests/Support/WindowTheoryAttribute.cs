using System.Runtime.CompilerServices;

namespace Desktop.Tests.Support;

/// <summary>
/// A table of tests that need an X display. Skipped only when there is neither a display nor Xvfb, with the reason
/// in its name so that even a quiet test run prints it; with BRINDLECOVE_REQUIRE_WINDOW_TESTS=1 (CI) it
/// runs regardless and fails instead.
/// </summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerMemberName] string test = "")
    {
        if (Environment.GetEnvironmentVariable("BRINDLECOVE_REQUIRE_WINDOW_TESTS") == "1")
        {
            return;
        }

        if (VirtualDisplay.UnavailableReason() is { } reason)
        {
            Skip = reason;
            DisplayName = $"{test} (skipped: {reason})";
        }
    }
}
