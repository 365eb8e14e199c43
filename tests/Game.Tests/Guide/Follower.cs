using System.Numerics;
using Engine.Core;
using Game.Guide;

namespace Game.Tests.Guide;

/// <summary>
/// A new player who does nothing but what the guide's hand shows, each time <c>delay</c> seconds after it
/// shows it: taps where the fingertip points, drags from one end of a shown drag to the other (in a third
/// of a second), through the scene's own touch input.
/// </summary>
internal sealed class Follower
{
    private const int DragFrames = 20;

    // Frames the finger rests at the end of a drag before it lifts, as a hand does: the physics steps see where the food is.
    private const int RestFrames = 8;

    private readonly Scene _scene;
    private readonly Game.Guide.Guide _guide;
    private readonly float _delay;
    private double _shownSince = -1;
    private int _frame = -1;
    private Vector2 _from;
    private Vector2 _to;
    private bool _drag;

    public Follower(Scene scene, Game.Guide.Guide guide, float delay)
    {
        _scene = scene;
        _guide = guide;
        _delay = delay;
    }

    public int Gestures { get; private set; }

    /// <summary>Call before each step of the scene.</summary>
    public void Tick()
    {
        var now = _scene.Time.TimeSinceStart;
        if (_frame >= 0)
        {
            Continue();
            return;
        }

        if (_guide.PointFrom is not { } from)
        {
            _shownSince = -1;
            return;
        }

        if (_shownSince < 0)
        {
            _shownSince = now;
        }

        if (now - _shownSince < _delay)
        {
            return;
        }

        _drag = _guide.PointTo is not null;
        // A fingertip pointing down at a button touches its top edge: the press lands just inside.
        _from = _guide.Step == GuideStep.Upgrade ? from + new Vector2(0, 6) : from;
        _to = _guide.PointTo ?? from;
        _frame = 0;
        Continue();
    }

    private void Continue()
    {
        var input = _scene.Input;
        if (_frame == 0)
        {
            input.Press(0, _from);
        }
        else if (!_drag || _frame > DragFrames + RestFrames)
        {
            input.Release(0);
            _frame = -1;
            _shownSince = -1;
            Gestures++;
            return;
        }
        else
        {
            input.Move(0, Vector2.Lerp(_from, _to, Math.Min(1, (float)_frame / DragFrames)));
        }

        _frame++;
    }
}
