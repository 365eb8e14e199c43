using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Core;

namespace Desktop.Hosting.Input;

/// <summary>
/// The left button's presses and releases as the X server reports them, for clicks too short for raylib's
/// per-frame state (a tap, <c>xdotool click</c>: down and up between two frames). A second display
/// connection selects X Input 2 raw button events on the root window and is read at the start of each
/// frame on the main thread. Raw events carry no place, so each is paired with the pointer: a press counts
/// only while the pointer is over the game's focused window, and the release that ends it counts wherever
/// the pointer is. Only on X11 and XWayland; elsewhere <see cref="TryOpen"/> gives null and the host polls.
/// </summary>
internal sealed unsafe class XInputButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;
    private const int XEventSize = 192;
    private const int MaxDepth = 16;
    private const nint XaCardinal = 6;

    // Set by the error handler while this reader's own requests run, so a window that closed between two
    // requests costs one event, not the process (Xlib's default handler exits).
    private static int _errors;

    private readonly IntPtr _display;
    private readonly IntPtr _root;
    private readonly int _opcode;
    private readonly long _pid = Environment.ProcessId;
    private readonly IntPtr _netWmPid;
    private readonly IntPtr _event;
    private readonly byte[] _buttonMap = new byte[32];
    private readonly int _buttons;
    private IntPtr _gameWindow;
    private bool _held;

    private XInputButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _root = XDefaultRootWindow(display);
        _netWmPid = XInternAtom(display, "_NET_WM_PID", onlyIfExists: 0);
        _event = Marshal.AllocHGlobal(XEventSize);
        // Raw events name the physical button; a left-handed mapping makes another one the left.
        fixed (byte* map = _buttonMap)
        {
            _buttons = XGetPointerMapping(display, map, _buttonMap.Length);
        }
    }

    /// <summary>Left-button presses read from the server so far, over any window: a route that never
    /// sees one while the window's own polling does is deaf here.</summary>
    public long PressesSeen { get; private set; }

    /// <summary>A reader on its own connection to the display, or null (with a log line) where there is none.</summary>
    public static XInputButtons? TryOpen(Log log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            log.Info("Mouse clicks are polled once a frame: there is no X server here");
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                log.Info("Mouse clicks are polled once a frame: no X display for X Input 2");
                return null;
            }

            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                log.Info("Mouse clicks are polled once a frame: the X server has no X Input 2");
                return null;
            }

            var reader = new XInputButtons(display, opcode);
            reader.SelectRawButtons();
            log.Info($"Mouse clicks are read as X Input {major}.{minor} events");
            return reader;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"Mouse clicks are polled once a frame: {ex.Message}");
            return null;
        }
    }

    /// <summary>Moves the left button's events since the last call into <paramref name="queue"/>.</summary>
    public void Poll(MouseButtonQueue queue, bool windowFocused)
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (!ReadRawButton(out var down))
            {
                continue;
            }

            if (down)
            {
                PressesSeen++;
            }

            if (down && !_held && windowFocused && PointerOverGame(out var at))
            {
                _held = true;
                queue.Add(new MouseButtonEvent(true, at));
            }
            else if (!down && _held)
            {
                _held = false;
                queue.Add(new MouseButtonEvent(false, PointerInGame()));
            }
        }
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    private void SelectRawButtons()
    {
        // The mask covers events 0..XIRawButtonRelease, one bit each.
        var mask = stackalloc byte[4];
        mask[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
        mask[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
        var eventMask = stackalloc byte[16];
        *(int*)eventMask = XIAllMasterDevices;
        *(int*)(eventMask + 4) = 4;
        *(byte**)(eventMask + 8) = mask;
        XISelectEvents(_display, _root, eventMask, 1);
        XFlush(_display);
    }

    // The event in _event as a left-button raw press or release.
    private bool ReadRawButton(out bool down)
    {
        down = false;
        var e = (byte*)_event;
        if (*(int*)e != GenericEvent || *(int*)(e + 32) != _opcode)
        {
            return false;
        }

        var evtype = *(int*)(e + 36);
        if ((evtype != XIRawButtonPress && evtype != XIRawButtonRelease) || XGetEventData(_display, _event) == 0)
        {
            return false;
        }

        var raw = *(byte**)(e + 48);
        var detail = *(int*)(raw + 56);
        XFreeEventData(_display, _event);
        down = evtype == XIRawButtonPress;
        return detail >= 1 && detail <= _buttons ? _buttonMap[detail - 1] == LeftButton : detail == LeftButton;
    }

    // Walks down from the root to the deepest window under the pointer: it is the game's when that window
    // belongs to this process. Another window on top, the title bar or the desktop is not.
    private bool PointerOverGame(out Vector2 at)
    {
        at = default;
        var window = _root;
        int x = 0, y = 0;
        var previous = XSetErrorHandler(&OnError);
        _errors = 0;
        for (var depth = 0; depth < MaxDepth; depth++)
        {
            if (XQueryPointer(_display, window, out _, out var child, out _, out _, out x, out y, out _) == 0 || _errors > 0)
            {
                window = IntPtr.Zero;
                break;
            }

            if (child == IntPtr.Zero)
            {
                break;
            }

            window = child;
        }

        var ours = window != IntPtr.Zero && (window == _gameWindow || IsOurs(window));
        XSync(_display, 0);
        XSetErrorHandler(previous);
        if (!ours || _errors > 0)
        {
            return false;
        }

        _gameWindow = window;
        at = new Vector2(x, y);
        return true;
    }

    // The pointer in the game window's own coordinates, also when it has left the window.
    private Vector2 PointerInGame()
    {
        var previous = XSetErrorHandler(&OnError);
        _errors = 0;
        var found = XQueryPointer(_display, _gameWindow, out _, out _, out _, out _, out var x, out var y, out _) != 0;
        XSync(_display, 0);
        XSetErrorHandler(previous);
        return found && _errors == 0 ? new Vector2(x, y) : new Vector2(-1, -1);
    }

    private bool IsOurs(IntPtr window)
    {
        if (XGetWindowProperty(_display, window, _netWmPid, 0, 1, 0, XaCardinal, out _, out var format, out var items, out _, out var data) != 0)
        {
            return false;
        }

        var ours = format == 32 && items == 1 && data != IntPtr.Zero && *(long*)data == _pid;
        if (data != IntPtr.Zero)
        {
            XFree(data);
        }

        return ours;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, IntPtr error)
    {
        _errors++;
        return 0;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern IntPtr XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, IntPtr e);

    [DllImport(X11)]
    private static extern int XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);

    [DllImport(X11)]
    private static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [DllImport(X11)]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport(X11)]
    private static extern int XGetPointerMapping(IntPtr display, byte* map, int count);

    [DllImport(X11)]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, long offset, long length, int delete, IntPtr type, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(IntPtr display, IntPtr window, byte* masks, int count);
}
