using Desktop.Hosting.Launch;
using Desktop.Tests.Support;
namespace Desktop.Tests.Hosting.Launch;

/// <summary>
/// The signals a system sends to end a program quit the game as closing the window does: the newest state
/// reaches the disk, "Quit" is logged and the exit code is 0.
/// </summary>
public sealed class QuitSignalTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void AHeadlessRunQuitsCleanlyOnASignalWithItsNewestStateOnDisk(int signal, string name)
    {
        using var save = new TempFolder();
        using var game = new RunningGame(["--headless", "--autoplay", "--frames", "100000000", "--seed", "5", "--save-dir", save.Path], NoDisplay);

        // A few payments in, the run is in the middle of play; without a handler the signal ends it on the spot.
        Assert.True(game.WaitForLines("[Save] economy.cash", 4), game.Output);
        game.Signal(signal);

        Assert.True(game.WaitForExit() == 0, game.Output);
        var log = File.ReadAllLines(save.File(GameHost.LogFileName));
        Assert.Contains($"[info] Quitting on {name}", log);
        Assert.Equal("[info] Quit", log[^1]);
        SavedState.AssertFileHoldsLastLogged(save.Path, log);
    }
}
