/*
 * Turns one sprite request into draw-list commands. Paint settles the colour and how much of the
 * rectangle is filled, then either records a pie, a plain rectangle, or hands over to PaintSprite,
 * which tries the sprite's picture file first and falls back to its vector shape and glyph.
 * PaintSweep is a separate pass, meant to be recorded after the sprite it lights up. File textures
 * are loaded on first use, so the raylib window must be open by then, and they stay cached until
 * Dispose; pictures given through SetPicture are only borrowed.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using EngineColor = Engine.Rendering.Color;
using RlImage = Raylib_cs.Image;

namespace Desktop.Rendering;

/// <summary>
/// Paints a sprite into a screen rectangle (recorded into a frame's draw list): its picture file when it has one, otherwise its vector shape
/// (rounded rectangle, circle, rectangle, coin, or a small picture of a food), with fills for countdowns
/// and bars.
/// </summary>
internal sealed class SpritePainter : IDisposable
{
    /// <summary>
    /// Shared by the fill, the outline and the sweep, so their rounded corners coincide.
    /// </summary>
    private const float Roundness = 0.45f;
    private const int Segments = 10;

    private readonly FontSet _fonts;
    private readonly Engine.Core.Log _log;
    private readonly string _contentRoot;
    /// <summary>
    /// Textures by file name, owned here. A failed load is stored too, as a default texture with Id
    /// 0.
    /// </summary>
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by sprite instance, so two sprites with equal contents can hold different pictures.
    /// Read only for the Icon shape, and only when no picture file was drawn.
    /// </summary>
    private readonly Dictionary<Sprite, (Texture2D Texture, bool Flipped)> _pictures = new(ReferenceEqualityComparer.Instance);

    public SpritePainter(FontSet fonts, Engine.Core.Log log, string contentRoot)
    {
        _fonts = fonts;
        _log = log;
        _contentRoot = contentRoot;
    }

    /// <summary>
    /// Draws <paramref name="texture"/> (owned by the caller) in place of <paramref name="sprite"/>'s vector
    /// picture, over the sprite's own background; <paramref name="flipped"/> for a render texture, stored upside down.
    /// </summary>
    public void SetPicture(Sprite sprite, Texture2D texture, bool flipped) => _pictures[sprite] = (texture, flipped);

    public void Paint(DrawList list, Sprite? sprite, ScreenRect rect, EngineColor tint, FillMethod fill, float amount)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || tint.A <= 0.002f)
        {
            return;
        }

        // Without a fill method the amount is ignored and the whole sprite is drawn; otherwise
        // zero or less draws nothing.
        amount = fill == FillMethod.None ? 1 : Math.Clamp(amount, 0, 1);
        if (amount <= 0)
        {
            return;
        }

        // With no sprite the tint alone is the colour.
        var color = sprite is null ? tint : Colors.Multiply(sprite.color, tint);
        if (fill == FillMethod.Radial)
        {
            // A pie from twelve o'clock, clockwise: a countdown reads at a glance whatever the sprite.
            var centre = rect.Center;
            var radius = Math.Min(rect.Width, rect.Height) / 2;
            // Angles grow clockwise because y points down, and -90 is straight up: an amount of
            // 0.25 spans -90 to 0, the upper right quarter.
            list.CircleSector(centre, radius, -90, -90 + (360 * amount), 48, Colors.ToRaylib(color));
            return;
        }

        // A full bar needs no clipping, so the scissor is recorded only for a partial one.
        var clipped = fill is FillMethod.Horizontal or FillMethod.Vertical && amount < 1;
        if (clipped)
        {
            // Horizontal keeps the left part, vertical the bottom part. With Y 100, height 40 and
            // amount 0.25, the vertical clip starts at 130 and is 10 high, so the bar rises from
            // the bottom.
            var clip = fill == FillMethod.Horizontal
                ? new ScreenRect(rect.X, rect.Y, rect.Width * amount, rect.Height)
                : new ScreenRect(rect.X, rect.Y + (rect.Height * (1 - amount)), rect.Width, rect.Height * amount);
            list.Scissor((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        }

        if (sprite is null)
        {
            list.Rectangle(ToRect(rect), Colors.ToRaylib(color));
        }
        else
        {
            PaintSprite(list, sprite, rect, tint, color);
        }

        if (clipped)
        {
            // Closes the scissor opened above; left open, it would also cut whatever is recorded
            // next.
            list.EndScissor();
        }
    }

    /// <summary>
    /// A band of light crossing the sprite's shape from left to right as <paramref name="k"/> runs from 0 to 1:
    /// the shape drawn again in translucent white through a narrow moving window.
    /// </summary>
    public void PaintSweep(DrawList list, Sprite? sprite, ScreenRect rect, float k)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || k < 0 || k > 1)
        {
            return;
        }

        // The band starts just outside the left edge and ends just outside the right one. For a
        // width of 100 it is 20 wide, and its left side runs from -20 at k = 0 to 100 at k = 1,
        // relative to the rectangle.
        var band = rect.Width * 0.2f;
        var x = rect.X - band + ((rect.Width + band) * k);

        // Brightest in the middle of its run, gone at the edges; soft-edged: thin strips brighter toward the band's middle.
        var peak = 0.3f * MathF.Sin(k * MathF.PI);
        const int Strips = 8;
        for (var i = 0; i < Strips; i++)
        {
            // Whole pixels that meet exactly, so neighbouring strips never overlap.
            var left = (int)MathF.Round(Math.Max(rect.X, x + (band * i / Strips)));
            var right = (int)MathF.Round(Math.Min(rect.X + rect.Width, x + (band * (i + 1) / Strips)));
            // Strips wholly outside the rectangle, or rounded down to no width, are skipped.
            if (right <= left)
            {
                continue;
            }

            // Sampled at the strip's middle, 0.0625 for the first of eight, so even the outermost
            // strips keep a little light.
            var across = (i + 0.5f) / Strips;
            var white = Colors.ToRaylib(Colors.WithAlpha(EngineColor.White, peak * MathF.Sin(across * MathF.PI)));
            list.Scissor(left, (int)MathF.Floor(rect.Y), right - left, (int)MathF.Ceiling(rect.Height));
            if (sprite is { shape: SpriteShape.Rect })
            {
                list.Rectangle(ToRect(rect), white);
            }
            else
            {
                list.RoundedRectangle(ToRect(rect), Roundness, Segments, white);
            }

            list.EndScissor();
        }
    }

    /// <summary>
    /// Takes both colours: color already holds the sprite's own colour times the tint, while
    /// pictures, outline, icon and glyph start from the tint alone.
    /// </summary>
    private void PaintSprite(DrawList list, Sprite sprite, ScreenRect rect, EngineColor tint, EngineColor color)
    {
        // A loaded file replaces everything below: no outline or glyph is drawn, and the sprite's
        // own colour is not applied.
        if (sprite.file.Length > 0 && TryTexture(sprite.file, out var texture))
        {
            var source = new Rectangle(0, 0, texture.Width, texture.Height);
            list.Texture(texture, source, ToRect(rect), Colors.ToRaylib(tint));
            return;
        }

        var outline = Colors.Multiply(sprite.outline, tint);
        var r = ToRect(rect);
        var centre = rect.Center;
        var radius = Math.Min(rect.Width, rect.Height) / 2;
        switch (sprite.shape)
        {
            case SpriteShape.Rect:
                list.Rectangle(r, Colors.ToRaylib(color));
                if (outline.A > 0)
                {
                    list.RectangleLines(r, Math.Max(1, radius * 0.08f), Colors.ToRaylib(outline));
                }

                break;
            case SpriteShape.Circle:
                list.Circle(centre, radius, Colors.ToRaylib(color));
                if (outline.A > 0)
                {
                    list.Ring(centre, radius * 0.9f, radius, 0, 360, 48, Colors.ToRaylib(outline));
                }

                break;
            case SpriteShape.Coin:
                PaintCoin(list, centre, radius, color, outline);
                break;
            case SpriteShape.Icon:
                // An all but transparent background is left out, so an icon can stand without a
                // disc.
                if (color.A > 0.01f)
                {
                    list.Circle(centre, radius, Colors.ToRaylib(color));
                }

                if (outline.A > 0)
                {
                    list.Ring(centre, radius * 0.92f, radius, 0, 360, 48, Colors.ToRaylib(outline));
                }

                if (_pictures.TryGetValue(sprite, out var picture))
                {
                    var t = picture.Texture;
                    // A negative source height makes raylib sample the texture upside down, which
                    // turns a render texture upright.
                    var source = new Rectangle(0, 0, t.Width, picture.Flipped ? -t.Height : t.Height);
                    list.Texture(t, source, r, Colors.ToRaylib(tint));
                }
                else
                {
                    FoodPicture.Paint(list, sprite.iconPrimitive, centre, radius * 0.72f, Colors.Multiply(sprite.iconColor, tint), Colors.Multiply(sprite.iconAccent, tint));
                }

                break;
            default:
                list.RoundedRectangle(r, Roundness, Segments, Colors.ToRaylib(color));
                if (outline.A > 0)
                {
                    list.RoundedRectangleLines(r, Roundness, Segments, Math.Max(1.5f, radius * 0.06f), Colors.ToRaylib(outline));
                }

                break;
        }

        // Recorded last so that it lies on top of the shape.
        if (sprite.glyph.Length > 0)
        {
            PaintGlyph(list, sprite.glyph, centre, radius, Colors.Multiply(sprite.glyphColor, tint));
        }
    }

    private static void PaintCoin(DrawList list, Vector2 centre, float radius, EngineColor color, EngineColor outline)
    {
        // Without a visible outline colour, the rim is a shade of the coin's own colour.
        var rim = outline.A > 0 ? outline : Colors.Shade(color, 0.72f);
        list.Circle(centre, radius, Colors.ToRaylib(rim));
        // Covers all but the outer 18% of the rim disc: at radius 50 the face reaches 41, leaving
        // a rim 9 wide.
        list.Circle(centre, radius * 0.82f, Colors.ToRaylib(color));
        list.Ring(centre, radius * 0.62f, radius * 0.68f, 0, 360, 40, Colors.ToRaylib(Colors.Shade(color, 0.85f)));
        // A glint at the upper left.
        list.CircleSector(centre, radius * 0.8f, 200, 250, 12, Colors.ToRaylib(Colors.WithAlpha(EngineColor.White, 0.35f * color.A)));
    }

    private unsafe void PaintGlyph(DrawList list, string glyph, Vector2 centre, float radius, EngineColor color)
    {
        var font = _fonts.Bold;
        var size = radius * 1.15f;
        // The text goes into the list's storage first, so measuring and drawing read the same
        // bytes from the same offset.
        var start = list.Store(glyph, out var bytes);
        Vector2 measured;
        // Pinned so the garbage collector cannot move the bytes while native code reads them.
        fixed (byte* text = bytes)
        {
            measured = Raylib.MeasureTextEx(font, (sbyte*)(text + start), size, 0);
        }

        // Centred by the measured size, then rounded to whole pixels to keep the letters sharp.
        var position = new Vector2(MathF.Round(centre.X - (measured.X / 2)), MathF.Round(centre.Y - (measured.Y / 2)));
        list.Text(font, bytes, start, position, size, 0, Colors.ToRaylib(color));
    }

    private bool TryTexture(string file, out Texture2D texture)
    {
        // Only the first request for a name touches the disk; later ones, after a failure too, are
        // answered from the cache, so the warning is logged once per name.
        if (!_textures.TryGetValue(file, out texture))
        {
            var path = Path.IsPathRooted(file) ? file : Path.Combine(_contentRoot, file);
            texture = default;
            if (File.Exists(path))
            {
                RlImage image = Raylib.LoadImage(path);
                if (image.Width > 0)
                {
                    texture = Raylib.LoadTextureFromImage(image);
                    // Trilinear filtering blends between mipmap levels, so they are generated
                    // before it is set.
                    Raylib.GenTextureMipmaps(ref texture);
                    Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                }

                // The pixels in main memory are no longer needed once uploaded.
                Raylib.UnloadImage(image);
            }

            if (texture.Id == 0)
            {
                _log.Warning($"Sprite picture '{file}' could not be loaded; drawing its shape instead");
            }

            _textures[file] = texture;
        }

        return texture.Id != 0;
    }

    private static Rectangle ToRect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Must run while the window's graphics context still exists. Textures from SetPicture are left
    /// to their owner, and failed entries have nothing to unload.
    /// </summary>
    public void Dispose()
    {
        foreach (var texture in _textures.Values)
        {
            if (texture.Id != 0)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        _textures.Clear();
    }
}
