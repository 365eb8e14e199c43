using Desktop.Hosting.Launch;
using Desktop.Tests.Support;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Desktop.Tests.Reliability;

/// <summary>
/// Two copies of the game on one save folder would write over each other's saves. The second one says so
/// in one line and ends without touching the folder; once the first dies (even by SIGKILL) the folder is
/// free again.
/// </summary>
public sealed class SecondCopyTests
{
    [Fact]
    public void ASecondCopyOnTheSameFolderStopsWithOneLineAndTheFirstPlaysOn()
    {
        using var folder = new TempFolder();
        var first = new WatchedRun(["--headless", "--autoplay", "--frames", "100000000", "--save-dir", folder.Path]);
        try
        {
            Assert.True(first.WaitForLine("Autoplay: the game plays itself", TimeSpan.FromSeconds(30)), first.Output);
            var log = File.ReadAllText(folder.File(GameHost.LogFileName));

            var second = DesktopExecutable.Run(["--headless", "--autoplay", "--frames", "60", "--save-dir", folder.Path]);

            Assert.True(second.ExitCode != 0, second.ToString());
            Assert.Contains("already running on that folder", Assert.Single(second.ErrorLines), StringComparison.Ordinal);
            Assert.Equal("", second.Output);
            Assert.StartsWith(log, File.ReadAllText(folder.File(GameHost.LogFileName)), StringComparison.Ordinal); // the first's log, not moved aside
            Assert.False(first.WasKilled);
        }
        finally
        {
            first.Kill(); // SIGKILL: the system lets go of the lock
            first.Dispose();
        }

        var third = DesktopExecutable.Run(["--headless", "--autoplay", "--frames", "60", "--save-dir", folder.Path]);
        Assert.True(third.ExitCode == 0, third.ToString());
        Assert.Equal(LoadOutcome.Loaded, new KeyValueStore(folder.Path).Load(SaveManager.SaveFileName));
    }
}
