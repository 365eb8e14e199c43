/*
 * Runs the real executable once for each entry in BadSceneCases.Cases. The theory looks the case
 * up by name, has its broken content written to a temporary folder, starts the game headless on
 * that scene and compares the single error line with the file, place and problem the case expects.
 */
using Desktop.Tests.Support;
using Game.Tests.Reliability;

namespace Desktop.Tests.Reliability;

/// <summary>The game executable given a broken restaurant: it refuses with one line and a failing exit code.</summary>
public sealed class BadSceneExecutableTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    public static TheoryData<string> CaseNames => new(BadSceneCases.Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void TheGameExitsWithOneLineNamingTheFileAndPlace(string name)
    {
        var bad = BadSceneCases.Cases[name];
        using var save = new TempFolder();
        var content = Directory.CreateDirectory(save.File("content")).FullName;
        var (scene, line) = BadSceneCases.Write(bad, content);

        var result = DesktopExecutable.Run(["--headless", "--frames", "1", "--scene", scene, "--save-dir", save.Path], NoDisplay);

        Assert.True(result.ExitCode != 0, result.ToString());
        var error = Assert.Single(result.ErrorLines);
        var file = Path.Combine(content, bad.File);
        // When Write gives a line above zero, a colon must follow the file's path in the message;
        // with zero, the path alone is enough.
        Assert.Contains(line > 0 ? $"{file}:" : file, error, StringComparison.Ordinal);
        Assert.Contains(bad.Place, error, StringComparison.Ordinal);
        Assert.Contains(bad.Problem, error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", result.Errors + result.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", result.Errors + result.Output, StringComparison.Ordinal);
    }
}
