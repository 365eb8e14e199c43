/*
 * Turns one scene into paint calls per Draw. Draw stores the screen size and camera in fields that
 * the helpers read, then walks the objects once, painting world-following pictures found outside a
 * canvas and collecting the outermost canvases. After sorting, DrawTree recurses through each
 * canvas, handing the canvas scale and the button feedback down from parent to child. Boxes and
 * pictures go to the SpritePainter, while text goes straight to Raylib from bytes held in the
 * label cache.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using Image = Engine.Image;

namespace Desktop;

/// <summary>
/// Draws the screen widgets: first the pictures that follow a 3D object (icons over heads), then every
/// canvas in sort order, its widgets in hierarchy order (later ones on top): images, text labels, and
/// buttons with their hover and pressed look.
/// </summary>
internal sealed class CanvasRenderer
{
    /// <summary>Reference resolution for world-following pictures outside any canvas.</summary>
    private static readonly Vector2 DefaultReference = new(1280, 800);

    private readonly SpritePainter _painter;
    private readonly FontSet _fonts;
    private readonly LabelTextCache _texts = new();
    /// <summary>
    /// Cleared and refilled by each Draw, so its storage is reused from frame to frame.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    private Vector2 _screen;
    private Engine.Camera? _camera;
    private long _frames;

    public CanvasRenderer(SpritePainter painter, FontSet fonts)
    {
        _painter = painter;
        _fonts = fonts;
    }

    public LabelTextCache Texts => _texts;

    public void Draw(Scene scene)
    {
        _screen = scene.ScreenSize;
        _camera = scene.MainCamera;
        _canvases.Clear();
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                continue;
            }

            var canvas = obj.GetComponent<Canvas>();
            // A canvas inside another is not collected, because the outer one's DrawTree already
            // reaches it and it would be drawn twice. The search starts at the parent so that a
            // canvas does not find itself.
            if (canvas is { Enabled: true } && obj.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null)
            {
                _canvases.Add(canvas);
            }

            var image = obj.GetComponent<Image>();
            if (image is { followWorld: true, Enabled: true } && obj.GetComponentInParent<Canvas>() is null)
            {
                // The smaller ratio lets the picture fit both ways: a 2560 by 1200 screen gives
                // min(2, 1.5) = 1.5, so a 54-wide icon is drawn 81 wide.
                var scale = Math.Min(_screen.X / DefaultReference.X, _screen.Y / DefaultReference.Y);
                DrawFollowing(image, obj.GetComponent<RectTransform>(), scale, WidgetFeedback.None);
            }
        }

        SortBySortOrder(_canvases);
        foreach (var canvas in _canvases)
        {
            DrawTree(canvas.Transform, canvas.ScaleFactor(_screen), WidgetFeedback.None);
        }

        if (++_frames % 600 == 0)
        {
            _texts.Prune();
        }
    }

    private void DrawTree(Engine.Transform transform, float scale, WidgetFeedback feedback)
    {
        var obj = transform.SceneObject;
        // ActiveSelf is enough here: Draw checked the root's ancestors, and this return cuts off
        // the whole subtree of an inactive object.
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        var layout = obj.GetComponent<RectTransform>();
        if (layout is not null && layout.Enabled)
        {
            var laidOut = layout.GetScreenRect(_screen);
            var button = obj.GetComponent<Button>();
            if (button is { Enabled: true })
            {
                // Replaces the parameter, so the button's own image, its label and its children
                // share the look. For gets the laid-out rectangle, before any feedback changes it.
                feedback = WidgetFeedback.For(button, laidOut).Within(feedback);
            }

            var rect = feedback.Apply(laidOut);

            var image = obj.GetComponent<Image>();
            if (image is { Enabled: true })
            {
                if (image.followWorld)
                {
                    DrawFollowing(image, layout, scale, feedback);
                }
                else
                {
                    _painter.Paint(image.sprite, rect, feedback.Tint(image.color), image.fillMethod, image.fillAmount);
                }
            }

            var label = obj.GetComponent<TextLabel>();
            if (label is { Enabled: true })
            {
                // Apply changes only the rectangle, so the font size needs the feedback's scale as
                // well.
                DrawLabel(label, rect, scale * feedback.Scale, feedback);
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // Children get the plain scale, since feedback carries its own; passing the product
            // would apply it twice.
            DrawTree(children[i], scale, feedback);
        }
    }

    /// <summary>A picture centred on the screen point of its object's world position, shifted by its anchored position.</summary>
    private void DrawFollowing(Image image, RectTransform? layout, float scale, WidgetFeedback feedback)
    {
        if (_camera is null || !_camera.WorldToScreenPoint(image.Transform.Position, _screen, out var point))
        {
            return;
        }

        var size = (layout?.size ?? new Vector2(64, 64)) * scale;
        var offset = (layout?.anchoredPosition ?? Vector2.Zero) * scale;
        // Moves from the centre to the top-left corner: point (400, 300) with a 54 by 54 size and
        // no offset starts at (373, 273).
        var rect = new ScreenRect(point.X + offset.X - (size.X / 2), point.Y + offset.Y - (size.Y / 2), size.X, size.Y);
        _painter.Paint(image.sprite, feedback.Apply(rect), feedback.Tint(image.color), image.fillMethod, image.fillAmount);
    }

    private unsafe void DrawLabel(TextLabel label, ScreenRect rect, float scale, WidgetFeedback feedback)
    {
        if (label.text.Length == 0 || label.color.A <= 0.002f)
        {
            return;
        }

        var bytes = _texts.Get(label);
        var font = label.bold ? _fonts.Bold : _fonts.Regular;
        var size = Math.Max(6f, label.fontSize * scale);
        // Pins the array so the garbage collector cannot move it while Raylib holds the pointer.
        // Raylib reads up to a zero byte, so the cached text must end in one.
        fixed (byte* text = bytes)
        {
            var measured = Raylib.MeasureTextEx(font, (sbyte*)text, size, 0);
            var x = label.alignment switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - measured.X,
                _ => rect.X + ((rect.Width - measured.X) / 2),
            };
            var position = new Vector2(MathF.Round(x), MathF.Round(rect.Y + ((rect.Height - measured.Y) / 2)));
            if (label.shadow.A > 0.002f)
            {
                // The shadow falls 6% of the font size, at least one pixel: size 30 gives 1.8,
                // rounded to 2. It is drawn first so that the text covers it.
                var drop = MathF.Max(1f, MathF.Round(size * 0.06f));
                Raylib.DrawTextEx(font, (sbyte*)text, position + new Vector2(0, drop), size, 0, Colors.ToRaylib(label.shadow));
            }

            Raylib.DrawTextEx(font, (sbyte*)text, position, size, 0, Colors.ToRaylib(feedback.Tint(label.color)));
        }
    }

    /// <summary>Insertion sort: stable (equal sort orders keep scene order) and free of allocations.</summary>
    private static void SortBySortOrder(List<Canvas> canvases)
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var current = canvases[i];
            var j = i - 1;
            // The strict comparison keeps equal orders in place: in 0, 5, 0 the last 0 passes the
            // 5 and stops behind the first 0.
            while (j >= 0 && canvases[j].sortOrder > current.sortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = current;
        }
    }
}
