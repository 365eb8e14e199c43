using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests.Support;

/// <summary>
/// The X display the window tests draw on: always an Xvfb started here on a free display number and stopped
/// when the tests are done, never the display in DISPLAY. On a developer's desktop the tests' windows and
/// typed keys would land among the developer's own.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private Process? _xvfb;

    public VirtualDisplay()
    {
        if (FindXvfb() is { } xvfb)
        {
            Display = Start(xvfb);
        }
    }

    /// <summary>The DISPLAY value for the game, or null when there is no display and no Xvfb.</summary>
    public string? Display { get; private set; }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? UnavailableReason() =>
        FindXvfb() is null ? "no Xvfb on PATH: install xvfb to run the window tests (they never use the desktop's display)" : null;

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

    /// <summary>
    /// Starts Xvfb and lets it pick a free display itself (it writes the number on stdout once it listens),
    /// so test runs side by side never share or fight over a display. It does not reset between clients.
    /// </summary>
    private string? Start(string xvfb)
    {
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp", "-noreset" })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start);
        if (process is null)
        {
            return null;
        }

        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } number || !int.TryParse(number.Trim(), out var n))
        {
            Stop(process);
            return null;
        }

        _xvfb = process;
        return $":{n}";
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Asks Xvfb to stop (so it removes its socket and lock files), and kills it if it will not.</summary>
    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            const int terminate = 15;
            SendSignal(process.Id, terminate);
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }

        process.Dispose();
    }

    public void Dispose()
    {
        if (_xvfb is not null)
        {
            Stop(_xvfb);
            _xvfb = null;
        }
    }
}
