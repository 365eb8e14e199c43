/*
 * Draws the floaters held by Payouts as rimmed gold text above the projected point of each
 * payment. Record turns a floater's age into a fraction from 0 to 1, and Draw derives height,
 * opacity and size from that fraction alone, so nothing is remembered between frames.
 */
using System.Numerics;
using Desktop.Rendering;
using Raylib_cs;

namespace Desktop.Feedback;

/// <summary>Draws every "+$…" in the air: rising from where it was paid, a little pop at first, fading in its second half.</summary>
internal sealed class PayoutPainter
{
    private static readonly Engine.Rendering.Color PayText = new(1f, 0.86f, 0.25f);
    private static readonly Engine.Rendering.Color PayShadow = new(0.28f, 0.16f, 0.02f, 0.85f);
    private static readonly byte[] PrimeText = "+$1\0"u8.ToArray();

    private readonly FontSet _fonts;

    public PayoutPainter(FontSet fonts)
    {
        _fonts = fonts;
    }

    public void Record(DrawList list, Payouts payouts, Engine.Rendering.Camera? camera, Vector2 screen, float scale, double now)
    {
        if (camera is null)
        {
            return;
        }

        foreach (var floater in payouts.Floaters)
        {
            // A null text marks an empty slot; a point the camera cannot place on the screen is
            // skipped too.
            if (floater.Text is not { } bytes || !camera.WorldToScreenPoint(floater.World, screen, out var point))
            {
                continue;
            }

            Draw(list, bytes, point, Math.Clamp((float)((now - floater.Start) / Payouts.Seconds), 0, 1), scale);
        }
    }

    /// <summary>
    /// Covers both phases at fixed positions: still growing at full opacity, then settled and
    /// partly faded.
    /// </summary>
    public void Prime(DrawList scratch)
    {
        Draw(scratch, PrimeText, new Vector2(32, 32), 0.1f, 1);
        Draw(scratch, PrimeText, new Vector2(32, 32), 0.7f, 1);
    }

    /// <summary>One "+$…" at <paramref name="k"/> of its flight (0 to 1), paid at screen <paramref name="point"/>.</summary>
    private unsafe void Draw(DrawList list, byte[] bytes, Vector2 point, float k, float scale)
    {
        var font = _fonts.Bold;
        // Slows as it climbs: 67.5 of the 90 scaled pixels are covered by half time.
        var rise = (1f - ((1f - k) * (1f - k))) * 90f * scale;
        var alpha = k < 0.5f ? 1f : 1f - ((k - 0.5f) / 0.5f);
        // Swells from 0.7 to 1.15 by k = 0.15, then settles to 1 by k = 0.35; both branches give
        // 1.15 where they meet. At scale 1 the size goes 28, 46, 40.
        var grow = k < 0.15f ? 0.7f + (0.45f * MathF.Sin(k / 0.15f * MathF.PI / 2)) : 1.15f - (0.15f * Math.Min(1, (k - 0.15f) / 0.2f));
        var size = 40f * scale * grow;
        Vector2 measured;
        fixed (byte* text = bytes)
        {
            measured = Raylib.MeasureTextEx(font, (sbyte*)text, size, 0);
        }

        var position = new Vector2(MathF.Round(point.X - (measured.X / 2)), MathF.Round(point.Y - (measured.Y / 2) - (40f * scale) - rise));
        var drop = MathF.Max(1f, MathF.Round(size * 0.07f));
        var shadow = Colors.ToRaylib(Colors.WithAlpha(PayShadow, PayShadow.A * alpha));
        // A dark rim all round, then a drop below: gold text stays legible on the light floor.
        list.Text(font, bytes, position + new Vector2(drop, drop * 1.5f), size, 0, shadow);
        for (var side = 0; side < 4; side++)
        {
            // Sides 0 and 1 shift left and right, 2 and 3 up and down, by a fixed 1.5 pixels
            // whatever the scale.
            var dx = side switch { 0 => -1.5f, 1 => 1.5f, _ => 0f };
            var dy = side switch { 2 => -1.5f, 3 => 1.5f, _ => 0f };
            list.Text(font, bytes, position + new Vector2(dx, dy), size, 0, shadow);
        }

        // Recorded last so that the gold lies over its five shadow copies.
        list.Text(font, bytes, position, size, 0, Colors.ToRaylib(Colors.WithAlpha(PayText, alpha)));
    }
}
