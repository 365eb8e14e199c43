using System.Numerics;
using System.Runtime.CompilerServices;

namespace Desktop.Identity;

/// <summary>
/// The game's icon: a burger as the order bubbles draw it (bun, lettuce, patty) on a round tile in the
/// restaurant's trim colour. Drawn from shapes with soft edges, so every size is sharp and none is a
/// scaled copy of another.
/// </summary>
public static class IconPicture
{
    /// <summary>The sizes the window and the packages get.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    private static readonly Vector4 Tile = Rgb(0x7F, 0xB7, 0xA4);
    private static readonly Vector4 TileRim = Rgb(0x5E, 0x94, 0x82);
    private static readonly Vector4 Bun = Rgb(0xD9, 0x9A, 0x4E);
    private static readonly Vector4 BunShade = Rgb(0xB8, 0x7A, 0x38);
    private static readonly Vector4 BunShine = Rgb(0xF2, 0xC2, 0x7A);
    private static readonly Vector4 Lettuce = Rgb(0x6C, 0xC0, 0x4A);
    private static readonly Vector4 Patty = Rgb(0x6B, 0x3A, 0x1F);
    private static readonly Vector4 Seed = Rgb(0xFF, 0xF6, 0xE2);

    /// <summary>RGBA bytes, row by row from the top, of the icon at <paramref name="size"/> pixels square.</summary>
    // Optimised from the first call: a quick first compilation of these loops costs the start a tenth of a second.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        // Each pixel is the mean of 4x4 samples, soft edges at 16 px; from 128 px up an edge crosses so many
        // pixels that 2x2 look the same, for a quarter of the work at the sizes that have the most pixels.
        var samples = size >= 128 ? 2 : 4;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2((x + ((sx + 0.5f) / samples)) / size, (y + ((sy + 0.5f) / samples)) / size);
                        var c = Sample(p);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }

                var mean = sum / (samples * samples);
                var at = ((y * size) + x) * 4;
                var alpha = mean.W;
                pixels[at] = ToByte(alpha > 0 ? mean.X / alpha : 0);
                pixels[at + 1] = ToByte(alpha > 0 ? mean.Y / alpha : 0);
                pixels[at + 2] = ToByte(alpha > 0 ? mean.Z / alpha : 0);
                pixels[at + 3] = ToByte(alpha);
            }
        }

        return pixels;
    }

    /// <summary>The colour at a point of the unit square (0,0 top left), painted back to front; transparent outside the tile.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Sample(Vector2 p)
    {
        var color = Vector4.Zero;
        var centre = new Vector2(0.5f, 0.5f);
        var fromCentre = Vector2.Distance(p, centre);
        if (fromCentre > 0.48f)
        {
            return color;
        }

        color = fromCentre > 0.445f ? TileRim : Tile;
        // Bottom bun, a rounded slab.
        if (InRoundedBox(p, new Vector2(0.5f, 0.685f), new Vector2(0.29f, 0.075f), 0.07f))
        {
            color = p.Y > 0.70f ? BunShade : Bun;
        }

        // Patty, a darker slab over it.
        if (InRoundedBox(p, new Vector2(0.5f, 0.585f), new Vector2(0.31f, 0.06f), 0.055f))
        {
            color = Patty;
        }

        // Lettuce: a wavy green band between patty and top bun.
        var wave = 0.012f * MathF.Sin(p.X * 60f);
        if (MathF.Abs(p.X - 0.5f) < 0.33f && p.Y > 0.50f + wave && p.Y < 0.545f + wave)
        {
            color = Lettuce;
        }

        // Top bun: a dome, lit from the top left.
        var dome = new Vector2((p.X - 0.5f) / 0.31f, (p.Y - 0.51f) / 0.26f);
        if (p.Y < 0.515f && dome.LengthSquared() < 1f)
        {
            color = dome.LengthSquared() > 0.72f && dome.X > 0.15f ? BunShade : Bun;
            if (Vector2.Distance(p, new Vector2(0.40f, 0.36f)) < 0.06f)
            {
                color = Vector4.Lerp(Bun, BunShine, 0.85f);
            }

            foreach (var seed in SeedSpots)
            {
                if (InEllipse(p, seed, new Vector2(0.022f, 0.012f)))
                {
                    color = Seed;
                }
            }
        }

        return color;
    }

    private static readonly Vector2[] SeedSpots =
        [new(0.46f, 0.32f), new(0.57f, 0.34f), new(0.36f, 0.44f), new(0.51f, 0.42f), new(0.65f, 0.43f)];

    private static bool InRoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var d = Vector2.Abs(p - centre) - half + new Vector2(radius);
        var outside = Vector2.Max(d, Vector2.Zero).Length();
        return outside + MathF.Min(MathF.Max(d.X, d.Y), 0) - radius < 0;
    }

    private static bool InEllipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var d = (p - centre) / radii;
        return d.LengthSquared() < 1f;
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
