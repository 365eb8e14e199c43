/*
 * Lays out the open recipe book from the page's screen rectangle, multiplying every distance by
 * the canvas scale. Record first makes sure the cached book, canvas and texts belong to the
 * current scene through Attach, then draws the frame, the title, one DrawRow per entry and the
 * closing hint. DrawRow moves a cursor from left to right and asks the book on each call what may
 * be revealed, so a discovery shows without rebuilding the texts. The text caches run parallel to
 * the book's entries and share their index.
 */
using System.Numerics;
using System.Text;
using Desktop.Feedback;
using Desktop.Rendering;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Guide;
using Raylib_cs;

namespace Desktop.Guide;

/// <summary>
/// Draws the open recipe book's rows inside its page: the ingredients' icons, an arrow, the result's icon,
/// its name and its price. A result not yet made is a dark silhouette without a name; ingredients not yet
/// known are question marks. Every text is made once, when the book is first seen.
/// </summary>
internal sealed class RecipeBookPainter : IScreenOverlay
{
    private const float Icon = 40;

    private static readonly byte[] Title = "Recipes\0"u8.ToArray();
    private static readonly byte[] Plus = "+\0"u8.ToArray();
    private static readonly byte[] Arrow = "\u2192\0"u8.ToArray();
    private static readonly byte[] Unknown = "?\0"u8.ToArray();
    private static readonly byte[] Hidden = "???\0"u8.ToArray();
    private static readonly byte[] Closing = "R or a click closes the book\0"u8.ToArray();
    private static readonly Raylib_cs.Color Ink = new(43, 47, 54, 255);
    private static readonly Raylib_cs.Color Faint = new(43, 47, 54, 150);
    /// <summary>
    /// Used as a tint: raylib multiplies the icon's colours by it, which darkens them into a
    /// silhouette.
    /// </summary>
    private static readonly Raylib_cs.Color Shadow = new(43, 47, 54, 215);
    private static readonly Raylib_cs.Color Price = new(150, 104, 10, 255);
    private static readonly Raylib_cs.Color Disc = new(224, 220, 208, 255);

    private readonly FontSet _fonts;
    private readonly FoodIcons _icons;
    private Scene? _scene;
    private RecipeBook? _book;
    private Canvas? _canvas;
    /// <summary>
    /// Same length and order as the book's entries; Attach replaces both arrays together, and
    /// DrawRow relies on that when it indexes them.
    /// </summary>
    private byte[][] _names = [];
    private byte[][] _prices = [];

    public RecipeBookPainter(FontSet fonts, FoodIcons icons)
    {
        _fonts = fonts;
        _icons = icons;
    }

    public void Record(Scene scene, DrawList list)
    {
        // Attaches again for a new scene or when the number of entries changes, since the caches
        // would otherwise be indexed out of step. A scene found to have no book is not searched
        // again.
        if (!ReferenceEquals(scene, _scene) || (_book is not null && _book.Entries.Count != _names.Length))
        {
            Attach(scene);
        }

        // Nothing is drawn unless the book is open and its page is active with a rectangle to lay
        // out in.
        if (_book is not { IsOpen: true, Page: { ActiveInHierarchy: true } page } || page.GetComponent<RectTransform>() is not { } layout)
        {
            return;
        }

        var screen = scene.ScreenSize;
        var rect = layout.GetScreenRect(screen);
        var scale = _canvas?.ScaleFactor(screen) ?? 1f;
        list.RectangleLines(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Math.Max(2, 3 * scale), Ink);
        DrawText(list, Title, new Vector2(rect.X + (24 * scale), rect.Y + (14 * scale)), 28 * scale, Ink, bold: true);
        var entries = _book.Entries;
        for (var i = 0; i < entries.Count; i++)
        {
            // The first row starts 58 units below the page's top. With a row height of 46 and
            // scale 1.5, row 2 starts (58 + 92) × 1.5 = 225 pixels down.
            var top = rect.Y + ((58 + (i * _book.RowHeight)) * scale);
            DrawRow(list, entries[i], i, rect.X + (24 * scale), top, scale);
        }

        DrawText(list, Closing, new Vector2(rect.X + (24 * scale), rect.Y + rect.Height - (26 * scale)), 16 * scale, Faint, bold: false);
    }

    /// <summary>One row of each kind (known, silhouette, unknown ingredient) into <paramref name="scratch"/>.</summary>
    public void Prime(DrawList scratch, Scene scene)
    {
        // Covers both font weights and both icon tints with fixed values, so it needs no attached
        // book.
        scratch.RectangleLines(new Rectangle(0, 0, 8, 8), 2, Ink);
        DrawText(scratch, Title, Vector2.Zero, 20, Ink, bold: true);
        DrawText(scratch, Title, Vector2.Zero, 20, Ink, bold: false);
        DrawIcon(scratch, null, true, Vector2.Zero, 10);
        DrawIcon(scratch, null, false, Vector2.Zero, 10);
        DrawUnknown(scratch, Vector2.Zero, 10);
    }

    private void DrawRow(DrawList list, RecipeEntry entry, int index, float x, float top, float scale)
    {
        // Many recipes make shorter rows: the icons shrink to leave a gap between rows.
        var size = Math.Min(Icon, _book!.RowHeight - 6) * scale;
        // Texts are placed from the icons' middle, so they stay level with them when a row height
        // of, say, 40 shrinks the icons to 34 units.
        var middle = top + (size / 2);
        var known = _book.ShowsIngredients(entry);
        var cursor = x;
        for (var k = 0; k < entry.Ingredients.Length; k++)
        {
            if (k > 0)
            {
                DrawText(list, Plus, new Vector2(cursor + (4 * scale), middle - (12 * scale)), 24 * scale, Ink, bold: true);
                cursor += 26 * scale;
            }

            var ingredient = entry.Ingredients[k];
            // A missing ingredient gets the question mark too, even when the recipe is known.
            if (known && ingredient is not null)
            {
                DrawIcon(list, ingredient.foodSprite, true, new Vector2(cursor, top), size);
            }
            else
            {
                DrawUnknown(list, new Vector2(cursor, top), size);
            }

            cursor += size;
        }

        DrawText(list, Arrow, new Vector2(cursor + (8 * scale), middle - (13 * scale)), 26 * scale, Ink, bold: true);
        // Reserves 42 units for the arrow, which itself starts 8 units in.
        cursor += 42 * scale;
        var made = _book.IsMade(entry.Result);
        DrawIcon(list, entry.Result.foodSprite, made, new Vector2(cursor, top), size);
        cursor += size + (12 * scale);
        DrawText(list, made ? _names[index] : Hidden, new Vector2(cursor, middle - (11 * scale)), 21 * scale, made ? Ink : Faint, bold: true);
        // Measured from the row's start rather than the cursor, so prices line up in a column
        // however many ingredients come before. The price shows even while the name is hidden.
        DrawText(list, _prices[index], new Vector2(x + (330 * scale), middle - (11 * scale)), 21 * scale, Price, bold: true);
    }

    /// <summary>The food's rendered icon; a silhouette when the food is not yet made.</summary>
    private void DrawIcon(DrawList list, Sprite? sprite, bool made, Vector2 at, float size)
    {
        var centre = at + new Vector2(size / 2);
        list.Circle(centre, size / 2, Disc);
        // Without a texture only the disc remains, which keeps the row's spacing intact.
        if (_icons.TryGet(sprite, out var texture))
        {
            // The negative height makes raylib flip the picture vertically.
            var source = new Rectangle(0, 0, texture.Width, -texture.Height);
            list.Texture(texture, source, new Rectangle(at.X, at.Y, size, size), made ? Raylib_cs.Color.White : Shadow);
        }
    }

    private void DrawUnknown(DrawList list, Vector2 at, float size)
    {
        var centre = at + new Vector2(size / 2);
        list.Circle(centre, size / 2, Disc);
        // Shifts by fixed shares of the size to centre the glyph roughly without measuring: at
        // size 40 the text is 28 high and starts 6.8 left of and 14.4 above the centre.
        DrawText(list, Unknown, centre - new Vector2(size * 0.17f, size * 0.36f), size * 0.7f, Faint, bold: true);
    }

    /// <summary>
    /// Whole pixel positions keep glyphs sharp, and the floor of 14 keeps them legible: the closing
    /// line at scale 0.5 would be 8 but is drawn at 14.
    /// </summary>
    private void DrawText(DrawList list, byte[] text, Vector2 at, float size, Raylib_cs.Color color, bool bold) =>
        list.Text(bold ? _fonts.Bold : _fonts.Regular, text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), Math.Max(14f, size), 0, color);

    private void Attach(Scene scene)
    {
        // Stored before the search, so that a scene without a book still counts as seen.
        _scene = scene;
        _book = scene.FindFirst<RecipeBook>();
        _canvas = scene.FindFirst<Canvas>();
        if (_book is null)
        {
            return;
        }

        var entries = _book.Entries;
        _names = new byte[entries.Count][];
        _prices = new byte[entries.Count][];
        for (var i = 0; i < entries.Count; i++)
        {
            // The added zero ends the string for raylib, as in the constant texts.
            _names[i] = Encoding.UTF8.GetBytes(entries[i].Result.foodName + "\0");
            _prices[i] = Encoding.UTF8.GetBytes(Game.Common.Economy.GetCashValue(entries[i].Result.price) + "\0");
        }
    }
}
