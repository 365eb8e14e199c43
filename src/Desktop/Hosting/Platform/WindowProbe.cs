using System.Diagnostics;
using Desktop.Hosting.Loops;
using Raylib_cs;

namespace Desktop.Hosting.Platform;

/// <summary>
/// raylib crashes the whole process when its window or OpenGL context cannot be made (no GL driver, no GLX,
/// a refused display). On Linux the game therefore checks what it can in-process (<see cref="GlCheck"/>) and,
/// only when that leaves it unsure, first opens a hidden window in a child process of itself; when that
/// child fails, the game says what went wrong in one line instead of crashing.
/// </summary>
public static class WindowProbe
{
    /// <summary>The option the child runs with; not for players.</summary>
    public const string Option = "--probe-window";

    /// <summary>In the child: opens and closes a hidden window; exit code 0 when that worked.</summary>
    public static int RunChild()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, WindowLoop.Title);
        var ready = Raylib.IsWindowReady();
        Raylib.CloseWindow();
        return ready ? 0 : 3;
    }

    /// <summary>Null when a window can be opened here; otherwise the one line saying why not.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        switch (GlCheck.Check(display, Environment.GetEnvironmentVariable, GlCheck.Machine, out var why))
        {
            case GlVerdict.Sure:
                return null;
            case GlVerdict.Missing:
                return why;
        }

        var start = SelfStart();
        if (start is null)
        {
            return null;
        }

        start.ArgumentList.Add(Option);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        using var child = Process.Start(start);
        if (child is null)
        {
            return null;
        }

        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            child.Kill();
            return "Brindlecove could not open its window: opening a test window took longer than 30 seconds.";
        }

        child.WaitForExit();
        if (child.ExitCode == 0)
        {
            return null;
        }

        var reason = LastWarning(output.Result + "\n" + errors.Result);
        return $"Brindlecove could not open an OpenGL window ({reason}). On Debian or Ubuntu: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri.";
    }

    /// <summary>This program again: the apphost, or dotnet with the game's assembly.</summary>
    private static ProcessStartInfo? SelfStart()
    {
        var process = Environment.ProcessPath;
        if (process is null)
        {
            return null;
        }

        var start = new ProcessStartInfo(process);
        var host = Path.GetFileNameWithoutExtension(process);
        if (host.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            // Started as "dotnet Brindlecove.Desktop.dll": the assembly lies beside the runtime's base folder.
            // (A single-file build is its own apphost and never comes here.)
            var assembly = Path.Combine(AppContext.BaseDirectory, typeof(WindowProbe).Assembly.GetName().Name + ".dll");
            if (!File.Exists(assembly))
            {
                return null;
            }

            start.ArgumentList.Add(assembly);
        }

        return start;
    }

    /// <summary>What raylib's window library said last (its warnings name the failure), without its prefix.</summary>
    private static string LastWarning(string output)
    {
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        for (var i = lines.Length - 1; i >= 0; i--)
        {
            var line = lines[i];
            var at = line.IndexOf("Description: ", StringComparison.Ordinal);
            if (at >= 0)
            {
                return line[(at + "Description: ".Length)..];
            }

            if (line.StartsWith("WARNING:", StringComparison.Ordinal))
            {
                return line["WARNING:".Length..].Trim();
            }
        }

        return "the window library failed without saying why";
    }
}
