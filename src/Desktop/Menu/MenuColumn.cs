using System.Numerics;
using Engine.UI;

namespace Desktop.Menu;

/// <summary>
/// The layout the menu's pages share: rows of one size in a column, centred, a little below the middle,
/// scaled with the window, on a panel that also holds the page's title.
/// </summary>
internal static class MenuColumn
{
    /// <summary>Row <paramref name="index"/> of <paramref name="count"/>, each <paramref name="size"/> reference pixels with <paramref name="gap"/> between.</summary>
    public static ScreenRect Row(int index, int count, Vector2 size, float gap, Vector2 screen)
    {
        var scale = PauseMenu.Scale(screen);
        var scaled = size * scale;
        var scaledGap = gap * scale;
        var column = (count * scaled.Y) + ((count - 1) * scaledGap);
        var top = ((screen.Y - column) / 2) + (40 * scale);
        return new ScreenRect((screen.X - scaled.X) / 2, top + (index * (scaled.Y + scaledGap)), scaled.X, scaled.Y);
    }

    /// <summary>The panel around the rows, with <paramref name="title"/> reference pixels above them for the title.</summary>
    public static ScreenRect Panel(int count, Vector2 size, float gap, float title, Vector2 screen)
    {
        var scale = PauseMenu.Scale(screen);
        var first = Row(0, count, size, gap, screen);
        var last = Row(count - 1, count, size, gap, screen);
        var margin = 24 * scale;
        var top = first.Y - (title * scale);
        return new ScreenRect(first.X - margin, top, first.Width + (2 * margin), last.Y + last.Height + margin - top);
    }

    /// <summary>The row under <paramref name="point"/>, or null.</summary>
    public static int? RowAt(Vector2 point, int count, Vector2 size, float gap, Vector2 screen)
    {
        for (var i = 0; i < count; i++)
        {
            if (Row(i, count, size, gap, screen).Contains(point))
            {
                return i;
            }
        }

        return null;
    }
}
