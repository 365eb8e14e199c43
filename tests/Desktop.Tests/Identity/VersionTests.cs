/*
 * Compares the version the program reports, on its output and in its log, with the one written in
 * the build's props. PropsVersion finds the expected value by reading the props file from the
 * source tree, so the tests hold no version number that would have to be raised at a release. One
 * test calls the launcher inside the test process; the other runs the executable and reads the log
 * it leaves.
 */
using System.Text.RegularExpressions;
using Desktop.Hosting.Launch;
using Desktop.Tests.Support;

namespace Desktop.Tests.Identity;

/// <summary>The version a player reports comes from one place, the build's props, and is the same in every place it shows.</summary>
public sealed partial class VersionTests
{
    [Fact]
    public void VersionPrintsTheNameAndTheBuildsVersionAndExitsWithoutStartingTheGame()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = Launcher.Run(["--version"], new HostHooks(), output, errors);

        Assert.Equal(0, code);
        Assert.Equal($"Brindlecove {PropsVersion()}{Environment.NewLine}", output.ToString());
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void TheLogsFirstLineNamesTheVersion()
    {
        using var save = new TempFolder();

        var result = DesktopExecutable.Run(["--headless", "--frames", "1", "--save-dir", save.Path], new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(result.ExitCode == 0, result.ToString());
        // ReadLines is lazy, so just the start of the log is read; an empty log makes First throw.
        var first = File.ReadLines(save.File(GameHost.LogFileName)).First();
        Assert.Equal($"[info] Brindlecove {PropsVersion()} starting; save folder {save.Path}", first);
    }

    private static string PropsVersion()
    {
        // Climbs from the test's output folder towards the root. The solution file must lie beside
        // the props, so a props file in a folder between is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecove.slnx")) && File.Exists(props))
            {
                var match = VersionElement().Match(File.ReadAllText(props));
                Assert.True(match.Success, "Directory.Build.props names no <Version>");
                return match.Groups[1].Value;
            }
        }

        throw new FileNotFoundException("Directory.Build.props not found above the test assembly");
    }

    /// <summary>
    /// Takes exactly three numbers: 1.2.3 matches, while 1.2 or 1.2.3-beta does not and fails the
    /// assertion in PropsVersion.
    /// </summary>
    [GeneratedRegex(@"<Version>(\d+\.\d+\.\d+)</Version>")]
    private static partial Regex VersionElement();
}
