using System.Runtime.InteropServices;

namespace Desktop.Hosting.Platform;

/// <summary>
/// The cheap, in-process half of the window guard: whether the X server answers and offers GLX, and whether
/// the GL libraries the window library loads are there. What this cannot see (a driver folder or vendor
/// chosen through the environment, a remote display, no driver files where Mesa looks) leaves it unsure,
/// and only then does the host pay for the probe child.
/// </summary>
public static partial class GlCheck
{
    /// <summary>Variables that change which GL driver or vendor loads: with any of them set, only a real try tells.</summary>
    public static readonly string[] LoaderVariables =
    [
        "LIBGL_DRIVERS_PATH", "LIBGL_ALWAYS_INDIRECT", "LIBGL_ALWAYS_SOFTWARE", "__GLX_VENDOR_LIBRARY_NAME",
        "__GLX_FORCE_VENDOR_LIBRARY_0", "MESA_LOADER_DRIVER_OVERRIDE", "GALLIUM_DRIVER", "LD_PRELOAD",
    ];

    /// <summary>Where Debian, Fedora, Arch and others keep Mesa's drivers.</summary>
    public static readonly string[] DriverFolders =
    [
        "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri",
    ];

    private const string X11 = "libX11.so.6";

    /// <summary>The verdict for <paramref name="display"/>, with the one line to show when it is <see cref="GlVerdict.Missing"/>.</summary>
    public static GlVerdict Check(string display, Func<string, string?> environment, GlProbes probes, out string? why)
    {
        why = null;
        if (!display.StartsWith(':'))
        {
            return GlVerdict.Unsure;
        }

        if (!probes.CanLoad(X11))
        {
            why = $"Brindlecove could not open its window: {X11} is missing. On Debian or Ubuntu: apt-get install libx11-6.";
            return GlVerdict.Missing;
        }

        switch (probes.ServerHasGlx(display))
        {
            case null:
                why = $"Brindlecove needs an X11 display, but no X server answers at DISPLAY={display}.";
                return GlVerdict.Missing;
            case false:
                why = $"Brindlecove could not open an OpenGL window: the X server at DISPLAY={display} does not offer GLX.";
                return GlVerdict.Missing;
        }

        if (!probes.CanLoad("libGLX.so.0") && !probes.CanLoad("libGL.so.1"))
        {
            why = "Brindlecove could not open an OpenGL window: no OpenGL library (libGL.so.1) is installed. On Debian or Ubuntu: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri.";
            return GlVerdict.Missing;
        }

        foreach (var name in LoaderVariables)
        {
            if (!string.IsNullOrEmpty(environment(name)))
            {
                return GlVerdict.Unsure;
            }
        }

        // A vendor's own GLX (NVIDIA's) brings its driver; Mesa's needs its driver files.
        if (probes.CanLoad("libGLX_nvidia.so.0"))
        {
            return GlVerdict.Sure;
        }

        return probes.CanLoad("libGLX_mesa.so.0") && probes.HasMesaDriver() ? GlVerdict.Sure : GlVerdict.Unsure;
    }

    /// <summary>The checks against this machine.</summary>
    public static GlProbes Machine { get; } = new(CanLoadLibrary, ServerHasGlxExtension, AnyDriverFile);

    /// <summary>A library that loads stays loaded: the window loads the same ones next, and unloading them
    /// in between would make it map and relocate them all over again.</summary>
    private static bool CanLoadLibrary(string name) => NativeLibrary.TryLoad(name, out _);

    private static bool AnyDriverFile()
    {
        foreach (var folder in DriverFolders)
        {
            if (Directory.Exists(folder) && Directory.EnumerateFiles(folder, "*_dri.so").Any())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The connection the check asked the server on, kept open for the window's own questions
    /// (<see cref="Multisampling.IsCheapHere"/>) and handed over once: a server whose last client leaves may
    /// reset itself (a bare Xvfb does), and the next client waits tens of milliseconds for it.
    /// </summary>
    public static IntPtr TakeConnection() => Interlocked.Exchange(ref _held, IntPtr.Zero);

    private static IntPtr _held;

    /// <summary>Null when the server does not answer; else whether it offers GLX. Neither call raises an X error.</summary>
    private static bool? ServerHasGlxExtension(string display)
    {
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero)
        {
            return null;
        }

        var glx = XQueryExtension(connection, "GLX", out _, out _, out _) != 0;
        var before = Interlocked.Exchange(ref _held, connection);
        if (before != IntPtr.Zero)
        {
            XCloseDisplay(before);
        }

        return glx;
    }

    // Marshalled by generated code, compiled ahead with the rest: no stub is made at run time before the window.
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    internal static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    internal static partial int XCloseDisplay(IntPtr display);
}
