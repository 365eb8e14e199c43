using System.Numerics;
using Engine;

namespace Game.Autoplay;

/// <summary>
/// Carries out the autoplayer's moves with one finger on the scene's touch input, a frame at a time: a
/// press, a glide, a short rest and a lift for a drag, a press and a lift for a tap, and a pause to look
/// before the next move. A drag whose press did not catch the food it aimed at is let go at once.
/// </summary>
internal sealed class Fingers
{
    // A person's drag takes a fraction of a second and a short look before the next one.
    private const int MoveFrames = 12;
    private const int HoldFrames = 3;
    private const int MinThinkFrames = 6;
    private const int MaxThinkFrames = 18;

    private readonly Scene _scene;
    private readonly int _finger;

    // Two gestures filled again for each move, so that playing allocates nothing.
    private readonly Gesture _action = new();
    private readonly Gesture _pause = new();
    private Gesture? _gesture;
    private bool _pickChecked;
    private bool _thinkNext;

    public Fingers(Scene scene, int finger)
    {
        _scene = scene;
        _finger = finger;
    }

    /// <summary>Where the finger last touched the screen.</summary>
    public Vector2 At { get; private set; }

    /// <summary>Drags let go at once because the finger did not catch the food it aimed at.</summary>
    public int MissedPicks { get; private set; }

    /// <summary>True when the last gesture has ended and the finger is ready for a new move.</summary>
    public bool IsIdle => _gesture is null || _gesture.IsDone;

    /// <summary>True when the next gesture is a pause to look, not a move: every move is followed by one.</summary>
    public bool ThinksNext => _thinkNext;

    /// <summary>Lets go at once when the press of a drag caught another food than the one it aimed at, or none.</summary>
    public void CheckPick()
    {
        if (_gesture is { Food: not null, PressDone: true } && !_pickChecked)
        {
            _pickChecked = true;
            if (!ReferenceEquals(GameManager.Instance.MovedFood, _gesture.Food))
            {
                MissedPicks++;
                _gesture.Abort(At);
            }
        }
    }

    /// <summary>Starts the pause that follows a move.</summary>
    public void Think()
    {
        Begin(_pause.Pause(_scene.Random.Range(MinThinkFrames, MaxThinkFrames + 1)));
        _thinkNext = false;
    }

    /// <summary>Starts the gesture that carries out <paramref name="move"/>, or stays idle when there is none.</summary>
    public void Perform(Move? move)
    {
        if (move is not { } m)
        {
            _gesture = null;
            _thinkNext = false;
            return;
        }

        Begin(m.Food is null ? _action.Tap(m.To) : _action.Drag(m.Food, m.From, m.To, MoveFrames, HoldFrames));
        _thinkNext = true;
    }

    /// <summary>Feeds this frame's step of the current gesture to the touch input.</summary>
    public void Step()
    {
        if (IsIdle)
        {
            return;
        }

        var step = _gesture!.Next();
        switch (step.Kind)
        {
            case GestureStepKind.Press:
                _scene.Input.Press(_finger, step.Screen);
                _gesture.PressDone = true;
                break;
            case GestureStepKind.Move:
                _scene.Input.Move(_finger, step.Screen);
                break;
            case GestureStepKind.Release:
                _scene.Input.Release(_finger, step.Screen);
                break;
            case GestureStepKind.Wait:
                return;
        }

        At = step.Screen;
    }

    private void Begin(Gesture gesture)
    {
        _gesture = gesture;
        _pickChecked = false;
    }
}
