/*
 * Checks which missing display gets reported, and that null means nothing is missing. The first
 * test passes in the variables and the server's answer, so it needs no X server.
 */
using Desktop.Hosting.Platform;
namespace Desktop.Tests.Hosting.Platform;

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false, "DISPLAY is not set")]
    [InlineData("", "  ", false, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", false, "only Wayland")]
    [InlineData(":3", null, false, "no X server answers at DISPLAY=:3")]
    [InlineData(":3", "wayland-0", true, null)]
    [InlineData("remote:0", null, true, null)]
    public void SaysWhatIsMissingOrNothing(string? display, string? wayland, bool serverAnswers, string? expected)
    {
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };

        // DISPLAY decides when it is set: ":3" beside "wayland-0" passes if the server answers,
        // while "wayland-0" alone is reported.
        var missing = DisplayCheck.MissingDisplay(Env, _ => serverAnswers);

        if (!OperatingSystem.IsLinux())
        {
            // Off Linux the result is null even for rows that expect a message.
            Assert.Null(missing);
            return;
        }

        if (expected is null)
        {
            Assert.Null(missing);
        }
        else
        {
            Assert.Contains(expected, missing, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("localhost:10.0")]
    [InlineData(":not-a-number")]
    public void DisplaysItCannotProbeAreLeftToTheWindowToTry(string display)
    {
        // True here means only that the display is not ruled out.
        Assert.True(DisplayCheck.LocalServerAnswers(display));
    }
}
