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
        File.WriteAllText(home.File(".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var start = DesktopExecutable.StartInfo(["--frames", "5000", "--save-dir", save.Path, "--seed", "7"]);
        start.Environment["DISPLAY"] = _display.Display;
        start.Environment["HOME"] = home.Path;
        start.Environment.Remove("WAYLAND_DISPLAY");
        var workingFolder = start.WorkingDirectory;
        var before = Pictures(workingFolder);
        var logPath = save.File(GameHost.LogFileName);

        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(WaitFor(() => LogHas(logPath, "[info] Audio: "), 60), "the game never logged its audio line");
            // A few frames in, so the window has focus and is drawing.
            Thread.Sleep(1500);
            Keys("mousemove", "640", "400");
            // Held a moment, as a person presses it: raylib then takes its own picture too.
            Keys("keydown", "F12");
            Thread.Sleep(200);
            Keys("keyup", "F12");
            Assert.True(WaitFor(() => LogHas(logPath, "Screenshot written"), 20), "F12 wrote no picture");
            // Opened and closed by keys, then closed by a click on Resume, then left through Quit.
            Keys("key", "Escape");
            Assert.True(WaitFor(() => Count(logPath, "Menu: opened") == 1, 20), "Esc did not open the menu");
            Thread.Sleep(1000);
            Keys("key", "Escape");
            Assert.True(WaitFor(() => Count(logPath, "Menu: closed") == 1, 20), "Esc did not close the menu");
            Thread.Sleep(500);
            Keys("key", "Escape");
            Assert.True(WaitFor(() => Count(logPath, "Menu: opened") == 2, 20), "Esc did not open the menu again");
            var resume = PauseMenu.Rect(MenuItem.Resume, new System.Numerics.Vector2(WindowLoop.DefaultWidth, WindowLoop.DefaultHeight)).Center;
            Keys("mousemove", "--window", Window(game.Id), $"{resume.X:0}", $"{resume.Y:0}");
            Thread.Sleep(300);
            Keys("mousedown", "1");
            Thread.Sleep(150);
            Keys("mouseup", "1");
            Assert.True(WaitFor(() => Count(logPath, "Menu: closed") == 2, 20), "a click on Resume did not close the menu");
            Thread.Sleep(500);
            // Up from Resume wraps round to Quit.
            Keys("key", "Escape");
            Assert.True(WaitFor(() => Count(logPath, "Menu: opened") == 3, 20), "Esc did not open the menu a third time");
            Keys("key", "Up");
            Thread.Sleep(300);
            Keys("key", "Return");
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
        Assert.Contains("[info] Audio: 9 sounds ready", log);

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

    private static int Count(string path, string text)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var all = new StreamReader(stream).ReadToEnd();
            var count = 0;
            for (var at = all.IndexOf(text, StringComparison.Ordinal); at >= 0; at = all.IndexOf(text, at + 1, StringComparison.Ordinal))
            {
                count++;
            }

            return count;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private string Window(int pid)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = _display.Display;
        foreach (var arg in new[] { "search", "--sync", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }

        using var xdotool = Process.Start(start)!;
        var found = xdotool.StandardOutput.ReadToEnd();
        Assert.True(xdotool.WaitForExit(TimeSpan.FromSeconds(20)), "xdotool found no window");
        return found.Trim().Split('\n')[0];
    }

    private void Keys(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        start.Environment["DISPLAY"] = _display.Display;
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var xdotool = Process.Start(start) ?? throw new InvalidOperationException("xdotool could not be started: install it to run the window tests");
        Assert.True(xdotool.WaitForExit(TimeSpan.FromSeconds(10)), "xdotool hung");
        Assert.True(xdotool.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed");
    }

    private static bool LogHas(string path, string text)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd().Contains(text, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static bool WaitFor(Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return condition();
    }

    private static string[] Pictures(string? folder) =>
        folder is null ? [] : Directory.GetFiles(folder, "*.png").Concat(Directory.GetFiles(folder, "*.gif")).Order().ToArray();
}
