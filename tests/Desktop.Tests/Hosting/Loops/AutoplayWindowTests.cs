/*
 * Runs the real executable for 900 frames of autoplay, then judges it by what it leaves on disk:
 * the picture, the log and the save. The files are read only after the process has ended, from a
 * temporary folder that lasts until the test returns. Once the test body runs, a missing display
 * fails it.
 */
using Desktop.Hosting.Launch;
using Desktop.Tests.Support;
using Engine.Saving;

namespace Desktop.Tests.Hosting.Loops;

/// <summary>The game playing itself in a real window: what a player would see after a while, and what it saved.</summary>
[Collection(WindowCollection.Name)]
public sealed class AutoplayWindowTests : IClassFixture<VirtualDisplay>
{
    private readonly VirtualDisplay _display;

    public AutoplayWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    [WindowFact]
    public void PlaysItselfThenLeavesAPictureAndACompleteSave()
    {
        using var save = new TempFolder();
        var shot = save.File("autoplay.png");
        Assert.True(_display.Display is not null, VirtualDisplay.UnavailableReason() ?? "Xvfb was found but did not start");

        var result = DesktopExecutable.Run(
            ["--autoplay", "--frames", "900", "--screenshot", shot, "--save-dir", save.Path, "--seed", "3"],
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["WAYLAND_DISPLAY"] = null });

        // Comes before the files are read, so a failed run shows the process result instead of a
        // missing file.
        Assert.True(result.ExitCode == 0, result.ToString());
        var picture = PngPicture.Load(shot);
        Assert.True(picture.DistinctColours() > 200, $"only {picture.DistinctColours()} colours in the picture");
        var log = File.ReadAllLines(save.File(GameHost.LogFileName));
        Assert.DoesNotContain(log, line => line.StartsWith("[error]", StringComparison.Ordinal));

        // The quit flush leaves all six keys with their types; autoplay has served someone by then.
        var store = new KeyValueStore(save.Path);
        Assert.Equal(LoadOutcome.Loaded, store.Load("brindlecove.json"));
        var values = store.Values("brindlecove.json");
        Assert.Equal(StoredKind.Float, values["economy.cash"].Kind);
        Assert.Equal(StoredKind.Bool, values["common.game.firstrun"].Kind);
        Assert.True(values["common.game.firstrun"].Bool);
        foreach (var key in new[] { "common.upgrade.production", "common.upgrade.income", "common.upgrade.waiter", "common.upgrade.registers" })
        {
            Assert.Equal(StoredKind.Int, values[key].Kind);
        }

        // Six keys were checked by name above, so this count rules out an extra one.
        Assert.Equal(6, values.Count);
        // One matching line is enough. The leading space makes the whole last number count: a line
        // ending in " 120" passes, while one ending in " 20" does not.
        Assert.Contains(log, line => line.Contains("[Save] economy.cash", StringComparison.Ordinal) && !line.EndsWith(" 0", StringComparison.Ordinal) && !line.EndsWith(" 20", StringComparison.Ordinal));
    }
}
