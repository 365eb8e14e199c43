using Engine.Input;
using Raylib_cs;

namespace Desktop.Hosting.Input;

/// <summary>
/// Turns the window's mouse and keys into the engine's input: the left button is finger 0 (press, a move
/// every frame while held, release) and the pointer drives button hover. raylib's desktop build has no
/// multitouch, so further fingers come only from the engine's injectable input.
/// </summary>
public static class InputMapper
{
    public const int MouseFinger = 0;

    // raylib's own queue of keys that went down holds this many a frame.
    private const int MaxQueuedKeys = 16;

    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys =
    [
        (KeyboardKey.S, Key.S),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.R, Key.R),
    ];

    public static void Feed(TouchInput input, in MouseFrame mouse)
    {
        input.Pointer = mouse.OnScreen ? mouse.Position : null;
        if (mouse.Pressed)
        {
            input.Press(MouseFinger, mouse.Position);
        }
        else if (mouse.Down)
        {
            input.Move(MouseFinger, mouse.Position);
        }

        // A click shorter than a frame is both pressed and released: the engine still sees down, then up.
        if (mouse.Released)
        {
            input.Release(MouseFinger, mouse.Position);
        }
    }

    /// <summary>
    /// The mouse when its button comes as events (<see cref="XInputButtons"/>): hover from the frame's
    /// pointer, every press and release from <paramref name="buttons"/> in order, and a move every frame
    /// while the button is held. The frame's own button state is not read, so nothing is told twice.
    /// </summary>
    public static void Feed(TouchInput input, in MouseFrame mouse, MouseButtonQueue buttons)
    {
        input.Pointer = mouse.OnScreen ? mouse.Position : null;
        var held = buttons.IsDown;
        buttons.Feed(input, MouseFinger);
        if (held && buttons.IsDown)
        {
            input.Move(MouseFinger, mouse.Position);
        }
    }

    public static MouseFrame PollMouse() => new(
        Raylib.GetMousePosition(),
        Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.IsMouseButtonReleased(MouseButton.Left),
        Raylib.IsCursorOnScreen());

    /// <summary>
    /// Feeds every game key that went down since the last frame, from raylib's queue: a key pressed and
    /// released between two frames is there too, where the per-frame key state never shows it.
    /// </summary>
    /// <param name="input">The game's input, or null while the game is not to hear keys (the menu is open).</param>
    /// <param name="presses">Filled with each press the host acts on, in order, one key each: two presses of a key in one frame are two entries.</param>
    public static HostKeys PollKeys(TouchInput? input, Span<HostKeys> presses, out int pressCount)
    {
        Span<KeyboardKey> pressed = stackalloc KeyboardKey[MaxQueuedKeys];
        var count = 0;
        int key;
        while (count < pressed.Length && (key = Raylib.GetKeyPressed()) != 0)
        {
            pressed[count++] = (KeyboardKey)key;
        }

        pressCount = Presses(pressed[..count], presses);

        // The X11 window layer reads a release and a press of the same key at the same moment as a repeat,
        // not a press: a second tap within a frame arrives that way, and so does a held arrow's repeat.
        foreach (var arrow in Arrows)
        {
            if (pressCount < presses.Length && Raylib.IsKeyPressedRepeat(arrow))
            {
                presses[pressCount++] = HostKey(arrow);
            }
        }

        return FeedKeys(input, pressed[..count]);
    }

    /// <summary>Each key press the host acts on, in order, into <paramref name="presses"/>; returns how many.</summary>
    public static int Presses(ReadOnlySpan<KeyboardKey> pressed, Span<HostKeys> presses)
    {
        var count = 0;
        foreach (var key in pressed)
        {
            if (count < presses.Length && HostKey(key) is var one and not HostKeys.None)
            {
                presses[count++] = one;
            }
        }

        return count;
    }

    /// <summary>Feeds the game keys among <paramref name="pressed"/>; returns the ones the host acts on itself.</summary>
    public static HostKeys FeedKeys(TouchInput? input, ReadOnlySpan<KeyboardKey> pressed)
    {
        var host = HostKeys.None;
        foreach (var key in pressed)
        {
            foreach (var (raylibKey, engineKey) in Keys)
            {
                if (raylibKey == key)
                {
                    input?.PressKey(engineKey);
                }
            }

            host |= HostKey(key);
        }

        return host;
    }

    private static readonly KeyboardKey[] Arrows = [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right];

    /// <summary>What the host does with <paramref name="key"/>, if anything.</summary>
    public static HostKeys HostKey(KeyboardKey key) => key switch
    {
        KeyboardKey.F11 => HostKeys.Fullscreen,
        KeyboardKey.F12 => HostKeys.Screenshot,
        KeyboardKey.Escape or KeyboardKey.P => HostKeys.Menu,
        KeyboardKey.M => HostKeys.Mute,
        KeyboardKey.Up => HostKeys.Up,
        KeyboardKey.Down => HostKeys.Down,
        KeyboardKey.Left => HostKeys.Left,
        KeyboardKey.Right => HostKeys.Right,
        KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space => HostKeys.Choose,
        _ => HostKeys.None,
    };
}
