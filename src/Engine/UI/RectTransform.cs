using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The layout rectangle of a screen widget: an anchor point in the parent rectangle (0..1 on each axis,
/// y down), an anchored position (offset from the anchor in reference pixels), a size and a pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchor = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 size = new(100, 100);
    /// <summary>Stretches to the parent's width or height (anchored position then insets it).</summary>
    public bool stretchX;
    public bool stretchY;

    public ScreenRect GetScreenRect(Vector2 screenSize)
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        var scale = canvas?.ScaleFactor(screenSize) ?? 1f;
        var parentRect = new ScreenRect(0, 0, screenSize.X, screenSize.Y);
        var parent = Transform.Parent?.SceneObject.GetComponentInParent<RectTransform>();
        if (parent is not null && parent.SceneObject.GetComponent<Canvas>() is null)
        {
            parentRect = parent.GetScreenRect(screenSize);
        }

        var width = stretchX ? parentRect.Width - (2 * anchoredPosition.X * scale) : size.X * scale;
        var height = stretchY ? parentRect.Height - (2 * anchoredPosition.Y * scale) : size.Y * scale;
        var anchorPoint = new Vector2(parentRect.X + (anchor.X * parentRect.Width), parentRect.Y + (anchor.Y * parentRect.Height));
        var offset = new Vector2(stretchX ? 0 : anchoredPosition.X * scale, stretchY ? 0 : anchoredPosition.Y * scale);
        var x = stretchX ? parentRect.X + (anchoredPosition.X * scale) : anchorPoint.X + offset.X - (pivot.X * width);
        var y = stretchY ? parentRect.Y + (anchoredPosition.Y * scale) : anchorPoint.Y + offset.Y - (pivot.Y * height);
        return new ScreenRect(x, y, width, height);
    }
}
