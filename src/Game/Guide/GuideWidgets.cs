using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Guide;

/// <summary>The few screen widgets the guide and the recipe book put on the canvas, made in code so the scene file stays as it is.</summary>
internal static class GuideWidgets
{
    public static readonly Sprite Panel = new() { shape = SpriteShape.RoundedRect, color = new Color(0.17f, 0.18f, 0.21f, 0.9f) };

    public static readonly Sprite Page = new() { shape = SpriteShape.Rect, color = new Color(0.98f, 0.96f, 0.9f) };

    /// <summary>A rectangle anchored at <paramref name="anchor"/> of its parent, with an optional picture.</summary>
    public static SceneObject Box(Scene scene, Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, Sprite? sprite, bool takesPresses)
    {
        var obj = scene.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.anchor = anchor;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.size = size;
        if (sprite is not null)
        {
            var image = obj.AddComponent<Image>();
            image.sprite = sprite;
            image.raycastTarget = takesPresses;
        }

        return obj;
    }

    /// <summary>A line of text filling <paramref name="parent"/>.</summary>
    public static TextLabel Label(Scene scene, SceneObject parent, string text, float fontSize, Color color, bool bold)
    {
        var obj = scene.CreateObject(parent.Name + " Text", parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.stretchX = true;
        rect.stretchY = true;
        rect.anchoredPosition = new Vector2(8, 0);
        var label = obj.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        label.bold = bold;
        return label;
    }

    /// <summary>A clickable box calling <paramref name="method"/> on <paramref name="target"/>.</summary>
    public static Button Clickable(SceneObject obj, Component target, string method)
    {
        var button = obj.AddComponent<Button>();
        button.target = target;
        button.method = method;
        return button;
    }
}
