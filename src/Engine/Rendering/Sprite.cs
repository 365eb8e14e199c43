namespace Engine.Rendering;

/// <summary>
/// A 2D picture for screen images and order icons: an image file under content/ when given,
/// otherwise a vector shape in a colour, optionally with a glyph (a short text drawn on it).
/// </summary>
public sealed class Sprite : Asset
{
    public string file = "";
    public SpriteShape shape = SpriteShape.RoundedRect;
    public Color color = Color.White;
    public Color outline = Color.Clear;
    public string glyph = "";
    public Color glyphColor = Color.Black;
    /// <summary>A food look to draw as the picture (an icon of a 3D food), by primitive and colours.</summary>
    public PrimitiveShape iconPrimitive = PrimitiveShape.None;
    public Color iconColor = Color.White;
    public Color iconAccent = Color.White;
}
