using System.Numerics;
using Engine.UI;

namespace Desktop.Menu;

/// <summary>
/// The question before a new game: Cancel (chosen when it opens, so a stray Enter loses nothing) or
/// "Start over". Left, right, up and down move between the two, Enter or Space takes one, Esc cancels;
/// the mouse points and clicks.
/// </summary>
internal sealed class NewGamePage
{
    /// <summary>A button's size in the reference pixels of a 1280×800 window.</summary>
    public static readonly Vector2 ButtonSize = new(240, 58);

    private Vector2? _lastPointer;

    public bool IsOpen { get; private set; }

    /// <summary>True when "Start over" is chosen, false on Cancel.</summary>
    public bool ConfirmChosen { get; private set; }

    public void Open(Vector2? pointer = null)
    {
        IsOpen = true;
        ConfirmChosen = false;
        _lastPointer = pointer;
    }

    public void Close() => IsOpen = false;

    /// <summary>One frame: true when "Start over" was taken, false when Cancel was, null while neither.</summary>
    public bool? Handle(in MenuHands hands, Vector2 screen)
    {
        if (hands.Left || hands.Right || hands.Up || hands.Down)
        {
            ConfirmChosen = !ConfirmChosen;
        }

        var moved = hands.Pointer != _lastPointer;
        _lastPointer = hands.Pointer;
        if (hands.Pointer is { } at)
        {
            bool? pointed = Button(false, screen).Contains(at) ? false : Button(true, screen).Contains(at) ? true : null;
            if (pointed is { } confirm)
            {
                if (moved || hands.Pressed)
                {
                    ConfirmChosen = confirm;
                }

                if (hands.Pressed)
                {
                    return confirm;
                }
            }
        }

        return hands.Take ? ConfirmChosen : null;
    }

    public static ScreenRect Panel(Vector2 screen)
    {
        var scale = PauseMenu.Scale(screen);
        var width = 620 * scale;
        var height = 300 * scale;
        return new ScreenRect((screen.X - width) / 2, (screen.Y - height) / 2, width, height);
    }

    /// <summary>Cancel on the left, "Start over" on the right, along the panel's bottom.</summary>
    public static ScreenRect Button(bool confirm, Vector2 screen)
    {
        var scale = PauseMenu.Scale(screen);
        var panel = Panel(screen);
        var size = ButtonSize * scale;
        var gap = 24 * scale;
        var left = panel.Center.X - size.X - (gap / 2);
        return new ScreenRect(confirm ? left + size.X + gap : left, panel.Y + panel.Height - size.Y - (28 * scale), size.X, size.Y);
    }
}
