using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// One recorded 2D draw: the arguments of one raylib call (see <see cref="DrawList"/>'s adders for which
/// field carries what for each kind).
/// </summary>
internal struct ScreenDraw
{
    public ScreenDrawKind Kind;

    /// <summary>The rectangle, a texture's destination or the scissor box.</summary>
    public Rectangle Rect;

    /// <summary>The part of a texture drawn.</summary>
    public Rectangle Source;

    /// <summary>A centre or a text's position; a triangle's first corner.</summary>
    public Vector2 A;

    public Vector2 B;

    public Vector2 C;

    /// <summary>A radius, roundness or font size.</summary>
    public float F0;

    /// <summary>An outer radius, line thickness or letter spacing.</summary>
    public float F1;

    /// <summary>A start angle.</summary>
    public float F2;

    /// <summary>An end angle.</summary>
    public float F3;

    public int Segments;

    public Raylib_cs.Color Color;

    public Texture2D Texture;

    public Font Font;

    /// <summary>NUL-terminated UTF-8 from <see cref="TextStart"/>; owned by a cache or the draw list's text store.</summary>
    public byte[]? Text;

    public int TextStart;
}
