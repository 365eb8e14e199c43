using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>One face's glyphs (native arrays raylib allocated) and its atlas image, waiting for the GL upload.</summary>
internal readonly record struct RasterisedFont(string Path, IntPtr Glyphs, IntPtr Recs, int GlyphCount, Image Atlas);
