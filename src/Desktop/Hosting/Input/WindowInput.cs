using Engine.Core;
using Raylib_cs;

namespace Desktop.Hosting.Input;

/// <summary>
/// The window's mouse and keys, read once a frame: told to the game while it plays; while the menu is open
/// the game hears nothing and the frame's click and keys are the menu's. With the left button read as
/// events (<see cref="XInputButtons"/>) a click between two frames still counts; once those events prove
/// deaf, the button is polled.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    private readonly MouseButtonQueue _buttons = new();
    private readonly RawPressWatch _rawPresses = new();
    private XInputButtons? _buttonEvents;

    /// <param name="buttonEvents">The left button's events as <see cref="XInputButtons.TryOpen"/> gave them
    /// (null: the button is polled); the input owns them from now on.</param>
    public WindowInput(XInputButtons? buttonEvents)
    {
        _buttonEvents = buttonEvents;
    }

    /// <summary>The mouse as polled this frame.</summary>
    public MouseFrame Mouse { get; private set; }

    private readonly HostKeys[] _presses = new HostKeys[32];
    private int _pressCount;

    /// <summary>The keys the window answers itself, pressed since the last frame.</summary>
    public HostKeys Keys { get; private set; }

    /// <summary>The same keys one press at a time, in order: Up twice in a frame is two entries.</summary>
    public ReadOnlySpan<HostKeys> Presses => _presses.AsSpan(0, _pressCount);

    /// <summary>A press of the left button this frame that the game was not told of (the menu was open).</summary>
    public bool Clicked { get; private set; }

    /// <summary>The left button is held, by the events or by the window's own state.</summary>
    public bool ButtonDown => _buttons.IsDown || Mouse.Down;

    public void Read(Scene scene, bool playing)
    {
        Mouse = InputMapper.PollMouse();
        Clicked = false;
        if (playing)
        {
            FeedMouse(scene);
        }
        else
        {
            if (_buttonEvents is not null)
            {
                _buttonEvents.Poll(_buttons, Raylib.IsWindowFocused());
                Clicked = _buttons.Discard();
            }

            Clicked |= Mouse.Pressed;
        }

        Keys = InputMapper.PollKeys(playing ? scene.Input : null, _presses, out _pressCount);
    }

    // With the button read as events, raylib's own button state would miss a click between two frames,
    // so it is then left unread.
    private void FeedMouse(Scene scene)
    {
        if (_buttonEvents is null)
        {
            InputMapper.Feed(scene.Input, Mouse);
            return;
        }

        _buttonEvents.Poll(_buttons, Raylib.IsWindowFocused());
        // The window saw a press the server never reported on the second connection (a server that sends
        // no raw events, an odd button mapping): the events cannot be trusted, so polling takes over.
        if (_rawPresses.IsDeaf(_buttonEvents.PressesSeen, Mouse.Pressed, _buttons.IsDown || _buttons.Pending > 0))
        {
            scene.Log.Warning("Mouse clicks: X Input 2 reported no press that the window saw; polling once a frame from now on");
            _buttonEvents.Dispose();
            _buttonEvents = null;
            InputMapper.Feed(scene.Input, Mouse);
            return;
        }

        InputMapper.Feed(scene.Input, Mouse, _buttons);
    }

    public void Dispose() => _buttonEvents?.Dispose();
}
