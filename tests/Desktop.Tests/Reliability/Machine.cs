using System.Diagnostics;
using Desktop.Tests.Support;

namespace Desktop.Tests.Reliability;

/// <summary>
/// What this machine lets a test do to make places the game cannot use. Root ignores file modes, so
/// "cannot be read" and "cannot be written" are made by running the game as another user (setpriv) or on
/// a tmpfs that is full or mounted read-only; each answer is null when it can be done, else why not.
/// </summary>
internal static class Machine
{
    public const uint Nobody = 65534;

    private static readonly Lazy<string?> MountProblem = new(ProbeMount);
    private static readonly Lazy<string?> OtherUserProblem = new(ProbeOtherUser);
    private static readonly Lazy<string> SharedCopy = new(CopyForOtherUsers);

    public static string? WhyNoMount => MountProblem.Value;

    public static string? WhyNoOtherUser => OtherUserProblem.Value;

    /// <summary>Runs a command, returns its exit code and what it printed.</summary>
    public static (int Code, string Output) Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, output.Result + errors.Result);
    }

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> on <paramref name="folder"/>; dispose to unmount.</summary>
    public static IDisposable MountTmpfs(string folder, int kilobytes)
    {
        Directory.CreateDirectory(folder);
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
        Assert.True(code == 0, $"mount: {output}");
        return new Unmount(folder);
    }

    /// <summary>How to start the game as user <paramref name="uid"/> (group the same number), from a copy of the
    /// build every user can read.</summary>
    public static ProcessStartInfo AsUser(uint uid, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var arg in (string[])[$"--reuid={uid}", $"--regid={uid}", "--clear-groups", "dotnet", Path.Combine(SharedCopy.Value, DesktopExecutable.AssemblyFile), .. args])
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        return start;
    }

    private static string? ProbeMount()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            return "needs root on Linux to mount a tmpfs";
        }

        var folder = Path.Combine(Path.GetTempPath(), "brindlecove-mount-probe-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            var (code, output) = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder);
            if (code != 0)
            {
                return $"this machine does not let root mount a tmpfs ({output.Trim()})";
            }

            Run("umount", folder);
            return null;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return $"mount cannot be run ({ex.Message})";
        }
        finally
        {
            Directory.Delete(folder);
        }
    }

    private static string? ProbeOtherUser()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            return "needs root on Linux to run the game as another user";
        }

        try
        {
            var (code, output) = Run("setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "dotnet", "--list-runtimes");
            return code == 0 ? null : $"setpriv cannot run dotnet as user {Nobody} ({output.Trim()})";
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return $"setpriv cannot be run ({ex.Message})";
        }
    }

    /// <summary>The build folder copied where every user can read it (the checkout may sit in root's home).</summary>
    private static string CopyForOtherUsers()
    {
        var from = Path.GetDirectoryName(DesktopExecutable.Locate())!;
        var root = Path.Combine(Path.GetTempPath(), "brindlecove-desktop-tests");
        var to = Path.Combine(root, "build-" + Environment.ProcessId);
        RemoveCopiesOfEndedRuns(root);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }

        // Only the copy and the folder above it: the test folders beside it keep the rights their cases gave them.
        Run("chmod", "a+rX", root);
        Run("chmod", "-R", "a+rX", to);
        return to;
    }

    private static void RemoveCopiesOfEndedRuns(string root)
    {
        foreach (var copy in Directory.Exists(root) ? Directory.GetDirectories(root, "build-*") : [])
        {
            if (int.TryParse(Path.GetFileName(copy)["build-".Length..], out var pid) && !Running(pid))
            {
                Directory.Delete(copy, recursive: true);
            }
        }
    }

    private static bool Running(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private sealed class Unmount(string folder) : IDisposable
    {
        public void Dispose() => Run("umount", "-l", folder);
    }
}
