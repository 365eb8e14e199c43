/*
 * Starts the built executable as a child process in a temporary working folder and checks which
 * content folder its scene came from. Both tests go through Run, which sets the working folder,
 * reads both output streams and returns them with the exit code. The proof is the "Scene loaded"
 * line with its full path, taken from the log file in one test and from the console output in the
 * other.
 */
using Desktop.Hosting.Launch;
using Desktop.Tests.Support;

namespace Desktop.Tests.Hosting.Launch;

/// <summary>The game plays the content shipped beside it, whatever folder it is started from; --content names another.</summary>
public sealed class ContentFolderTests
{
    [Fact]
    public void AContentFolderInTheStartingFolderIsNotPlayedByAccident()
    {
        using var work = new TempFolder();
        using var save = new TempFolder();
        Directory.CreateDirectory(work.File("content"));
        // A decoy under the default scene's name that is not valid JSON: picking it up from the
        // working folder would fail the load.
        File.WriteAllText(work.File(Path.Combine("content", HostOptions.DefaultSceneName)), "{ not a scene");

        var result = Run(work.Path, ["--headless", "--frames", "2", "--save-dir", save.Path]);

        Assert.True(result.ExitCode == 0, result.ToString());
        var shipped = Path.Combine(Path.GetDirectoryName(DesktopExecutable.Locate())!, "content", HostOptions.DefaultSceneName);
        Assert.Contains($"[info] Scene loaded: {shipped}", File.ReadAllLines(save.File(GameHost.LogFileName)));
    }

    [Fact]
    public void ContentNamesTheFolderToPlayFromAndAFolderWithoutTheSceneIsOneLine()
    {
        using var work = new TempFolder();
        using var save = new TempFolder();
        var shippedFolder = Path.Combine(Path.GetDirectoryName(DesktopExecutable.Locate())!, "content");
        Directory.CreateDirectory(work.File("mine"));
        foreach (var file in Directory.GetFiles(shippedFolder))
        {
            File.Copy(file, work.File(Path.Combine("mine", Path.GetFileName(file))));
        }

        var played = Run(work.Path, ["--headless", "--frames", "2", "--save-dir", save.Path, "--content", "mine"]);
        // No folder of this name is made, and the expected message shows the relative name
        // resolved against the working folder.
        var missing = Run(work.Path, ["--headless", "--frames", "2", "--save-dir", save.Path, "--content", "nothing-here"]);

        Assert.True(played.ExitCode == 0, played.ToString());
        Assert.Contains($"Scene loaded: {work.File(Path.Combine("mine", HostOptions.DefaultSceneName))}", played.Output);
        Assert.Equal(1, missing.ExitCode);
        Assert.Contains($"restaurant.scene.json is not in the content folder {work.File("nothing-here")}", missing.Errors);
    }

    private static ProcessResult Run(string workingFolder, string[] args)
    {
        var start = DesktopExecutable.StartInfo(args);
        start.WorkingDirectory = workingFolder;
        using var process = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        // Both reads start before the wait, since a child that fills a redirected pipe blocks
        // until it is read and would run into the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end within two minutes");
        process.WaitForExit();
        return new ProcessResult(process.ExitCode, output.Result, errors.Result);
    }
}
