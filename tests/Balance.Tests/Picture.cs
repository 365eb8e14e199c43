using StbImageSharp;

namespace Balance.Tests;

/// <summary>A decoded plot and what the tests ask of it: its size, and whether a colour or dark text shows.</summary>
internal sealed class Picture
{
    private readonly byte[] _pixels;

    private Picture(ImageResult image)
    {
        Width = image.Width;
        Height = image.Height;
        _pixels = image.Data;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        using var stream = System.IO.File.OpenRead(path);
        return new Picture(ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha));
    }

    /// <summary>Pixels of exactly this colour ("#RRGGBB").</summary>
    public int Count(string hex)
    {
        var rgb = Convert.ToInt32(hex[1..], 16);
        var count = 0;
        for (var i = 0; i < _pixels.Length; i += 4)
        {
            if (((_pixels[i] << 16) | (_pixels[i + 1] << 8) | _pixels[i + 2]) == rgb)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Near-black pixels in the top rows, where the title is written: none when no font was found.</summary>
    public int DarkPixelsInTitle()
    {
        var count = 0;
        for (var y = 0; y < 35; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = ((y * Width) + x) * 4;
                if (_pixels[i] < 90 && _pixels[i + 1] < 90 && _pixels[i + 2] < 90)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
