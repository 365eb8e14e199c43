using System.Runtime.InteropServices;
using Desktop.Hosting.Launch;

namespace Desktop.Hosting.Platform;

/// <summary>
/// Xlib's own handlers end the process with exit code 1 when the window is destroyed under the game (the
/// next draw fails with an X error) or the display connection is lost. With these, an X error asks the game
/// to quit after the frame, and a lost connection, after which Xlib never returns to the game, quits on the
/// spot (the same quit: flush, "Quit") and exits with 0.
/// </summary>
internal static unsafe partial class X11Watch
{
    private const string Library = "libX11.so.6";

    private static QuitRequest? _quit;
    private static bool _windowLost;
    private static Action? _quitNow;

    /// <summary>Set by the first X error: the window (or what it draws to) is gone, so nothing may draw to it or close it again.</summary>
    public static bool WindowLost => Volatile.Read(ref _windowLost);

    /// <summary>Installs both handlers for the process (the window library loads the same Xlib); false where there is no Xlib.</summary>
    public static bool Install(QuitRequest quit, Action quitNow)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return false;
        }

        _quit = quit;
        _quitNow = quitNow;
        try
        {
            // Plain function pointers: installing them costs the window's start no marshalling code made at run time.
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnConnectionLost);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: int type, Display*, XID resourceid, unsigned long serial, then the error code byte.
        var code = Marshal.ReadByte(errorEvent, 32);
        Volatile.Write(ref _windowLost, true);
        _quit?.Request($"an X error (code {code}): the window was destroyed");
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(IntPtr display)
    {
        _quit?.Request("the display connection was lost");
        try
        {
            _quitNow?.Invoke();
        }
        finally
        {
            Environment.Exit(0);
        }

        return 0;
    }

    [LibraryImport(Library)]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport(Library)]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);
}
