using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// The screen fonts: a regular and a bold TTF found on the system (DejaVu or Noto on Linux, the usual faces on
/// Windows and macOS), loaded large with mipmaps so they stay crisp when drawn small or big; raylib's
/// built-in pixel font when none is found. Rasterising the glyphs needs no window, so it can run on a
/// worker while the window opens (<see cref="Rasterise"/>); only the atlas upload needs the GL context.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    /// <summary>Glyphs are rasterised at this size; drawing scales from it.</summary>
    public const int AtlasSize = 72;

    private static readonly string[] RegularCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    private static readonly string[] BoldCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    ];

    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    // raylib's own padding around each glyph of a TTF atlas.
    private const int GlyphPadding = 4;

    public FontSet(Engine.Core.Log log)
        : this(log, Rasterise())
    {
    }

    /// <summary>Uploads the atlases <see cref="Rasterise"/> made; needs the window.</summary>
    public FontSet(Engine.Core.Log log, RasterisedFonts rasterised)
    {
        (Regular, _ownsRegular, var regularPath) = Upload(rasterised.Regular);
        (Bold, _ownsBold, _) = Upload(rasterised.Bold);
        if (!_ownsBold)
        {
            Bold = Regular;
        }

        log.Info(regularPath is null ? "Fonts: no TTF found, using raylib's built-in font" : $"Fonts: {regularPath}");
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>The glyphs of the first regular and bold faces found, in atlas images; no window needed.</summary>
    public static RasterisedFonts Rasterise()
    {
        var codepoints = Codepoints();
        return new RasterisedFonts(Rasterise(RegularCandidates, codepoints), Rasterise(BoldCandidates, codepoints));
    }

    private static RasterisedFont? Rasterise(string[] candidates, int[] codepoints)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            GlyphInfo* glyphs;
            fixed (byte* bytes = data)
            fixed (int* points = codepoints)
            {
                glyphs = Raylib.LoadFontData(bytes, data.Length, AtlasSize, points, codepoints.Length, FontType.Default);
            }

            if (glyphs is null)
            {
                continue;
            }

            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
            // Mipmaps made here too: on a software GL, making them after the upload is most of a font's load.
            Raylib.ImageMipmaps(&atlas);
            return new RasterisedFont(path, (IntPtr)glyphs, (IntPtr)recs, codepoints.Length, atlas);
        }

        return null;
    }

    private static (Font Font, bool Owned, string? Path) Upload(RasterisedFont? rasterised)
    {
        if (rasterised is not { } r)
        {
            return (Raylib.GetFontDefault(), false, null);
        }

        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = r.GlyphCount,
            GlyphPadding = GlyphPadding,
            Glyphs = (GlyphInfo*)r.Glyphs,
            Recs = (Rectangle*)r.Recs,
            Texture = Raylib.LoadTextureFromImage(r.Atlas),
        };
        Raylib.UnloadImage(r.Atlas);
        if (font.Texture.Id == 0)
        {
            // Frees the glyphs and rectangles with it.
            Raylib.UnloadFont(font);
            return (Raylib.GetFontDefault(), false, null);
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true, r.Path);
    }

    /// <summary>Printable ASCII, Latin-1 and the few signs game texts use (×, …, €, •, dashes, arrows, check mark, pointing hand).</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2605, 0x2665, 0x261D, 0x261F]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_ownsRegular)
        {
            Raylib.UnloadFont(Regular);
        }

        if (_ownsBold)
        {
            Raylib.UnloadFont(Bold);
        }
    }
}
