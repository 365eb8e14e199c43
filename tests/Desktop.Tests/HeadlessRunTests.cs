namespace Desktop.Tests;

/// <summary>The executable without a window: --headless needs no display and steps fixed frames.</summary>
public sealed class HeadlessRunTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void StepsTheAskedFramesAtSixtyPerSimulatedSecondWithoutADisplay()
    {
        using var save = new TempFolder();

        var result = DesktopExecutable.Run(["--headless", "--frames", "150", "--save-dir", save.Path], NoDisplay);

        Assert.True(result.ExitCode == 0, result.ToString());
        var log = File.ReadAllLines(save.File(GameHost.LogFileName));
        Assert.Contains("[info] Headless run: 150 frames, 2.5 s simulated", log);
        Assert.Contains("[info] Quit", log);
        Assert.DoesNotContain(log, line => line.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingSceneFileIsOneLineAndExitCodeOne()
    {
        using var save = new TempFolder();

        var result = DesktopExecutable.Run(["--headless", "--frames", "1", "--scene", "no-such.scene.json", "--save-dir", save.Path], NoDisplay);

        Assert.True(result.ExitCode == 1, result.ToString());
        var line = Assert.Single(result.ErrorLines);
        Assert.Contains("no-such.scene.json", line, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", result.Errors + result.Output, StringComparison.Ordinal);
    }
}
