/*
 * Starts the game on a virtual display, presses keys through xdotool and follows what happens by
 * polling the game's log and its settings file. The steps build on one another: the mute set by M
 * is lifted in the menu, and the row left chosen there is where the later Up presses start. Xdo
 * sends one command and waits for it to end, while Muted reads the settings file as it stands on
 * disk. The game is not asked to quit, so the finally block ends it before the log is read a last
 * time.
 */
using System.Diagnostics;
using Desktop.Hosting.Launch;
using Desktop.Tests.Support;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Desktop.Tests.Menu;

/// <summary>
/// The real window played through keys (xdotool on the test's display): M and the menu's Sound switch one
/// mute flag in the settings file, two presses of a key within one frame both reach the menu, and the
/// menu's "Replay the guide" brings the guide back.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MuteAndKeysWindowTests : IClassFixture<VirtualDisplay>
{
    private readonly VirtualDisplay _display;

    public MuteAndKeysWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    [WindowFact]
    public void MAndTheMenusSoundAreOneMuteAndTwoUpsInOneFrameMoveTwoRowsToReplayTheGuide()
    {
        Assert.True(_display.Display is not null, VirtualDisplay.UnavailableReason() ?? "Xvfb was found but did not start");
        using var save = new TempFolder();
        using var home = new TempFolder();
        var start = WindowDriver.GameOnDisplay(_display.Display!, home, ["--frames", "100000", "--save-dir", save.Path, "--seed", "3"]);
        var logPath = save.File(GameHost.LogFileName);

        using var game = Process.Start(start)!;
        // Both pipes are read from the start: a game that filled one with nobody reading would
        // block.
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(logPath, "Guide: Order") > 0, 60), "the guide never started:\n" + WindowDriver.Read(logPath));
            Thread.Sleep(1000);
            Xdo("mousemove", "640", "400");

            Xdo("key", "m");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(logPath, "Audio: muted") == 1, 20), "M did not mute");
            Assert.True(WindowDriver.WaitFor(() => Muted(save.Path), 10), "the settings file does not hold the mute");

            // The menu's Sound is the same switch: it shows off now, and one press turns everything back on.
            Xdo("key", "Escape");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(logPath, "Menu: opened") == 1, 20), "Esc did not open the menu");
            Thread.Sleep(500);
            // The menu opens on Resume, and one Down reaches Sound. The pauses around the keys let
            // the menu take one press before the next arrives.
            Xdo("key", "Down");
            Thread.Sleep(500);
            Xdo("key", "Return");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(logPath, "Audio: sound on") == 1, 20), "the menu's Sound did not unmute");
            Assert.True(WindowDriver.WaitFor(() => !Muted(save.Path), 10), "the settings file still holds the mute");

            // Up twice in quick succession: Resume wraps to Quit, then to the guide's entry.
            Xdo("key", "Up");
            Thread.Sleep(500);
            // The two presses come 25 ms apart, close enough to fall within one slow frame. If one
            // were lost, the choice would stop on Quit instead of the guide's entry.
            Xdo("key", "--delay", "25", "Up", "Up");
            Thread.Sleep(500);
            Xdo("key", "Return");
            // An exit also ends the wait, so a lost press is reported at once by the next
            // assertion rather than after 20 seconds.
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(logPath, "Menu: replay the guide") == 1 || game.HasExited, 20), "Enter took nothing");
            Assert.False(game.HasExited, "Enter took Quit: one of the two presses was lost\n" + WindowDriver.Read(logPath));
            // The guide's first start already left at least one such line, so two are needed here.
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(logPath, "Guide: Order") >= 2, 20), "the guide did not start again:\n" + WindowDriver.Read(logPath));
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }

            // Kill returns before the process is gone. Waiting here lets the output reads finish
            // and the log come to rest before it is checked.
            game.WaitForExit();
        }

        _ = stdout.Result + stderr.Result;
        Assert.DoesNotContain("[error]", File.ReadAllText(logPath), StringComparison.Ordinal);
    }

    private static bool Muted(string folder)
    {
        var store = new KeyValueStore(folder);
        // A new store on each call reads the file afresh. A file that does not load counts as not
        // muted, so a poll that comes before the first write simply tries again.
        return store.Load(GameSettings.FileName) == LoadOutcome.Loaded && store.GetBool(GameSettings.FileName, "audio.muted", false);
    }

    private void Xdo(params string[] args)
    {
        // Without the shell, the child's environment can be set, and each argument is passed as it
        // is, with no quoting.
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        start.Environment["DISPLAY"] = _display.Display;
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var xdotool = Process.Start(start) ?? throw new InvalidOperationException("xdotool could not be started: install it to run the window tests");
        // The exit code can be read only once the process has ended, so the wait comes first.
        Assert.True(xdotool.WaitForExit(TimeSpan.FromSeconds(10)), "xdotool hung");
        Assert.True(xdotool.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed");
    }
}
