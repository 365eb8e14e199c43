/*
 * Runs the built executable as its own process and judges it by exit code, error output and the
 * log in its save folder. One test follows a run that succeeds, the other feeds it scene files it
 * cannot load. Each run gets a temporary save folder, so logs do not mix.
 */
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
        // 150 frames at 60 a second make 2.5 s.
        Assert.Contains("[info] Headless run: 150 frames, 2.5 s simulated", log);
        Assert.Contains("[info] Quit", log);
        Assert.DoesNotContain(log, line => line.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, "Scene file not found: ")]
    [InlineData("""{ "objects": [ { "name": "Crate", "components": [ { "type": "Nope" } ] } ] }""", ".scene.json:1: object 'Crate'")]
    [InlineData("""{ "objects": [ """, ".scene.json")]
    public void ASceneFileThatCannotBeLoadedIsOneLineAndExitCodeOne(string? content, string expected)
    {
        using var save = new TempFolder();
        var file = save.File("broken.scene.json");
        // With null content the file is never written, which gives the "not found" case; the other
        // two are an unknown component type and JSON that breaks off.
        if (content is not null)
        {
            File.WriteAllText(file, content);
        }

        var result = DesktopExecutable.Run(["--headless", "--frames", "1", "--scene", file, "--save-dir", save.Path], NoDisplay);

        Assert.True(result.ExitCode == 1, result.ToString());
        var line = Assert.Single(result.ErrorLines);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // Stack trace lines in .NET start with "   at ", so this keeps traces out of both streams.
        Assert.DoesNotContain("   at ", result.Errors + result.Output, StringComparison.Ordinal);
        Assert.Contains(File.ReadAllLines(save.File(GameHost.LogFileName)), l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal));
    }
}
