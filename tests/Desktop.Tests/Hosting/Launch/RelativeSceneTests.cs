using System.Diagnostics;
using Desktop.Hosting.Launch;
using Desktop.Tests.Support;

namespace Desktop.Tests.Hosting.Launch;

/// <summary>
/// A scene named relative to the folder the game was started in is found there, although the scene loads on
/// a worker while the window opens and the window makes the save folder the working folder meanwhile.
/// </summary>
public sealed class RelativeSceneTests : IClassFixture<VirtualDisplay>
{
    private readonly VirtualDisplay _display;

    public RelativeSceneTests(VirtualDisplay display)
    {
        _display = display;
    }

    [WindowFact]
    public void ASceneGivenRelativeToTheStartingFolderLoadsInTheWindow()
    {
        Assert.True(_display.Display is not null, VirtualDisplay.UnavailableReason() ?? "Xvfb was found but did not start");
        using var work = new TempFolder();
        using var save = new TempFolder();
        File.Copy(Path.Combine(AppContext.BaseDirectory, HostOptions.DemoSceneFile), work.File("mine.scene.json"));
        var start = DesktopExecutable.StartInfo(["--scene", "mine.scene.json", "--frames", "3", "--save-dir", save.Path]);
        start.WorkingDirectory = work.Path;
        start.Environment["DISPLAY"] = _display.Display;
        start.Environment.Remove("WAYLAND_DISPLAY");

        using var game = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not end within two minutes");
        game.WaitForExit();

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{output.Result}\n{errors.Result}");
        Assert.Contains($"[info] Scene loaded: {work.File("mine.scene.json")}", File.ReadAllLines(save.File(GameHost.LogFileName)));
    }
}
