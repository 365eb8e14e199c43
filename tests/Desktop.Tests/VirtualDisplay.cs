using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The X display the window tests draw on: the one in DISPLAY when an X server answers there, otherwise an
/// Xvfb started here on a free display number and stopped when the tests are done.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private Process? _xvfb;

    public VirtualDisplay()
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(given) && DisplayCheck.LocalServerAnswers(given))
        {
            Display = given;
            return;
        }

        if (FindXvfb() is not { } xvfb)
        {
            return;
        }

        for (var n = 57; n < 160 && Display is null; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            Display = TryStart(xvfb, n);
        }
    }

    /// <summary>The DISPLAY value for the game, or null when there is no display and no Xvfb.</summary>
    public string? Display { get; private set; }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? UnavailableReason()
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(given) && DisplayCheck.LocalServerAnswers(given))
        {
            return null;
        }

        return FindXvfb() is null
            ? "no X display (DISPLAY) and no Xvfb on PATH: install xvfb to run the window tests"
            : null;
    }

    public static string? FindXvfb()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private string? TryStart(string xvfb, int n)
    {
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { $":{n}", "-screen", "0", "1280x800x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start);
        if (process is null)
        {
            return null;
        }

        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var display = $":{n}";
        for (var i = 0; i < 200; i++)
        {
            if (process.HasExited)
            {
                process.Dispose();
                return null;
            }

            if (DisplayCheck.LocalServerAnswers(display))
            {
                _xvfb = process;
                return display;
            }

            Thread.Sleep(50);
        }

        process.Kill();
        process.Dispose();
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is null)
        {
            return;
        }

        if (!_xvfb.HasExited)
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }

        _xvfb.Dispose();
        _xvfb = null;
    }
}
