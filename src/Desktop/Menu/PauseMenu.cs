using System.Numerics;
using Engine.UI;

namespace Desktop.Menu;

/// <summary>
/// The pause menu's state: open or not, which entry is chosen, and where the entries lie on a screen.
/// Esc or P opens and closes it; the arrow keys move the choice and Enter or Space takes it; the mouse
/// chooses by pointing and takes by clicking. What an entry does is the window's business.
/// </summary>
internal sealed class PauseMenu
{
    public const int Count = 8;

    /// <summary>An entry's size in the reference pixels of a 1280×800 window.</summary>
    public static readonly Vector2 EntrySize = new(340, 58);

    public const float Gap = 14;

    /// <summary>No text of the menu is drawn smaller than this, in pixels.</summary>
    public const float LeastTextSize = 14;

    private Vector2? _lastPointer;

    public bool IsOpen { get; private set; }

    public MenuItem Selected { get; private set; }

    /// <summary>Opens on Resume; where the pointer is now does not count as pointing.</summary>
    public void Open(Vector2? pointer = null)
    {
        IsOpen = true;
        Selected = MenuItem.Resume;
        _lastPointer = pointer;
    }

    public void Close() => IsOpen = false;

    public void Move(int by) => Selected = (MenuItem)(((int)Selected + by + Count) % Count);

    /// <summary>The chosen entry after one frame of the player's hands, and the entry taken this frame, if any.</summary>
    public MenuItem? Handle(bool up, bool down, bool take, Vector2? pointer, bool clicked, Vector2 screen)
    {
        if (up)
        {
            Move(-1);
        }

        if (down)
        {
            Move(1);
        }

        // Pointing chooses when the pointer moves, so a still pointer does not undo the arrow keys.
        var moved = pointer != _lastPointer;
        _lastPointer = pointer;
        if (pointer is { } at && EntryAt(at, screen) is { } pointed)
        {
            if (moved)
            {
                Selected = pointed;
            }

            if (clicked)
            {
                Selected = pointed;
                return pointed;
            }
        }

        return take ? Selected : null;
    }

    /// <summary>How much the menu is scaled on a window of this size (1 at 1280×800).</summary>
    public static float Scale(Vector2 screen) => Math.Max(0.4f, Math.Min(screen.X / 1280f, screen.Y / 800f));

    /// <summary>A text's size on this screen, drawn <paramref name="reference"/> pixels tall on a 1280×800 window.</summary>
    public static float TextSize(float reference, Vector2 screen) => Math.Max(LeastTextSize, reference * Scale(screen));

    /// <summary>
    /// The panel behind the title, its hint and the entries, so that whatever lies under the menu (the
    /// recipe book, the guide's hint) does not show through between them.
    /// </summary>
    public static ScreenRect Panel(Vector2 screen) => MenuColumn.Panel(Count, EntrySize, Gap, 130, screen);

    /// <summary>Where <paramref name="item"/> lies on the screen: entries in a column, centred, a little below the middle.</summary>
    public static ScreenRect Rect(MenuItem item, Vector2 screen) => MenuColumn.Row((int)item, Count, EntrySize, Gap, screen);

    public static MenuItem? EntryAt(Vector2 point, Vector2 screen) =>
        MenuColumn.RowAt(point, Count, EntrySize, Gap, screen) is { } row ? (MenuItem)row : null;
}
