/*
 * Turns the live entries of RefusedMerges into floating text. Record walks the slots once per
 * call, and Draw derives size, height and opacity from a cue's progress k alone, so nothing is
 * remembered between frames. Prime sends the same Draw two fixed cues.
 */
using System.Numerics;
using Desktop.Rendering;
using Raylib_cs;

namespace Desktop.Feedback;

/// <summary>Draws each refused merge's "No recipe": a short pop over the slot, a slow rise, fading out in its last third.</summary>
internal sealed class RefusalPainter
{
    /// <summary>
    /// Ends in a zero because MeasureTextEx reads it through a bare pointer.
    /// </summary>
    private static readonly byte[] Text = "No recipe\0"u8.ToArray();
    private static readonly Engine.Rendering.Color Ink = new(0.86f, 0.2f, 0.16f);
    private static readonly Engine.Rendering.Color Rim = new(1f, 1f, 1f, 0.92f);

    private readonly FontSet _fonts;

    public RefusalPainter(FontSet fonts)
    {
        _fonts = fonts;
    }

    public void Record(DrawList list, RefusedMerges refusals, Engine.Rendering.Camera? camera, Vector2 screen, float scale, double now)
    {
        if (camera is null)
        {
            return;
        }

        for (var i = 0; i < refusals.Capacity; i++)
        {
            // Cue turns down empty and expired slots, so only a live cue's position is projected.
            if (refusals.Cue(i, now, out var at, out var k) && camera.WorldToScreenPoint(at, screen, out var point))
            {
                Draw(list, point, k, scale);
            }
        }
    }

    public void Prime(DrawList scratch)
    {
        // Progress 0.1 falls in the growing phase, 0.9 in the fading one.
        Draw(scratch, new Vector2(32, 32), 0.1f, 1);
        Draw(scratch, new Vector2(32, 32), 0.9f, 1);
    }

    private unsafe void Draw(DrawList list, Vector2 point, float k, float scale)
    {
        var font = _fonts.Bold;
        // Opaque up to 0.66, then linear: k = 0.83 gives 0.5.
        var alpha = k < 0.66f ? 1f : 1f - ((k - 0.66f) / 0.34f);
        var grow = k < 0.12f ? 0.75f + (0.25f * (k / 0.12f)) : 1f;
        var size = Math.Max(16f, 30f * scale * grow);
        Vector2 measured;
        fixed (byte* text = Text)
        {
            measured = Raylib.MeasureTextEx(font, (sbyte*)text, size, 0);
        }

        var rise = 24f * scale * k;
        // Centred on the point, with the lower edge 36 to 60 scaled pixels above it.
        var position = new Vector2(MathF.Round(point.X - (measured.X / 2)), MathF.Round(point.Y - measured.Y - (36f * scale) - rise));
        var rim = Colors.ToRaylib(Colors.WithAlpha(Rim, Rim.A * alpha));
        // Four shifted copies form the outline; they must precede the ink, which covers their
        // middle.
        for (var side = 0; side < 4; side++)
        {
            var dx = side switch { 0 => -2f, 1 => 2f, _ => 0f };
            var dy = side switch { 2 => -2f, 3 => 2f, _ => 0f };
            list.Text(font, Text, position + new Vector2(dx, dy), size, 0, rim);
        }

        list.Text(font, Text, position, size, 0, Colors.ToRaylib(Colors.WithAlpha(Ink, alpha)));
    }
}
