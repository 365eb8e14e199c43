using Raylib_cs;

namespace Desktop;

/// <summary>
/// The screen fonts: a regular and a bold TTF found on the system (DejaVu or Noto on Linux, the usual faces on
/// Windows and macOS), loaded large with mipmaps so they stay crisp when drawn small or big; raylib's
/// built-in pixel font when none is found.
/// </summary>
internal sealed class FontSet : IDisposable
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

    public FontSet(Engine.Log log)
    {
        var codepoints = Codepoints();
        (Regular, _ownsRegular, var regularPath) = Load(RegularCandidates, codepoints);
        (Bold, _ownsBold, _) = Load(BoldCandidates, codepoints);
        if (!_ownsBold)
        {
            Bold = Regular;
        }

        log.Info(regularPath is null ? "Fonts: no TTF found, using raylib's built-in font" : $"Fonts: {regularPath}");
    }

    public Font Regular { get; }

    public Font Bold { get; }

    private static (Font Font, bool Owned, string? Path) Load(string[] candidates, int[] codepoints)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0)
            {
                continue;
            }

            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            font.Texture = texture;
            return (font, true, path);
        }

        return (Raylib.GetFontDefault(), false, null);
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

        list.AddRange([0x2013, 0x2014, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2605, 0x2665, 0x261D]);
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
