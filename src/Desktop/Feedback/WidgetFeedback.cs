using System.Numerics;
using Desktop.Rendering;
using Engine.UI;

namespace Desktop.Feedback;

/// <summary>
/// A button's hover and press look, handed down to everything drawn inside it: a scale (as p × Scale +
/// Offset, so nested buttons compose) and a brightness factor.
/// </summary>
internal readonly record struct WidgetFeedback(float Scale, Vector2 Offset, float Brightness)
{
    public static readonly WidgetFeedback None = new(1f, Vector2.Zero, 1f);

    public const float HoverScale = 1.03f;
    public const float HoverBrightness = 1.08f;
    public const float PressedScale = 0.94f;
    public const float PressedBrightness = 0.82f;

    /// <summary>The look of <paramref name="button"/>, scaled about the centre of its own rectangle.</summary>
    public static WidgetFeedback For(Button button, ScreenRect rect) =>
        For(button.interactable, button.IsPressed, button.IsHovered, rect);

    public static WidgetFeedback For(bool interactable, bool pressed, bool hovered, ScreenRect rect)
    {
        if (!interactable)
        {
            return None;
        }

        if (pressed)
        {
            return About(rect.Center, PressedScale, PressedBrightness);
        }

        return hovered ? About(rect.Center, HoverScale, HoverBrightness) : None;
    }

    /// <summary>
    /// A button that just became affordable: it swells and settles back as <paramref name="pulse"/> runs
    /// from 1 to 0, brighter at first.
    /// </summary>
    public static WidgetFeedback Pulse(ScreenRect rect, float pulse)
    {
        if (pulse <= 0)
        {
            return None;
        }

        var k = 1f - pulse;
        return About(rect.Center, 1f + (0.09f * MathF.Sin(k * MathF.PI) * pulse), 1f + (0.25f * pulse));
    }

    private static WidgetFeedback About(Vector2 pivot, float scale, float brightness) =>
        new(scale, pivot * (1 - scale), brightness);

    /// <summary>This feedback inside an outer one (a button in a pressed panel): this first, then the outer.</summary>
    public WidgetFeedback Within(WidgetFeedback outer) =>
        new(Scale * outer.Scale, (Offset * outer.Scale) + outer.Offset, Brightness * outer.Brightness);

    public Vector2 Apply(Vector2 p) => (p * Scale) + Offset;

    public ScreenRect Apply(ScreenRect r)
    {
        var min = Apply(new Vector2(r.X, r.Y));
        return new ScreenRect(min.X, min.Y, r.Width * Scale, r.Height * Scale);
    }

    public Engine.Rendering.Color Tint(Engine.Rendering.Color c) => Brightness == 1f ? c : Colors.Shade(c, Brightness);
}
