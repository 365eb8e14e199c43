using System.Net.Sockets;

namespace Desktop.Hosting.Platform;

/// <summary>
/// Whether a window can open. raylib's window start crashes the process when no X display is reachable,
/// so the host asks first and explains what is missing instead.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be tried; otherwise the one line telling the player what is missing.</summary>
    public static string? MissingDisplay(Func<string, string?> environment, Func<string, bool>? serverReachable = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"))
                ? "Brindlecove needs a graphical display, but DISPLAY is not set (no X server). Start it from a desktop session, or use --headless."
                : "Brindlecove needs an X11 display, but only Wayland (WAYLAND_DISPLAY) is set and DISPLAY is not: enable XWayland, or use --headless.";
        }

        return (serverReachable ?? LocalServerAnswers)(display)
            ? null
            : $"Brindlecove needs an X11 display, but no X server answers at DISPLAY={display}.";
    }

    /// <summary>
    /// For a local display (":N"), whether its socket accepts a connection, on the file or the abstract
    /// name. Remote displays are not probed: raylib gets to try them.
    /// </summary>
    public static bool LocalServerAnswers(string display)
    {
        if (!display.StartsWith(':'))
        {
            return true;
        }

        var number = display[1..];
        var dot = number.IndexOf('.');
        if (dot >= 0)
        {
            number = number[..dot];
        }

        if (!int.TryParse(number, out var n))
        {
            return true;
        }

        var path = $"/tmp/.X11-unix/X{n}";
        return TryConnect(path) || TryConnect("\0" + path);
    }

    private static bool TryConnect(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
