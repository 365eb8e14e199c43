using RlColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>Engine colours (0..1 floats) to raylib's bytes, with the small tints the drawing needs.</summary>
internal static class Colors
{
    public static RlColor ToRaylib(Engine.Rendering.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Engine.Rendering.Color Multiply(Engine.Rendering.Color a, Engine.Rendering.Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Scales the brightness (above 1 mixes toward white, so a light colour still brightens).</summary>
    public static Engine.Rendering.Color Shade(Engine.Rendering.Color c, float factor)
    {
        if (factor <= 1f)
        {
            return new Engine.Rendering.Color(c.R * factor, c.G * factor, c.B * factor, c.A);
        }

        var t = Math.Min(1f, factor - 1f);
        return new Engine.Rendering.Color(c.R + ((1 - c.R) * t), c.G + ((1 - c.G) * t), c.B + ((1 - c.B) * t), c.A);
    }

    public static Engine.Rendering.Color WithAlpha(Engine.Rendering.Color c, float alpha) => c with { A = alpha };

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
