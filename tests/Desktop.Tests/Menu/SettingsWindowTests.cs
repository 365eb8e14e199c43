/*
 * Plays the settings page and the new game's question in the running game, then reads the saved
 * files to see what was kept. Positions to click come from the same layout methods the menu uses,
 * so they must be worked out for the size the window has at that moment. Opened waits for the game
 * and brings up the pause menu, Quit leaves through it, and nearly every step between waits for a
 * log line before the next input is sent. The files are compared only after the game has ended.
 */
using System.Diagnostics;
using System.Numerics;
using Desktop.Hosting.Launch;
using Desktop.Hosting.Loops;
using Desktop.Menu;
using Desktop.Tests.Support;
using Engine.Saving;

namespace Desktop.Tests.Menu;

/// <summary>
/// The settings page and a new game in the real window, driven by keys and the mouse a person uses
/// (xdotool on the test's own display): what they change reaches the window and settings.json, and a new
/// game starts over as a first run with the settings kept and the old game's files beside them as .old.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SettingsWindowTests : IClassFixture<VirtualDisplay>
{
    private static readonly Vector2 Default = new(WindowLoop.DefaultWidth, WindowLoop.DefaultHeight);

    private readonly VirtualDisplay _display;

    public SettingsWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    [WindowFact]
    public void KeysAndTheMouseChangeEverySettingTheWindowFollowsAndTheNextStartKeepsThem()
    {
        using var save = new TempFolder();
        using var home = new TempFolder();
        var hands = Hands();
        var log = save.File(GameHost.LogFileName);
        var track = SettingsPage.Track(SettingsEntry.MusicVolume, Default);
        // The mouse stops on whole pixels, so the volume expected is the one at the rounded pixel,
        // which may be slightly off 0.7.
        var music = SettingsPage.ValueAt(SettingsEntry.MusicVolume, MathF.Round(track.X + (track.Width * 0.7f)), Default);
        using (var game = Start(save, home, "--frames", "20000"))
        {
            var window = Opened(game, hands, log);
            hands.Click(window, PauseMenu.Rect(MenuItem.Settings, Default).Center.X, PauseMenu.Rect(MenuItem.Settings, Default).Center.Y);
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, "Menu: settings"), 20), "a click on Settings did not open the page");

            // Keys alone: the effects slider down three steps.
            foreach (var _ in Enumerable.Range(0, 3))
            {
                // Three steps of 0.05 take the effects volume from 0.80 to 0.65.
                hands.Key("Left");
            }

            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, "Settings: effects 0.65, music 0.40"), 20), "Left did not step the effects volume");

            // The mouse: the music slider dragged from a tenth to seven tenths, kept when let go.
            var y = track.Y + (track.Height / 2);
            hands.Keys("mousemove", "--window", window, $"{track.X + (track.Width * 0.1f):0}", $"{y:0}");
            Thread.Sleep(200);
            hands.Keys("mousedown", "1");
            Thread.Sleep(200);
            // The drag goes through points on the way, as a hand would move, with pauses so the
            // game sees the button held at them.
            foreach (var share in new[] { 0.3f, 0.5f, 0.7f })
            {
                hands.Keys("mousemove", "--window", window, $"{track.X + (track.Width * share):0}", $"{y:0}");
                Thread.Sleep(150);
            }

            // A change by the slider is written to the log on release. A line here would mean it
            // was kept at some point during the drag.
            Assert.False(WindowDriver.LogHas(log, "music 0.7"), "the slider was kept while still held");
            hands.Keys("mouseup", "1");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, $"Settings: effects 0.65, music {music:0.00}"), 20), $"the dragged music volume {music:0.00} was not kept");

            // Keys again: down to the window's size, one smaller; on to quality, one on.
            hands.Key("Down");
            hands.Key("Down");
            hands.Key("Left");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, "window 1024x640"), 20), "Left on the window size did not take the next smaller size");
            hands.Key("Down");
            hands.Key("Right");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, "quality High"), 20), "Right on quality did not step it on");

            // The mouse on the smaller window: vsync off by a click on its row.
            var small = new Vector2(1024, 640);
            // The window is now 1024x640 and the rows have moved with it, so the layout is asked
            // again for that size.
            var vsync = SettingsPage.Rect(SettingsEntry.Vsync, small).Center;
            hands.Click(window, vsync.X, vsync.Y);
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, "vsync off"), 20), "a click on Vsync did not switch it off");

            // Fullscreen by a click fills the screen (F12's picture shows it); a second click, at the row's
            // place on the full screen, brings the chosen size back.
            var offs = WindowDriver.Count(log, "Settings: fullscreen off");
            // Earlier lines may already say that fullscreen is off, so the count taken above is
            // the mark that the second click has to pass.
            var fullscreen = SettingsPage.Rect(SettingsEntry.Fullscreen, small).Center;
            hands.Click(window, fullscreen.X, fullscreen.Y);
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, "Settings: fullscreen on"), 20), "a click on Fullscreen did not switch it on");
            Thread.Sleep(500);
            hands.Key("F12");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, "Screenshot written"), 20), "F12 wrote no picture");
            // The test's screen is as large as the default window, so the default size gives the
            // row's place in fullscreen.
            fullscreen = SettingsPage.Rect(SettingsEntry.Fullscreen, Default).Center;
            hands.Click(window, fullscreen.X, fullscreen.Y);
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(log, "Settings: fullscreen off") > offs, 20), "a second click on Fullscreen did not switch it off");
            Thread.Sleep(500);
            // Back at the chosen size, so the small layout holds again, here and for Quit below.
            var back = SettingsPage.Rect(SettingsEntry.Back, small).Center;
            hands.Click(window, back.X, back.Y);
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, "Settings: closed"), 20), "a click on Back did not close the page");
            // The menu has been opened once and Back returned to it, so with opened at 1 no
            // further Esc is sent.
            Quit(game, hands, log, opened: 1, window, small);
        }

        var picture = PngPicture.Load(Assert.Single(Directory.GetFiles(save.Path, "screenshot-*.png")));
        // The single picture was taken in fullscreen. Its size shows that the window really grew
        // from 1024x640, not only that the log said so.
        Assert.Equal((WindowLoop.DefaultWidth, WindowLoop.DefaultHeight), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 200, "the fullscreen picture is nearly blank");
        var store = new KeyValueStore(save.Path);
        Assert.Equal(LoadOutcome.Loaded, store.Load("settings.json"));
        // The fallback values here and below differ from those expected, so a key missing from the
        // file fails the test instead of passing by its default.
        Assert.Equal(0.65f, store.GetFloat("settings.json", "audio.effects.volume", 0), 3);
        Assert.Equal(music, store.GetFloat("settings.json", "audio.music.volume", 0), 3);
        Assert.Equal((1024, 640), (store.GetInt("settings.json", "display.window.width", 0), store.GetInt("settings.json", "display.window.height", 0)));
        Assert.False(store.GetBool("settings.json", "display.vsync", true));
        Assert.False(store.GetBool("settings.json", "display.fullscreen", true));
        Assert.Equal("High", store.GetString("settings.json", "display.quality", ""));

        // The next start opens at the kept size.
        var shot = save.File("next.png");
        using (var next = Start(save, home, "--frames", "20", "--screenshot", shot))
        {
            // This run ends by itself after 20 frames, so there is no menu to go through.
            Assert.Equal(0, next.WaitForExit());
        }

        var nextPicture = PngPicture.Load(shot);
        Assert.Equal((1024, 640), (nextPicture.Width, nextPicture.Height));
        Assert.DoesNotContain(File.ReadAllLines(log), line => line.StartsWith("[warning] Settings", StringComparison.Ordinal) || line.StartsWith("[error]", StringComparison.Ordinal));
    }

    [WindowFact]
    public void ANewGameAfterItsQuestionStartsAgainAsAFirstRunKeepingTheSettingsAndTheOldFilesAsOld()
    {
        using var save = new TempFolder();
        using var home = new TempFolder();
        // A game with progress: cash earned, recipes found, the guide done, foods on the board.
        var played = DesktopExecutable.Run(["--headless", "--autoplay", "--frames", "7200", "--seed", "7", "--save-dir", save.Path]);
        Assert.True(played.ExitCode == 0, played.ToString());
        // The old game's values are read before the window starts, because the new game will write
        // files under the same names.
        var before = new KeyValueStore(save.Path);
        Assert.Equal(LoadOutcome.Loaded, before.Load("brindlecove.json"));
        Assert.Equal(LoadOutcome.Loaded, before.Load("settings.json"));
        // The autoplayer spends as it earns: its progress shows in the kitchen's level more surely than in its cash.
        var cash = before.GetFloat("brindlecove.json", "economy.cash", 0);
        var kitchen = before.GetInt("brindlecove.json", "common.upgrade.production", 0);
        // Without progress here, the later check that the new game's kitchen is at level 0 would
        // show nothing.
        Assert.True(kitchen > 0, $"the played game has kitchen level {kitchen}");
        // The settings file also holds the recipes found. A new game therefore has to part it into
        // what stays and what goes, rather than keep or drop it whole.
        Assert.Contains(before.Keys("settings.json"), key => key.StartsWith("recipes.", StringComparison.Ordinal));
        var hands = Hands();
        var log = save.File(GameHost.LogFileName);
        using (var game = Start(save, home, "--frames", "20000"))
        {
            var window = Opened(game, hands, log);
            var settings = PauseMenu.Rect(MenuItem.Settings, Default).Center;
            hands.Click(window, settings.X, settings.Y);
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, "Menu: settings"), 20), "a click on Settings did not open the page");
            // One step from 0.80 to 0.75 gives a value that is not the default, so it can be
            // recognised in the new game's settings at the end.
            hands.Key("Left");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, "Settings: effects 0.75"), 20), "Left did not step the effects volume");
            hands.Key("Escape");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, "Settings: closed"), 20), "Esc did not leave the settings page");

            // Asked, then cancelled by Esc: nothing happens. Asked again by keys alone, and confirmed.
            var newGame = PauseMenu.Rect(MenuItem.NewGame, Default).Center;
            hands.Click(window, newGame.X, newGame.Y);
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, "Menu: new game asked"), 20), "a click on New game did not ask");
            // The question opens on Cancel, so Enter without an arrow answers no.
            hands.Key("Return");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, "Menu: new game cancelled"), 20), "Enter on the question's Cancel did not cancel");
            // Cancelling must leave the save in place, with no .old file made.
            Assert.True(File.Exists(save.File("brindlecove.json")) && !File.Exists(save.File("brindlecove.json.old")));
            // After the cancel the menu still stands on New game, so Enter asks a second time.
            // Right then moves from Cancel to the other button.
            hands.Key("Return");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(log, "Menu: new game asked") == 2, 20), "Enter on New game did not ask again");
            hands.Key("Right");
            hands.Key("Return");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, "New game: starting again"), 30), "the new game did not start");
            // The log runs on through the restart, so audio lines of the old game are counted too
            // and the number has to be higher than one.
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(log, "[info] Audio: ") >= 3, 60), "the new game's window did not open");
            Thread.Sleep(1500);
            // The new game runs in the same process but opens a window of its own, so the window
            // is looked up again. The old game left one menu opening in the log; asking for 2
            // makes Quit press Esc first.
            Quit(game, hands, log, opened: 2, hands.Window(game.Id), Default);
        }

        var lines = File.ReadAllLines(log);
        var restart = Array.IndexOf(lines, "[info] New game: starting again");
        Assert.True(restart > 0 && Array.IndexOf(lines, "[info] Quit") < restart, "the old game did not quit before the new one");
        // Searching from the restart line on keeps a first-run line of the old game from passing
        // for the new one's.
        Assert.Contains("[info] [Save] common.game.firstrun True", lines[restart..]);
        Assert.DoesNotContain(lines, line => line.StartsWith("[error]", StringComparison.Ordinal));

        var old = new KeyValueStore(save.Path);
        Assert.Equal(LoadOutcome.Loaded, old.Load("brindlecove.json.old"));
        Assert.Equal(cash, old.GetFloat("brindlecove.json.old", "economy.cash", 0), 2);
        // The fallback of -1 cannot be a real level, so a missing key is not mistaken for one.
        Assert.Equal(kitchen, old.GetInt("brindlecove.json.old", "common.upgrade.production", -1));
        Assert.True(File.Exists(save.File("board.json.old")), "the kept board was not moved aside");
        Assert.Equal(LoadOutcome.Loaded, old.Load("settings.json.old"));
        Assert.Contains(old.Keys("settings.json.old"), key => key.StartsWith("recipes.", StringComparison.Ordinal));

        var now = new KeyValueStore(save.Path);
        Assert.Equal(LoadOutcome.Loaded, now.Load("brindlecove.json"));
        Assert.Equal(LoadOutcome.Loaded, now.Load("settings.json"));
        Assert.True(now.GetFloat("brindlecove.json", "economy.cash", -1) <= 20.5f, "the new game kept the old cash");
        // A level of 0 has to be written in the file: a missing key would give -1 and fail.
        Assert.Equal(0, now.GetInt("brindlecove.json", "common.upgrade.production", -1));
        Assert.Equal(0.75f, now.GetFloat("settings.json", "audio.effects.volume", 0), 3);
        // The volume stayed, but the guide's progress did not, so the guide can run again as in a
        // first game.
        Assert.DoesNotContain(now.Keys("settings.json"), key => key.StartsWith("guide.", StringComparison.Ordinal));
    }

    private WindowDriver Hands()
    {
        Assert.True(_display.Display is not null, VirtualDisplay.UnavailableReason() ?? "Xvfb was found but did not start");
        return new WindowDriver(_display.Display);
    }

    private RunningGame Start(TempFolder save, TempFolder home, params string[] args)
    {
        // The ALSA settings go into the home folder before the game starts, as ALSA reads
        // .asoundrc from there when a device is opened.
        File.WriteAllText(home.File(".asoundrc"), WindowDriver.SilentAlsa);
        return new RunningGame([.. args, "--save-dir", save.Path, "--seed", "7"], new Dictionary<string, string?>
        {
            ["DISPLAY"] = _display.Display,
            ["HOME"] = home.Path,
            ["WAYLAND_DISPLAY"] = null,
        });
    }

    /// <summary>The game's window once it draws, with the pause menu opened by Esc.</summary>
    private static string Opened(RunningGame game, WindowDriver hands, string log)
    {
        Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(log, "[info] Audio: "), 60), "the game never logged its audio line");
        // The audio line comes before the window is sure to take keys, so a few frames are given
        // to pass first.
        Thread.Sleep(1500);
        var window = hands.Window(game.Id);
        // The pointer is parked in the corner, away from the entries, so it does not choose one
        // when the menu opens.
        hands.Keys("mousemove", "--window", window, "5", "5");
        hands.Key("Escape");
        // Exactly one opening is expected, so this works only for the first opening in a log.
        Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(log, "Menu: opened") == 1, 20), "Esc did not open the menu");
        return window;
    }

    /// <summary>Quit by a click on its entry, the menu opened by Esc first when this run has not opened it.</summary>
    private static void Quit(RunningGame game, WindowDriver hands, string log, int opened, string window, Vector2 screen)
    {
        // The count covers the whole log, earlier games included, so opened is the total expected
        // and not the number for the present game.
        if (WindowDriver.Count(log, "Menu: opened") < opened)
        {
            hands.Key("Escape");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(log, "Menu: opened") >= opened, 20), "Esc did not open the menu to quit");
        }

        // The screen must be the window's size at this moment, or the click would miss Quit.
        var quit = PauseMenu.Rect(MenuItem.Quit, screen).Center;
        hands.Click(window, quit.X, quit.Y);
        Assert.Equal(0, game.WaitForExit());
    }
}
