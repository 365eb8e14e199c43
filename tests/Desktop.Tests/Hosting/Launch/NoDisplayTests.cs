/*
 * Starts the windowed executable with chosen display variables and expects exit code 1 with a
 * single error line naming the cause. The three cases are no display at all, Wayland alone, and a
 * DISPLAY that points at a number without a server.
 */
using Desktop.Hosting.Platform;
using Desktop.Tests.Support;
namespace Desktop.Tests.Hosting.Launch;

/// <summary>Starting without a usable display: one clear line and exit code 1, never raylib's crash.</summary>
public sealed class NoDisplayTests
{
    /// <summary>
    /// Columns are DISPLAY, WAYLAND_DISPLAY and the text expected; "free" is a marker the test
    /// swaps for an unused display number, since that can only be found at run time.
    /// </summary>
    public static TheoryData<string?, string?, string> Environments => new()
    {
        { null, null, "DISPLAY is not set" },
        { null, "wayland-0", "only Wayland" },
        { "free", null, "no X server answers" },
    };

    [Theory]
    [MemberData(nameof(Environments))]
    public void ExitsWithOneLineSayingWhatIsMissing(string? display, string? wayland, string expected)
    {
        using var folder = new TempFolder();
        var save = folder.File("save");
        if (display == "free")
        {
            display = $":{FreeDisplayNumber()}";
        }

        var result = DesktopExecutable.Run(
            ["--frames", "5", "--save-dir", save],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        Assert.True(result.ExitCode == 1, result.ToString());
        var line = Assert.Single(result.ErrorLines);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", result.Errors, StringComparison.Ordinal);
        // The display is checked before anything else happens.
        Assert.False(Directory.Exists(save), "the save folder was made before the display check");
    }

    private static int FreeDisplayNumber()
    {
        for (var n = 200; n < 400; n++)
        {
            // Both the socket file and the server are checked, so a number with either sign of use
            // is passed over.
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !DisplayCheck.LocalServerAnswers($":{n}"))
            {
                return n;
            }
        }

        throw new InvalidOperationException("no free display number");
    }
}
