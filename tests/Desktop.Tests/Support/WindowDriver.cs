using System.Diagnostics;

namespace Desktop.Tests.Support;

/// <summary>A person's hands on the test's own display (xdotool), and the game's log read as it grows.</summary>
internal sealed class WindowDriver
{
    private readonly string _display;

    public WindowDriver(string display)
    {
        _display = display;
    }

    /// <summary>The game process's visible window.</summary>
    public string Window(int pid)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = _display;
        foreach (var arg in new[] { "search", "--sync", "--onlyvisible", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(arg);
        }

        using var xdotool = Process.Start(start)!;
        var found = xdotool.StandardOutput.ReadToEnd();
        Assert.True(xdotool.WaitForExit(TimeSpan.FromSeconds(20)), "xdotool found no window");
        return found.Trim().Split('\n')[0];
    }

    /// <summary>An ALSA setting that sends the game's sound nowhere, so window tests never need a sound card.</summary>
    public const string SilentAlsa = "pcm.!default { type null }\nctl.!default { type hw card 0 }\n";

    /// <summary>How to start the game on <paramref name="display"/>, its home (and so its sound setting) in <paramref name="home"/>.</summary>
    public static ProcessStartInfo GameOnDisplay(string display, TempFolder home, IEnumerable<string> args)
    {
        File.WriteAllText(home.File(".asoundrc"), SilentAlsa);
        var start = DesktopExecutable.StartInfo(args);
        start.Environment["DISPLAY"] = display;
        start.Environment["HOME"] = home.Path;
        start.Environment.Remove("WAYLAND_DISPLAY");
        return start;
    }

    public void Keys(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        start.Environment["DISPLAY"] = _display;
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var xdotool = Process.Start(start) ?? throw new InvalidOperationException("xdotool could not be started: install it to run the window tests");
        Assert.True(xdotool.WaitForExit(TimeSpan.FromSeconds(10)), "xdotool hung");
        Assert.True(xdotool.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed");
    }

    /// <summary>One key, pressed as a person does, with a pause after it so each lands in a frame of its own.</summary>
    public void Key(string key)
    {
        Keys("key", key);
        Thread.Sleep(250);
    }

    /// <summary>A click at a point of the window (its own pixels).</summary>
    public void Click(string window, float x, float y)
    {
        Keys("mousemove", "--window", window, $"{x:0}", $"{y:0}");
        Thread.Sleep(200);
        Keys("mousedown", "1");
        Thread.Sleep(150);
        Keys("mouseup", "1");
        Thread.Sleep(250);
    }

    public static int Count(string path, string text)
    {
        var all = Read(path);
        var count = 0;
        for (var at = all.IndexOf(text, StringComparison.Ordinal); at >= 0; at = all.IndexOf(text, at + 1, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }

    public static bool LogHas(string path, string text) => Read(path).Contains(text, StringComparison.Ordinal);

    public static bool WaitFor(Func<bool> condition, double seconds)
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

    /// <summary>The whole file as it is now, read beside the game that writes it; empty while it cannot be read.</summary>
    public static string Read(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(stream).ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }
}
