using Engine.Input;

namespace Desktop.Hosting.Input;

/// <summary>
/// The left button's presses and releases as they came, however many between two frames, fed to the mouse
/// finger in order. The engine keeps one press and one release of a finger per frame, so a frame takes
/// events up to and including its first release and leaves the rest for the next: a click within one frame
/// is down, update and up at once, and a second click follows a frame later.
/// </summary>
public sealed class MouseButtonQueue
{
    private readonly Queue<MouseButtonEvent> _pending = new();

    /// <summary>Whether the button is down after the events fed so far.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Events waiting for a later frame.</summary>
    public int Pending => _pending.Count;

    public void Add(MouseButtonEvent e) => _pending.Enqueue(e);

    /// <summary>Drops every waiting event without telling the game (the window's menu took them); true when a press was among them.</summary>
    public bool Discard()
    {
        var pressed = false;
        while (_pending.TryDequeue(out var e))
        {
            pressed |= e.Down && !IsDown;
            IsDown = e.Down;
        }

        return pressed;
    }

    /// <summary>Feeds this frame's share of the events to <paramref name="finger"/>.</summary>
    public void Feed(TouchInput input, int finger)
    {
        while (_pending.TryDequeue(out var e))
        {
            // A press while down or a release while up was already told.
            if (e.Down == IsDown)
            {
                continue;
            }

            IsDown = e.Down;
            if (e.Down)
            {
                input.Press(finger, e.Position);
            }
            else
            {
                input.Release(finger, e.Position);
                while (_pending.TryPeek(out var next) && !next.Down)
                {
                    _pending.Dequeue();
                }

                return;
            }
        }
    }
}
