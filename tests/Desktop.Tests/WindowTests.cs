namespace Desktop.Tests;

/// <summary>The real executable in a real window (on the given display or on an Xvfb started for the tests).</summary>
public sealed class WindowTests : IClassFixture<VirtualDisplay>
{
    private readonly VirtualDisplay _display;

    public WindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    [WindowFact]
    public void RunsItsFramesThenWritesTheLastOneAsAPictureAndQuitsCleanly()
    {
        Assert.True(_display.Display is not null, VirtualDisplay.UnavailableReason() ?? "Xvfb was found but did not start");
        using var save = new TempFolder();
        var shot = save.File("last-frame.png");

        var result = DesktopExecutable.Run(
            ["--frames", "90", "--screenshot", shot, "--save-dir", save.Path, "--seed", "7"],
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{result}");
        var picture = PngPicture.Load(shot);
        Assert.True(picture.Width >= 480 && picture.Height >= 320, $"picture is {picture.Width}x{picture.Height}");
        // Lit shapes, soft shadows and smooth text give many shades; a cleared or flat frame has one or a few.
        Assert.True(picture.DistinctColours() > 200, $"only {picture.DistinctColours()} colours in the picture");

        var log = File.ReadAllLines(save.File(GameHost.LogFileName));
        Assert.DoesNotContain(log, line => line.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains(log, line => line.Contains("Screenshot written", StringComparison.Ordinal));
        // The quit hook (where the game flushes its save) ran before the window went.
        Assert.Contains("[info] Quit", log);
        Assert.Contains(log, line => line.Contains("Window closing after 90 frames (", StringComparison.Ordinal));
        // Drawing keeps no per-frame garbage once its caches are warm.
        Assert.Contains(log, line => line.StartsWith("[info] Drawing allocated 0 bytes in 60 frames", StringComparison.Ordinal));
    }
}
