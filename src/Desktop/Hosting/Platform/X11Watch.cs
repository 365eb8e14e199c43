using System.Runtime.InteropServices;
using Desktop.Hosting.Launch;

namespace Desktop.Hosting.Platform;

/// <summary>
/// Xlib's own handlers end the process with exit code 1 when the window is destroyed under the game (the
/// next draw fails with an X error) or the display connection is lost. With these, an X error asks the game
/// to quit after the frame, and a lost connection, after which Xlib never returns to the game, quits on the
/// spot (the same quit: flush, "Quit") and exits with 0.
/// </summary>
internal static class X11Watch
{
    private const string Library = "libX11.so.6";

    private static QuitRequest? _quit;
    private static bool _windowLost;
    private static Action? _quitNow;

    // Xlib keeps only the function pointers: the delegates must live as long as the process.
    private static readonly ErrorHandler OnErrorHandler = OnError;
    private static readonly IoErrorHandler OnConnectionLostHandler = OnConnectionLost;

    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    /// <summary>Set by the first X error: the window (or what it draws to) is gone, so nothing may draw to it or close it again.</summary>
    public static bool WindowLost => Volatile.Read(ref _windowLost);

    private delegate int IoErrorHandler(IntPtr display);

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
            XSetErrorHandler(OnErrorHandler);
            XSetIOErrorHandler(OnConnectionLostHandler);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: int type, Display*, XID resourceid, unsigned long serial, then the error code byte.
        var code = Marshal.ReadByte(errorEvent, 32);
        Volatile.Write(ref _windowLost, true);
        _quit?.Request($"an X error (code {code}): the window was destroyed");
        return 0;
    }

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

    [DllImport(Library)]
    private static extern IntPtr XSetErrorHandler(ErrorHandler handler);

    [DllImport(Library)]
    private static extern IntPtr XSetIOErrorHandler(IoErrorHandler handler);
}
