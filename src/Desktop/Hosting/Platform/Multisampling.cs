using System.Runtime.InteropServices;

namespace Desktop.Hosting.Platform;

/// <summary>
/// Whether the window asks for 4× MSAA: only where it is cheap. A GPU resolves four samples a pixel for
/// little; a software rasteriser (Mesa's llvmpipe: under Xvfb or a VNC server, without a GPU, or forced
/// through the environment) pays for them across the whole frame, more than everything else the frame
/// draws. Decided before the window opens, from what the machine shows; the log then names the renderer.
/// </summary>
internal static partial class Multisampling
{
    private const string Gl = "libGL.so.1";
    private const uint GlRenderer = 0x1F01;

    /// <summary>Drivers Mesa's environment can force that rasterise on the CPU.</summary>
    private static readonly string[] SoftwareDrivers = ["llvmpipe", "softpipe", "swr", "swrast"];

    /// <summary>
    /// The verdict from the environment (<paramref name="environment"/>), whether the machine has a GPU render
    /// node (<paramref name="hasRenderNode"/>) and which of the X server's extensions that hand GL to a GPU
    /// it offers (<paramref name="serverOffers"/>: DRI3, DRI2, NV-GLX). Off Linux, always cheap.
    /// </summary>
    public static bool IsCheap(bool linux, Func<string, string?> environment, Func<bool> hasRenderNode, Func<string, bool> serverOffers)
    {
        if (!linux)
        {
            return true;
        }

        var software = environment("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(software) && software != "0" && !software.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        foreach (var variable in (string[])["GALLIUM_DRIVER", "MESA_LOADER_DRIVER_OVERRIDE"])
        {
            if (environment(variable) is { } driver && Array.IndexOf(SoftwareDrivers, driver.Trim().ToLowerInvariant()) >= 0)
            {
                return false;
            }
        }

        // NVIDIA's own GLX brings its GPU whatever the rest says.
        if (serverOffers("NV-GLX"))
        {
            return true;
        }

        // Without a render node, or on a server that cannot hand GL to one (Xvfb, VNC), Mesa rasterises on the CPU.
        return hasRenderNode() && (serverOffers("DRI3") || serverOffers("DRI2"));
    }

    /// <summary>
    /// The verdict on this machine, for the display in DISPLAY, asked over one connection (the window guard's
    /// when it left one open) that is handed back open: close it with <see cref="Release"/> once the window is
    /// open. An X server whose last client leaves resets itself (a bare Xvfb does), and a window opened during
    /// that reset finds no display.
    /// </summary>
    public static bool IsCheapHere(out IntPtr connection)
    {
        connection = IntPtr.Zero;
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        var open = GlCheck.TakeConnection();
        if (open == IntPtr.Zero)
        {
            open = Open();
        }

        connection = open;
        return IsCheap(true, Environment.GetEnvironmentVariable, HasRenderNode, extension => open != IntPtr.Zero && GlCheck.XQueryExtension(open, extension, out _, out _, out _) != 0);
    }

    /// <summary>Closes the connection <see cref="IsCheapHere"/> handed back.</summary>
    public static void Release(IntPtr connection)
    {
        if (connection != IntPtr.Zero)
        {
            GlCheck.XCloseDisplay(connection);
        }
    }

    /// <summary>The GL renderer's name (the current context's), or null where it cannot be asked.</summary>
    public static string? RendererName()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var name = glGetString(GlRenderer);
            return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool HasRenderNode()
    {
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static IntPtr Open()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return IntPtr.Zero;
        }

        try
        {
            return GlCheck.XOpenDisplay(display);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    [LibraryImport(Gl)]
    private static partial IntPtr glGetString(uint name);
}
