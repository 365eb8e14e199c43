using Raylib_cs;

namespace Desktop;

/// <summary>
/// The keys the window itself answers (menu, mute, fullscreen, screenshot), read once a frame. Both
/// raylib's key state and its queue of pressed keys are read: a tap that goes down and up within one
/// frame reaches only the queue.
/// </summary>
internal sealed class HostKeys
{
    private static readonly KeyboardKey[] Watched =
    [
        KeyboardKey.Escape, KeyboardKey.P, KeyboardKey.M, KeyboardKey.S, KeyboardKey.F11, KeyboardKey.F12,
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space,
    ];

    private readonly bool[] _pressed = new bool[Watched.Length];

    public void Poll()
    {
        Array.Clear(_pressed);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            var at = Array.IndexOf(Watched, (KeyboardKey)key);
            if (at >= 0)
            {
                _pressed[at] = true;
            }
        }

        for (var i = 0; i < Watched.Length; i++)
        {
            _pressed[i] |= Raylib.IsKeyPressed(Watched[i]);
        }
    }

    /// <summary>The key went down this frame.</summary>
    public bool Pressed(KeyboardKey key)
    {
        var at = Array.IndexOf(Watched, key);
        return at >= 0 && _pressed[at];
    }
}
