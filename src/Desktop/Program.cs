using System.Runtime.InteropServices;
using Desktop.Audio;
using Desktop.Hosting.Launch;
using Desktop.Hosting.Platform;
namespace Desktop;

internal static class Program
{
    private const int ParentProcess = -1;

    private static int Main(string[] args)
    {
        StartupTimes.StartFromEnvironment();
        RaylibAudio.AskForAShortBuffer();
        ComposeTable.UseEmptyTable();
        // The Windows package is a window program (no console opens for a player); started from a terminal,
        // it writes --version, --help and the log there all the same.
        if (OperatingSystem.IsWindows())
        {
            AttachConsole(ParentProcess);
        }

        return Launcher.Run(args, new GameHooks().Create(), Console.Out, Console.Error);
    }

    [DllImport("kernel32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static extern bool AttachConsole(int processId);
}
