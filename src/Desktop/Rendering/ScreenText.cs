using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>NUL-terminated UTF-8 texts for the draw list, made once, and their measure.</summary>
internal static class ScreenText
{
    public static byte[] Bytes(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    public static unsafe Vector2 Measure(Font font, byte[] text, float size)
    {
        fixed (byte* p = text)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0);
        }
    }

    /// <summary>Records <paramref name="text"/> centred on <paramref name="centre"/>, with a soft drop shadow.</summary>
    public static void Centred(DrawList list, Font font, byte[] text, Vector2 centre, float size, Raylib_cs.Color color, Raylib_cs.Color shadow)
    {
        var measured = Measure(font, text, size);
        var position = new Vector2(MathF.Round(centre.X - (measured.X / 2)), MathF.Round(centre.Y - (measured.Y / 2)));
        if (shadow.A > 0)
        {
            list.Text(font, text, position + new Vector2(0, MathF.Max(1, MathF.Round(size * 0.06f))), size, 0, shadow);
        }

        list.Text(font, text, position, size, 0, color);
    }
}
