using System.Runtime.InteropServices;

namespace Desktop.Hosting.Platform;

/// <summary>
/// As the window opens, Xlib's input method reads the locale's whole compose table (thousands of dead-key
/// and Compose-key sequences, parsed a character at a time): 20 – 40 ms of the start on the main thread.
/// The game reads keys, never typed text, so it asks Xlib for an empty table instead. A player's own
/// <see cref="Variable"/> stands.
/// </summary>
internal static partial class ComposeTable
{
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>The empty table: a file that reads as nothing.</summary>
    public const string Empty = "/dev/null";

    /// <summary>What <see cref="Variable"/> should be set to on a system whose windows go through Xlib
    /// (<paramref name="x11"/>) with <paramref name="current"/> its value now; null leaves it as it is.</summary>
    public static string? Choice(bool x11, string? current) => x11 && string.IsNullOrEmpty(current) ? Empty : null;

    /// <summary>Called first thing in Main: setenv is not safe while another thread may read the
    /// environment, and Xlib reads the process's own environment, which .NET's copy does not reach.</summary>
    public static void UseEmptyTable()
    {
        var x11 = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
        if (Choice(x11, Environment.GetEnvironmentVariable(Variable)) is not { } value)
        {
            return;
        }

        try
        {
            SetEnv(Variable, value, 1);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libc by that name: the locale's table is read, as any program's window reads it.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
