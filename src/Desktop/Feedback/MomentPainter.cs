/*
 * Turns the start times kept in Moments into draw calls for the current frame. RecordBursts
 * projects world points through the camera, while RecordOverlay works in screen coordinates, so
 * the canvas can be drawn between the two calls. Both derive each moment's progress from now minus
 * its start, so the painter holds no animation state of its own. The banner and the rewards both
 * place their text through Centred.
 */
using System.Numerics;
using Desktop.Rendering;
using Raylib_cs;
using EngineColor = Engine.Rendering.Color;

namespace Desktop.Feedback;

/// <summary>
/// Draws the moments: merge bursts over the scene (under the canvas), and over everything the new
/// board's banner and the goal rewards flying into the cash. A few shapes and texts each, nothing made
/// per frame.
/// </summary>
internal sealed class MomentPainter
{
    /// <summary>
    /// An even count lets long and short sparks alternate all the way round; an odd one would put
    /// two long ones side by side.
    /// </summary>
    private const int Sparks = 10;

    private static readonly EngineColor Gold = new(1f, 0.84f, 0.3f);
    private static readonly EngineColor Spark = new(1f, 0.97f, 0.8f);
    private static readonly EngineColor Band = new(0.13f, 0.14f, 0.18f, 0.92f);
    private static readonly EngineColor Shadow = new(0.28f, 0.16f, 0.02f, 0.85f);
    /// <summary>
    /// The \0 is written out because a u8 literal's length leaves out its own terminator, and
    /// MeasureTextEx reads up to a NUL.
    /// </summary>
    private static readonly byte[] NewBoard = "New board!\0"u8.ToArray();
    private static readonly byte[] Cleared = "The old board was cleared\0"u8.ToArray();
    private static readonly byte[] PrimeText = "+$1\0"u8.ToArray();

    private readonly FontSet _fonts;

    public MomentPainter(FontSet fonts)
    {
        _fonts = fonts;
    }

    /// <summary>The bursts, where the merges were: a ring widening and sparks flying out, fading.</summary>
    public void RecordBursts(DrawList list, Moments moments, Engine.Rendering.Camera? camera, Vector2 screen, float scale, double now)
    {
        if (camera is null)
        {
            return;
        }

        var places = moments.BurstPlaces;
        var starts = moments.BurstStarts;
        for (var i = 0; i < places.Length; i++)
        {
            // A slot that was never filled starts at negative infinity, so k becomes positive
            // infinity and is skipped just like a finished burst.
            var k = (float)((now - starts[i]) / Moments.BurstSeconds);
            if (k is < 0 or >= 1 || !camera.WorldToScreenPoint(places[i], screen, out var at))
            {
                continue;
            }

            Burst(list, at, k, scale);
        }
    }

    /// <summary>The banner and the flying rewards, over the canvas.</summary>
    public void RecordOverlay(DrawList list, Moments moments, Vector2 screen, float scale, double now)
    {
        var b = (float)((now - moments.BannerStart) / Moments.BannerSeconds);
        if (b is >= 0 and < 1)
        {
            Banner(list, moments.BannerName, b, screen, scale);
        }

        foreach (var flight in moments.Rewards)
        {
            // Seconds rather than a fraction, because the wait and the flight have separate
            // lengths: 0.45 + 0.8 shows a reward for 1.25 seconds.
            var t = (float)(now - flight.Start);
            if (t >= 0 && t < Moments.FlightDelay + Moments.FlightSeconds)
            {
                Reward(list, flight, t, scale);
            }
        }
    }

    /// <summary>
    /// Records a burst and a fully opaque, settled banner from fixed values, so it needs neither a
    /// camera nor a live moment.
    /// </summary>
    public void Prime(DrawList scratch)
    {
        Burst(scratch, new Vector2(40, 40), 0.3f, 1);
        Banner(scratch, PrimeText, 0.5f, new Vector2(800, 600), 1);
    }

    private static void Burst(DrawList list, Vector2 at, float k, float scale)
    {
        // Fast at first, then slowing: halfway through, ease is already 0.75 and the ring's radius
        // 52.5 of its final 64, before scaling.
        var ease = 1f - ((1f - k) * (1f - k));
        var alpha = 1f - k;
        var radius = (18 + (46 * ease)) * scale;
        list.Ring(at, radius - (3 * scale), radius, 0, 360, 32, Colors.ToRaylib(Colors.WithAlpha(Gold, 0.8f * alpha)));
        for (var s = 0; s < Sparks; s++)
        {
            var angle = (s * MathF.Tau / Sparks) + 0.3f;
            var reach = (14 + (58 * ease)) * scale * (s % 2 == 0 ? 1f : 0.75f);
            var p = at + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            list.Circle(p, MathF.Max(1.5f, 5 * scale * (1 - (0.6f * k))), Colors.ToRaylib(Colors.WithAlpha(s % 2 == 0 ? Spark : Gold, alpha)));
        }
    }

    /// <summary>Drops in from above, stays, and fades over its last fifth.</summary>
    private unsafe void Banner(DrawList list, byte[] name, float k, Vector2 screen, float scale)
    {
        // The drop takes the first 0.12 of the banner's life. Squaring it makes the band slow down
        // as it arrives: it starts 30% of the screen height above its resting place, and at k =
        // 0.06 only 7.5% is left.
        var drop = k < 0.12f ? 1f - (k / 0.12f) : 0f;
        var alpha = k > 0.8f ? (1f - k) / 0.2f : 1f;
        // Leaves at least 12 pixels free on each side when the screen is narrower than the scaled
        // band.
        var width = MathF.Min(screen.X - 24, 560 * scale);
        var height = 118 * scale;
        var x = (screen.X - width) / 2;
        var y = (screen.Y * 0.24f) - (height / 2) - (drop * drop * screen.Y * 0.3f);
        var rect = new Rectangle(x, y, width, height);
        list.RoundedRectangle(rect, 0.3f, 8, Colors.ToRaylib(Colors.WithAlpha(Band, Band.A * alpha)));
        list.RoundedRectangleLines(rect, 0.3f, 8, MathF.Max(2, 3 * scale), Colors.ToRaylib(Colors.WithAlpha(Gold, alpha)));
        Centred(list, _fonts.Bold, NewBoard, new Vector2(screen.X / 2, y + (24 * scale)), 22 * scale, Colors.WithAlpha(Gold, alpha), null);
        Centred(list, _fonts.Bold, name, new Vector2(screen.X / 2, y + (60 * scale)), 44 * scale, Colors.WithAlpha(EngineColor.White, alpha), Colors.WithAlpha(Shadow, 0.6f * alpha));
        Centred(list, _fonts.Regular, Cleared, new Vector2(screen.X / 2, y + (96 * scale)), 18 * scale, Colors.WithAlpha(new EngineColor(1, 0.98f, 0.92f), alpha), null);
    }

    /// <summary>Swells on the goal's row, then flies into the cash display, shrinking as it lands.</summary>
    private void Reward(DrawList list, Moments.RewardFlight flight, float t, float scale)
    {
        // Grows over the first 0.2 seconds and then holds at 1, which is also the value used in
        // flight, so the size does not jump when the reward sets off.
        var grow = t < Moments.FlightDelay ? MathF.Sin(MathF.Min(1, t / 0.2f) * MathF.PI / 2) : 1f;
        // Stays 0 during the wait, which keeps the text on its row. At t = 0.85, f and ease are
        // both 0.5: the text is midway, lifted by the full 60 scaled pixels, at size 32 on its way
        // from 40 to 24.
        var f = Math.Clamp((t - Moments.FlightDelay) / Moments.FlightSeconds, 0, 1);
        var ease = f * f * (3 - (2 * f));
        var at = Vector2.Lerp(flight.From, flight.To, ease) - new Vector2(0, MathF.Sin(f * MathF.PI) * 60 * scale);
        var size = (26 + (14 * grow) - (16 * ease)) * scale;
        Centred(list, _fonts.Bold, flight.Text, at, size, Gold, Shadow);
    }

    /// <summary>
    /// The text must be NUL-terminated. A null shadow draws the text alone.
    /// </summary>
    private static unsafe void Centred(DrawList list, Font font, byte[] text, Vector2 centre, float size, EngineColor color, EngineColor? shadow)
    {
        // Clamped before measuring, so that the centring matches the size really drawn.
        size = MathF.Max(14, size);
        Vector2 measured;
        fixed (byte* bytes = text)
        {
            measured = Raylib.MeasureTextEx(font, (sbyte*)bytes, size, 0);
        }

        var position = new Vector2(MathF.Round(centre.X - (measured.X / 2)), MathF.Round(centre.Y - (measured.Y / 2)));
        if (shadow is { } dark)
        {
            var drop = MathF.Max(1f, MathF.Round(size * 0.07f));
            list.Text(font, text, position + new Vector2(drop, drop * 1.4f), size, 0, Colors.ToRaylib(dark));
        }

        list.Text(font, text, position, size, 0, Colors.ToRaylib(color));
    }
}
