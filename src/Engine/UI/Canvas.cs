using System.Numerics;

namespace Engine;

/// <summary>
/// The root of screen widgets. Its rectangle is the whole screen; child layout rectangles are sized in
/// reference pixels and scaled so the layout keeps its proportions at any window size.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1280, 800);
    public int sortOrder;

    /// <summary>Reference pixels to screen pixels: the smaller of the two axis ratios.</summary>
    public float ScaleFactor(Vector2 screenSize) =>
        Math.Max(0.01f, Math.Min(screenSize.X / referenceResolution.X, screenSize.Y / referenceResolution.Y));
}
