using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The root of screen widgets. Its rectangle is the whole screen; child layout rectangles are sized in
/// reference pixels and scaled so the layout keeps its proportions at any window size.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280, 800);
    public int sortOrder;

    /// <summary>Text is never drawn smaller than this many screen pixels, however small the window.</summary>
    public float minTextHeight = 14f;

    /// <summary>A label's drawn size in screen pixels: its font size scaled with the layout, at least <see cref="minTextHeight"/>.</summary>
    public float TextHeight(float fontSize, float scale) => Math.Max(minTextHeight, fontSize * scale);

    /// <summary>Reference pixels to screen pixels: the smaller of the two axis ratios.</summary>
    public float ScaleFactor(Vector2 screenSize) =>
        Math.Max(0.01f, Math.Min(screenSize.X / referenceResolution.X, screenSize.Y / referenceResolution.Y));
}
