namespace Engine.Rendering;

/// <summary>How a sprite is drawn when it has no image file: a simple vector shape.</summary>
public enum SpriteShape
{
    RoundedRect,
    Circle,
    Rect,
    Coin,
    Icon,
}
