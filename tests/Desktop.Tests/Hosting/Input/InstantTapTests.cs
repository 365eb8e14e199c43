/*
 * Starts the real game on a virtual X display, sends it mouse and key input with xdotool and
 * judges the outcome from outside, by the save file, the log and the pictures written. The order
 * matters: the save is prepared and the button positions worked out before the start, then the log
 * is watched until the window and its input route are ready. After that each action is followed by
 * a wait or by polling, because the game runs in its own time. SavedLevel and ReadShared read the
 * game's files while it may still be writing them.
 */
using System.Diagnostics;
using System.Numerics;
using Desktop.Hosting.Launch;
using Desktop.Hosting.Loops;
using Desktop.Tests.Support;
using Engine.Core;
using Engine.Saving;
using Engine.UI;
using Game.UI;

namespace Desktop.Tests.Hosting.Input;

/// <summary>
/// Taps too short for a frame, sent by xdotool to the real game under X: a click on an affordable upgrade
/// button buys it, and a tap of F12 writes one picture. A click held for several frames still buys once.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InstantTapTests : IClassFixture<VirtualDisplay>
{
    private const string SaveFile = "brindlecove.json";
    private const string Production = "common.upgrade.production";
    private const string Income = "common.upgrade.income";

    private readonly VirtualDisplay _display;

    public InstantTapTests(VirtualDisplay display)
    {
        _display = display;
    }

    [WindowFact]
    public void AnInstantClickBuysAnAffordableUpgradeAHeldClickBuysOnceAndAnInstantF12WritesOnePicture()
    {
        Assert.True(_display.Display is not null, VirtualDisplay.UnavailableReason() ?? "Xvfb was found but did not start");
        Assert.True(Xdotool() is not null, "xdotool is not installed: the instant taps cannot be sent");
        using var save = new TempFolder();
        var store = new KeyValueStore(save.Path);
        // The cash has to be in the save before the game starts, so that both upgrades can be
        // bought without playing for it.
        store.SetFloat(SaveFile, "economy.cash", 1000);
        Assert.True(store.TryWrite(SaveFile), store.LastError);
        var production = ButtonCentre<ProductionUpgradeButton>();
        var income = ButtonCentre<IncomeUpgradeButton>();

        var start = DesktopExecutable.StartInfo(["--frames", "100000", "--save-dir", save.Path]);
        start.Environment["DISPLAY"] = _display.Display;
        // Without this variable the game cannot turn to a Wayland session of the machine and uses
        // the X display set above.
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var game = Process.Start(start)!;
        // Both streams are read from the start, because a full pipe would block the game while the
        // test waits for it.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        try
        {
            var log = save.File(GameHost.LogFileName);
            Assert.True(WaitFor(() => File.Exists(log) && ReadShared(log).Contains("[info] Window ", StringComparison.Ordinal), 60), "no window was opened");
            // The window opens before the X Input route listens; a click before that is not this test's case.
            Assert.True(WaitFor(() => ReadShared(log).Contains("Mouse clicks are read as X Input", StringComparison.Ordinal), 60), "the X Input route never listened: " + ReadShared(log));
            // With --sync xdotool waits until a matching window exists. It may list several, one
            // per line, and the first is taken.
            var window = Xdo($"search --sync --onlyvisible --pid {game.Id}").Trim().Split('\n')[0];
            // Past the first frames, with the pointer's hover seen before the click.
            Thread.Sleep(500);

            Xdo($"mousemove --window {window} {production.X:0} {production.Y:0}");
            Thread.Sleep(300);
            // A start with a save opens the welcome back panel, which takes the first click and nothing else.
            Xdo("click 1");
            Thread.Sleep(300);
            // Both 0 and -1 mean that nothing was bought; -1 stands for a missing key or a save
            // that could not be loaded.
            Assert.True(SavedLevel(save.Path, Production) <= 0, "the click that closed the welcome back panel bought an upgrade");
            Xdo("click 1");
            // A purchase changes the cash, which writes the save.
            Assert.True(WaitFor(() => SavedLevel(save.Path, Production) == 1, 10), $"the production upgrade was not bought: level {SavedLevel(save.Path, Production)}");

            // A click held over several frames buys once too.
            Xdo($"mousemove --window {window} {income.X:0} {income.Y:0}");
            Thread.Sleep(300);
            // The button stays down for 400 ms, many frames, so buying on every held frame would
            // raise the level above 1.
            Xdo("mousedown 1");
            Thread.Sleep(400);
            Xdo("mouseup 1");
            Assert.True(WaitFor(() => SavedLevel(save.Path, Income) == 1, 10), $"the income upgrade was not bought: level {SavedLevel(save.Path, Income)}");
            Xdo("key --delay 0 F12");
            Assert.True(WaitFor(() => ReadShared(log).Contains("Screenshot written", StringComparison.Ordinal), 10), "no picture after F12");
            // Leaves time for an unwanted second purchase or picture to reach the disk before the
            // counts below are checked.
            Thread.Sleep(500);
            Assert.Equal(1, SavedLevel(save.Path, Income));
            Assert.Equal(1, SavedLevel(save.Path, Production));
        }
        finally
        {
            // The game was asked for 100000 frames and would run on, so it is ended here whether
            // the checks passed or not.
            if (!game.HasExited)
            {
                game.Kill();
            }

            game.WaitForExit();
        }

        // Counted only after the game has ended, when no further picture can appear.
        Assert.Single(Directory.GetFiles(save.Path, "screenshot-*.png"));
        _ = output.Result + errors.Result;
    }

    // Where an upgrade button lies in a window of the default size.
    private static Vector2 ButtonCentre<T>()
        where T : UpgradeButton
    {
        // The scene is loaded in the test's own process with a folder of its own, apart from the
        // save the game will use.
        using var scratch = new TempFolder();
        var scene = RestaurantFixture.Load(scratch.Path);
        try
        {
            // The result fits the game's window only while that opens at the default size, since
            // the rectangle is worked out from this screen size.
            scene.ScreenSize = new Vector2(WindowLoop.DefaultWidth, WindowLoop.DefaultHeight);
            var button = scene.FindAll<T>().Single().GetComponent<Button>()!;
            var rect = button.GetScreenRect(scene.ScreenSize);
            return new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2));
        }
        finally
        {
            // Scenes are static state, so this one must go even when the lookup throws.
            SceneManager.UnloadAll();
        }
    }

    private static int SavedLevel(string folder, string key)
    {
        var store = new KeyValueStore(folder);
        // A new store reads the file afresh on each call. A load that does not succeed gives -1
        // instead of an exception, so a caller that polls simply tries again.
        return store.Load(SaveFile) == LoadOutcome.Loaded ? store.GetInt(SaveFile, key, -1) : -1;
    }

    private static string ReadShared(string path)
    {
        // The game may still have the log open for writing. Sharing read, write and delete lets
        // both use it; a plain File.ReadAllText could be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private static bool WaitFor(Func<bool> condition, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(50);
        }

        // One last look after the deadline, so a condition that came true during the final 50 ms
        // sleep still counts, and a wait of 0 seconds checks once.
        return condition();
    }

    /// <summary>
    /// Returns the first xdotool found along PATH, which is split at ':' as on Unix, or null if
    /// there is none. The test asserts that it exists before Xdo relies on it.
    /// </summary>
    private static string? Xdotool() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "xdotool")).FirstOrDefault(File.Exists);

    private string Xdo(string arguments)
    {
        var start = new ProcessStartInfo(Xdotool()!, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = _display.Display;
        using var xdo = Process.Start(start)!;
        // Both pipes are drained while xdotool runs; waiting for its exit first could hang once a
        // pipe is full.
        var stdout = xdo.StandardOutput.ReadToEndAsync();
        var stderr = xdo.StandardError.ReadToEndAsync();
        Assert.True(xdo.WaitForExit(TimeSpan.FromSeconds(30)), $"xdotool {arguments} did not finish");
        Assert.True(xdo.ExitCode == 0, $"xdotool {arguments}: exit {xdo.ExitCode} {stderr.Result}");
        return stdout.Result;
    }
}
