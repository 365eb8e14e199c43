using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Clears the window for a new frame: colour, depth and stencil in one call. raylib clears colour and depth
/// only, and on a depth buffer that shares its words with stencil bits (the usual 24 + 8) a software
/// rasteriser then keeps each pixel's stencil byte, reading and writing every word, where a clear of both
/// is a plain fill: about a tenth of a drawn frame on llvmpipe. Nothing draws with stencil, so clearing it
/// changes no pixel. Where the GL library cannot be found, raylib's own clear.
/// </summary>
internal static unsafe class FrameClear
{
    private const uint ColorBit = 0x4000;
    private const uint DepthBit = 0x0100;
    private const uint StencilBit = 0x0400;

    private static readonly string[] Libraries = ["libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    private static readonly delegate* unmanaged<uint, void> GlClear = Find();

    /// <summary>True when the window's clears go through GL directly, stencil included.</summary>
    public static bool ClearsStencil => GlClear is not null;

    public static void Clear(Color color)
    {
        if (GlClear is null)
        {
            Raylib.ClearBackground(color);
            return;
        }

        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        GlClear(ColorBit | DepthBit | StencilBit);
    }

    private static delegate* unmanaged<uint, void> Find()
    {
        foreach (var name in Libraries)
        {
            // glClear is as old as GL itself: every GL library exports it, and its entry dispatches to the current context.
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glClear", out var clear))
            {
                return (delegate* unmanaged<uint, void>)clear;
            }
        }

        return null;
    }
}
