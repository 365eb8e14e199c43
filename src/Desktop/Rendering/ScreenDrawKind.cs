namespace Desktop.Rendering;

/// <summary>The raylib 2D call a recorded screen draw stands for.</summary>
internal enum ScreenDrawKind : byte
{
    Rectangle,
    RectangleLines,
    RoundedRectangle,
    RoundedRectangleLines,
    Circle,
    Ring,
    CircleSector,
    Triangle,
    Ellipse,
    Texture,
    Text,
    Scissor,
    EndScissor,
}
