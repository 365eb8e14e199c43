using System.Diagnostics;
using Desktop.Hosting.Launch;
using Desktop.Hosting.Loops;
using Desktop.Menu;
using Desktop.Tests.Support;

namespace Desktop.Tests.Menu;

/// <summary>
/// The real window played through keys a person presses (xdotool on the test's display), with the null
/// ALSA device of a home folder the test makes: the sound line, the menu holding the scene still, one
/// picture per F12 in the save folder only, and Quit from the menu.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests : IClassFixture<VirtualDisplay>
{
    private readonly VirtualDisplay _display;

    public MenuWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    [WindowFact]
    public void EscOpensTheMenuWhileTheSceneStandsStillF12WritesOnePictureInTheSaveFolderAndQuitFlushes()
    {
        Assert.True(_display.Display is not null, VirtualDisplay.UnavailableReason() ?? "Xvfb was found but did not start");
        using var save = new TempFolder();
        using var home = new TempFolder();
        var start = WindowDriver.GameOnDisplay(_display.Display!, home, ["--frames", "5000", "--save-dir", save.Path, "--seed", "7"]);
        var workingFolder = start.WorkingDirectory;
        var before = Pictures(workingFolder);
        var logPath = save.File(GameHost.LogFileName);

        var hands = new WindowDriver(_display.Display!);
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(logPath, "[info] Audio: "), 60), "the game never logged its audio line");
            // A few frames in, so the window has focus and is drawing.
            Thread.Sleep(1500);
            hands.Keys("mousemove", "640", "400");
            // Held a moment, as a person presses it: raylib then takes its own picture too.
            hands.Keys("keydown", "F12");
            Thread.Sleep(200);
            hands.Keys("keyup", "F12");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(logPath, "Screenshot written"), 20), "F12 wrote no picture");
            // Opened and closed by keys, then closed by a click on Resume, then left through Quit.
            hands.Keys("key", "Escape");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(logPath, "Menu: opened") == 1, 20), "Esc did not open the menu");
            Thread.Sleep(1000);
            hands.Keys("key", "Escape");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(logPath, "Menu: closed") == 1, 20), "Esc did not close the menu");
            Thread.Sleep(500);
            hands.Keys("key", "Escape");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(logPath, "Menu: opened") == 2, 20), "Esc did not open the menu again");
            var resume = PauseMenu.Rect(MenuItem.Resume, new System.Numerics.Vector2(WindowLoop.DefaultWidth, WindowLoop.DefaultHeight)).Center;
            hands.Keys("mousemove", "--window", hands.Window(game.Id), $"{resume.X:0}", $"{resume.Y:0}");
            Thread.Sleep(300);
            hands.Keys("mousedown", "1");
            Thread.Sleep(150);
            hands.Keys("mouseup", "1");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(logPath, "Menu: closed") == 2, 20), "a click on Resume did not close the menu");
            Thread.Sleep(500);
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.LogHas(logPath, "[info] Audio: music playing"), 60), "the music never started");
            // Up from Resume wraps round to Quit.
            hands.Keys("key", "Escape");
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Count(logPath, "Menu: opened") == 3, 20), "Esc did not open the menu a third time");
            hands.Keys("key", "Up");
            Thread.Sleep(300);
            hands.Keys("key", "Return");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the menu's Quit did not end the game");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }

        var result = new ProcessResult(game.ExitCode, stdout.Result, stderr.Result);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.DoesNotContain("ALSA", result.Errors, StringComparison.Ordinal);
        var log = File.ReadAllLines(logPath);
        Assert.DoesNotContain(log, line => line.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains($"[info] Audio: {Desktop.Audio.EffectSounds.All.Count} sounds ready", log);
        // The stream starts with the music: not one frame of silence went out before it.
        var mixed = Assert.Single(log, line => line.StartsWith("[info] Audio: ", StringComparison.Ordinal) && line.Contains(" frames mixed ", StringComparison.Ordinal));
        Assert.Matches(@"Audio: [1-9]\d* frames mixed \(0 before the music\)", mixed);

        // The scene took no step while the menu was open, and went on between the openings.
        var opened = Steps(log, "[info] Menu: opened at step ");
        var closed = Steps(log, "[info] Menu: closed at step ");
        Assert.Equal(3, opened.Length);
        Assert.Equal(opened[..2], closed);
        Assert.True(opened[0] > 0 && opened[1] > closed[0] && opened[2] > closed[1], string.Join(", ", opened.Concat(closed)));

        // One F12, one picture, in the save folder and nowhere else.
        var picture = Assert.Single(Directory.GetFiles(save.Path, "*.png"));
        Assert.StartsWith("screenshot-", Path.GetFileName(picture), StringComparison.Ordinal);
        Assert.True(PngPicture.Load(picture).DistinctColours() > 200);
        Assert.Equal(before, Pictures(workingFolder));

        // Quit from the menu flushes as closing the window does.
        var quit = Array.IndexOf(log, "[info] Menu: quit");
        Assert.True(quit >= 0 && Array.IndexOf(log, "[info] Quit") > quit, string.Join('\n', log));
        Assert.True(File.Exists(save.File("brindlecove.json")));
    }

    private static long[] Steps(string[] log, string prefix) =>
        log.Where(l => l.StartsWith(prefix, StringComparison.Ordinal))
            .Select(l => long.Parse(l[prefix.Length..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string[] Pictures(string? folder) =>
        folder is null ? [] : Directory.GetFiles(folder, "*.png").Concat(Directory.GetFiles(folder, "*.gif")).Order().ToArray();
}
