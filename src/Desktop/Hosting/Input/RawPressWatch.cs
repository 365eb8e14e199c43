namespace Desktop.Hosting.Input;

/// <summary>
/// Keeps the X Input route honest: the window's own polling still sees held presses, and each of those
/// must have come as a raw press from the server too. The window's press may come a few frames after the
/// raw one (a window manager that holds a click to focus the window), so one the server never sent within
/// <see cref="DeafFrames"/> frames was not sent: then the route is deaf here and polling must take over.
/// </summary>
public sealed class RawPressWatch
{
    public const int DeafFrames = 30;

    private long _frame;
    private long _pressesSeen;
    private long _lastPressFrame = long.MinValue / 2;

    /// <summary>
    /// Call once a frame, after reading the events. <paramref name="pressesSeen"/> counts the raw left presses
    /// so far; <paramref name="windowPressed"/> is the window's own press this frame; <paramref name="eventsBusy"/>
    /// tells that the events already hold the button down or have presses waiting.
    /// </summary>
    public bool IsDeaf(long pressesSeen, bool windowPressed, bool eventsBusy)
    {
        _frame++;
        if (pressesSeen != _pressesSeen)
        {
            _pressesSeen = pressesSeen;
            _lastPressFrame = _frame;
        }

        return windowPressed && !eventsBusy && _frame - _lastPressFrame > DeafFrames;
    }
}
