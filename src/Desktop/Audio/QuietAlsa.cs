using System.Runtime.InteropServices;

namespace Desktop.Audio;

/// <summary>
/// Keeps libasound's own error lines ("ALSA lib … cannot find card") off the console: on a machine without
/// a sound card, opening the audio device prints a screen of them. The game logs its one line instead.
/// </summary>
internal static unsafe partial class QuietAlsa
{
    private static bool _installed;

    /// <summary>Installs a handler that drops every ALSA error line; does nothing off Linux or without libasound.</summary>
    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            SetErrorHandler(&Ignore);
            _installed = true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: raylib cannot use it either, so it prints nothing.
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // The C handler takes a format and its arguments after these; ignoring them is safe, the caller cleans up.
    [UnmanagedCallersOnly]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
