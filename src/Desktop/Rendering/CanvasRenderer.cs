using System.Numerics;
using Desktop.Feedback;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Desktop.Rendering;

/// <summary>
/// Records the screen widgets: first the pictures that follow a 3D object (icons over heads), then every
/// canvas in sort order, its widgets in hierarchy order (later ones on top): images, text labels, and
/// buttons with their hover and pressed look.
/// </summary>
internal sealed class CanvasRenderer
{
    /// <summary>Reference resolution for world-following pictures outside any canvas.</summary>
    private static readonly Vector2 DefaultReference = new(1280, 800);

    private static readonly Engine.Rendering.Color GlowColor = new(1f, 0.84f, 0.3f);

    private readonly SpritePainter _painter;
    private readonly FontSet _fonts;
    private readonly ICanvasLook? _look;
    private readonly LabelTextCache _texts = new();
    private readonly LabelTextCache.TextWidth _measure;
    private Font _measureFont;
    private float _measureSize;
    private readonly List<Canvas> _canvases = new();
    private Vector2 _screen;
    private Canvas? _drawing;
    private Engine.Rendering.Camera? _camera;
    private DrawList _list = new();
    private long _frames;

    public CanvasRenderer(SpritePainter painter, FontSet fonts, ICanvasLook? look = null)
    {
        // Made once: the fitting of a long label measures through it without a new delegate each time.
        _measure = MeasureWidth;
        _painter = painter;
        _fonts = fonts;
        _look = look;
    }

    public LabelTextCache Texts => _texts;

    /// <summary>Records the screen part of the frame into <paramref name="list"/>.</summary>
    public void Record(Scene scene, DrawList list)
    {
        _list = list;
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
            if (canvas is { Enabled: true } && obj.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is null)
            {
                _canvases.Add(canvas);
            }

            var image = obj.GetComponent<Image>();
            if (image is { followWorld: true, Enabled: true } && obj.GetComponentInParent<Canvas>() is null)
            {
                var scale = Math.Min(_screen.X / DefaultReference.X, _screen.Y / DefaultReference.Y);
                DrawFollowing(image, obj.GetComponent<RectTransform>(), scale, WidgetFeedback.None);
            }
        }

        _look?.RecordWorldTexts(list, _camera, _screen, Math.Min(_screen.X / DefaultReference.X, _screen.Y / DefaultReference.Y), scene.Time.TimeSinceStart);

        SortBySortOrder(_canvases);
        foreach (var canvas in _canvases)
        {
            _drawing = canvas;
            DrawTree(canvas.Transform, canvas.ScaleFactor(_screen), WidgetFeedback.None, scene.Time.TimeSinceStart);
        }

        _look?.RecordOverlay(list, _screen, Math.Min(_screen.X / DefaultReference.X, _screen.Y / DefaultReference.Y), scene.Time.TimeSinceStart);

        if (++_frames % 600 == 0)
        {
            _texts.Prune();
        }
    }

    private void DrawTree(Engine.Core.Transform transform, float scale, WidgetFeedback feedback, double now)
    {
        var obj = transform.SceneObject;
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
                feedback = WidgetFeedback.For(button, laidOut).Within(feedback);
            }

            var pulse = 0f;
            var shimmer = -1f;
            var emphasised = _look is not null && _look.Emphasis(obj, now, out pulse, out shimmer);
            if (emphasised)
            {
                feedback = WidgetFeedback.Pulse(laidOut, pulse).Within(feedback);
            }

            var rect = feedback.Apply(laidOut);
            if (emphasised)
            {
                DrawGlow(rect, scale, pulse, now);
            }

            var image = obj.GetComponent<Image>();
            if (image is { Enabled: true })
            {
                if (image.followWorld)
                {
                    DrawFollowing(image, layout, scale, feedback);
                }
                else
                {
                    _painter.Paint(_list, image.sprite, rect, feedback.Tint(image.color), image.fillMethod, image.fillAmount);
                    if (shimmer >= 0)
                    {
                        _painter.PaintSweep(_list, image.sprite, rect, shimmer);
                    }
                }
            }

            var label = obj.GetComponent<TextLabel>();
            if (label is { Enabled: true })
            {
                DrawLabel(label, rect, scale * feedback.Scale);
            }
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawTree(children[i], scale, feedback, now);
        }
    }

    /// <summary>A soft warm halo around a widget that draws the eye, breathing gently, bright while it pulses.</summary>
    private void DrawGlow(ScreenRect rect, float scale, float pulse, double now)
    {
        var breath = 0.5f + (0.5f * MathF.Sin((float)(now % 3600.0) * 3f));
        var alpha = 0.32f + (0.25f * breath) + (0.45f * pulse);
        var spread = (5f + (3f * breath) + (10f * pulse)) * scale;
        for (var ring = 3; ring >= 1; ring--)
        {
            var grow = spread * ring / 3f;
            var r = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + (2 * grow), rect.Height + (2 * grow));
            var a = alpha * (1.2f - (ring * 0.3f));
            _list.RoundedRectangleLines(r, 0.45f, 10, Math.Max(1.5f, spread / 3f), Colors.ToRaylib(Colors.WithAlpha(GlowColor, a)));
        }
    }

    /// <summary>
    /// Runs the drawing paths that only some frames take (a glow, a countdown, a payment, every sprite
    /// shape and fill) once into <paramref name="scratch"/>, which is then thrown away. The first run of a
    /// method costs the runtime a few bytes once; primed at start, that is not charged to the frame where
    /// such a thing first appears.
    /// </summary>
    public void Prime(DrawList scratch)
    {
        _list = scratch;
        var rect = new ScreenRect(0, 0, 64, 64);
        DrawGlow(rect, 1, 0.5f, 0);
        _look?.Prime(scratch);
        var sprite = new Sprite { outline = Engine.Rendering.Color.Black, glyph = "$" };
        foreach (var shape in Enum.GetValues<SpriteShape>())
        {
            sprite.shape = shape;
            foreach (var fill in Enum.GetValues<FillMethod>())
            {
                _painter.Paint(scratch, sprite, rect, Engine.Rendering.Color.White, fill, 0.5f);
            }

            _painter.PaintSweep(scratch, sprite, rect, 0.5f);
        }

        sprite.shape = SpriteShape.Icon;
        foreach (var primitive in Enum.GetValues<PrimitiveShape>())
        {
            sprite.iconPrimitive = primitive;
            _painter.Paint(scratch, sprite, rect, Engine.Rendering.Color.White, FillMethod.None, 1);
        }

        _painter.Paint(scratch, null, rect, Engine.Rendering.Color.White, FillMethod.Horizontal, 0.5f);
        scratch.Clear();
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
        var rect = new ScreenRect(point.X + offset.X - (size.X / 2), point.Y + offset.Y - (size.Y / 2), size.X, size.Y);
        _painter.Paint(_list, image.sprite, feedback.Apply(rect), feedback.Tint(image.color), image.fillMethod, image.fillAmount);
    }

    private unsafe void DrawLabel(TextLabel label, ScreenRect rect, float scale)
    {
        if (label.Chars.IsEmpty || label.color.A <= 0.002f)
        {
            return;
        }

        var bytes = _texts.Get(label);
        var font = label.bold ? _fonts.Bold : _fonts.Regular;
        var size = _drawing?.TextHeight(label.fontSize, scale) ?? Math.Max(6f, label.fontSize * scale);
        Vector2 measured;
        fixed (byte* text = bytes)
        {
            measured = Raylib.MeasureTextEx(font, (sbyte*)text, size, 0);
        }

        if (label.alignment == TextAlign.Left && measured.X > rect.Width + 0.5f)
        {
            // A left-aligned line too long for its box (a goal's title in a small window) is cut with "…".
            _measureFont = font;
            _measureSize = size;
            bytes = _texts.GetFitted(label, rect.Width, size, _measure);
            fixed (byte* text = bytes)
            {
                measured = Raylib.MeasureTextEx(font, (sbyte*)text, size, 0);
            }
        }

        var x = label.alignment switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - measured.X,
            _ => rect.X + ((rect.Width - measured.X) / 2),
        };
        var position = new Vector2(MathF.Round(x), MathF.Round(rect.Y + ((rect.Height - measured.Y) / 2)));
        if (label.shadow.A > 0.002f)
        {
            var drop = MathF.Max(1f, MathF.Round(size * 0.06f));
            _list.Text(font, bytes, position + new Vector2(0, drop), size, 0, Colors.ToRaylib(label.shadow));
        }

        // Text keeps its colour on a pressed button: white text gone grey reads as disabled.
        _list.Text(font, bytes, position, size, 0, Colors.ToRaylib(label.color));
    }

    private unsafe float MeasureWidth(byte[] text)
    {
        fixed (byte* bytes = text)
        {
            return Raylib.MeasureTextEx(_measureFont, (sbyte*)bytes, _measureSize, 0).X;
        }
    }

    /// <summary>Insertion sort: stable (equal sort orders keep scene order) and free of allocations.</summary>
    private static void SortBySortOrder(List<Canvas> canvases)
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var current = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].sortOrder > current.sortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = current;
        }
    }
}
