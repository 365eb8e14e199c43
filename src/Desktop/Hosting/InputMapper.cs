using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Turns the window's mouse and keys into the engine's input: the left button is finger 0 (press, a move
/// every frame while held, release) and the pointer drives button hover. raylib's desktop build has no
/// multitouch, so further fingers come only from the engine's injectable input.
/// </summary>
public static class InputMapper
{
    public const int MouseFinger = 0;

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

    public static MouseFrame PollMouse() => new(
        Raylib.GetMousePosition(),
        Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.IsMouseButtonReleased(MouseButton.Left),
        Raylib.IsCursorOnScreen());

    /// <summary>Feeds every game key that went down this frame.</summary>
    public static void PollKeys(TouchInput input)
    {
        foreach (var (raylibKey, engineKey) in Keys)
        {
            if (Raylib.IsKeyPressed(raylibKey))
            {
                input.PressKey(engineKey);
            }
        }
    }
}
