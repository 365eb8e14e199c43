using System.Diagnostics;

namespace Desktop.Tests.Support;

/// <summary>Runs the built game executable as its own process, the way a player or CI starts it.</summary>
internal static class DesktopExecutable
{
    public const string AssemblyFile = "Brindlecove.Desktop.dll";

    /// <summary>The game's assembly: beside this test assembly, else in the desktop project's build folder.</summary>
    public static string Locate()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, AssemblyFile);
        if (File.Exists(beside) && File.Exists(Path.ChangeExtension(beside, ".runtimeconfig.json")))
        {
            return beside;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Brindlecove.slnx")))
            {
                continue;
            }

            foreach (var configuration in new[] { "Debug", "Release" })
            {
                var built = Path.Combine(dir.FullName, "src", "Desktop", "bin", configuration, "net10.0", AssemblyFile);
                if (File.Exists(built))
                {
                    return built;
                }
            }
        }

        throw new FileNotFoundException($"{AssemblyFile} was not found beside the tests or in src/Desktop/bin");
    }

    /// <summary>
    /// How to start the built game with <paramref name="args"/>, its output redirected. It inherits no display:
    /// a test that wants a window names its own virtual one, so no test draws on the desktop it runs from.
    /// </summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var dll = Locate();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(dll),
        };
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.ArgumentList.Add(dll);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    /// <summary>
    /// Runs the game with <paramref name="args"/>; <paramref name="environment"/> entries set variables,
    /// null values remove them. Fails the test if the game is still running after four minutes.
    /// </summary>
    public static ProcessResult Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = StartInfo(args);

        if (environment is not null)
        {
            foreach (var (name, value) in environment)
            {
                if (value is null)
                {
                    start.Environment.Remove(name);
                }
                else
                {
                    start.Environment[name] = value;
                }
            }
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not exit within four minutes: {string.Join(' ', args)}");
        }

        process.WaitForExit();
        return new ProcessResult(process.ExitCode, stdout.Result, stderr.Result);
    }
}
