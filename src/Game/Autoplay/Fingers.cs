using System.Numerics;
using Engine.Core;

namespace Game.Autoplay;

/// <summary>
/// Carries out the autoplayer's moves with one finger on the scene's touch input, a frame at a time: a
/// press, a glide, a short rest and a lift for a drag, a press and a lift for a tap, and a pause to look
/// before the next move. A drag whose press did not catch the food it aimed at is let go at once. At the
/// human and casual paces the hand also travels to each press and its timings are drawn from the fingers'
/// own random numbers, never the game's, so a seed and a pace always play the same game.
/// </summary>
internal sealed class Fingers
{
    // Fast: a drag of 12 frames, a rest of 3 and a look of 6 to 18 frames.
    private const int FastMoveFrames = 12;
    private const int FastHoldFrames = 3;
    private const int FastMinThinkFrames = 6;
    private const int FastMaxThinkFrames = 18;

    // Human: from press to lift 0.3 to 0.5 s, of which the rest on the target; a pause of 0.2 to 0.45 s
    // between gestures; the hand crosses the screen at about 1600 pixels a second.
    private const float MinDragSeconds = 0.3f;
    private const float MaxDragSeconds = 0.5f;
    private const float HoldSeconds = 0.08f;
    private const float TapSeconds = 0.1f;
    private const float MinPauseSeconds = 0.2f;
    private const float MaxPauseSeconds = 0.45f;
    private const float HandSpeed = 1600;
    private const float MinTravelSeconds = 0.12f;
    private const float MaxTravelSeconds = 0.4f;

    // Casual: 1.5 to 2.5 s from the end of one gesture to the press of the next, of which the hand's reach
    // takes a steady 0.3 s; drags of 0.5 to 0.8 s.
    private const float CasualMinGapSeconds = 1.5f;
    private const float CasualMaxGapSeconds = 2.5f;
    private const float CasualTravelSeconds = 0.3f;
    private const float CasualMinDragSeconds = 0.5f;
    private const float CasualMaxDragSeconds = 0.8f;

    // The physics must see the finger resting on the target before the lift.
    private const int MinHoldFrames = 3;

    private readonly Scene _scene;
    private readonly int _finger;
    private readonly AutoplayPace _pace;
    private readonly GameRandom _random;

    // Two gestures filled again for each move, so that playing allocates nothing.
    private readonly Gesture _action = new();
    private readonly Gesture _pause = new();
    private Gesture? _gesture;
    private bool _pickChecked;
    private bool _thinkNext;
    private bool _watching;

    public Fingers(Scene scene, int finger, AutoplayPace pace, int seed)
    {
        _scene = scene;
        _finger = finger;
        _pace = pace;
        _random = new GameRandom(seed);
    }

    /// <summary>Where the hand is: the finger's last point on the screen, or above it while it travels.</summary>
    public Vector2 At { get; private set; }

    /// <summary>Whether the finger touches the screen.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Whether the hand has made its first gesture (before that it has no place on the screen).</summary>
    public bool HasMoved { get; private set; }

    /// <summary>Drags let go at once because the finger did not catch the food it aimed at.</summary>
    public int MissedPicks { get; private set; }

    /// <summary>True when the last gesture has ended and the finger is ready for a new move.</summary>
    public bool IsIdle => _gesture is null || _gesture.IsDone;

    /// <summary>True when the next gesture is a pause to look, not a move: every move is followed by one.</summary>
    public bool ThinksNext => _thinkNext;

    /// <summary>
    /// True at the casual pace when the hand had nothing to do: a move that appears now is answered only after
    /// a person's reaction (<see cref="React"/>), not on the frame it shows.
    /// </summary>
    public bool MustReact => _pace == AutoplayPace.Casual && _watching;

    /// <summary>Lets go at once when the press of a drag caught another food than the one it aimed at, or none.</summary>
    public void CheckPick()
    {
        if (_gesture is { Food: not null, PressDone: true } && !_pickChecked)
        {
            _pickChecked = true;
            if (!ReferenceEquals(GameManager.Instance.MovedFood, _gesture.Food) || _gesture.Food.SceneObject.Life != _gesture.FoodLife)
            {
                MissedPicks++;
                _gesture.Abort(At);
            }
        }
    }

    /// <summary>Starts the pause that follows a move.</summary>
    public void Think()
    {
        var frames = _pace switch
        {
            AutoplayPace.Fast => _random.Range(FastMinThinkFrames, FastMaxThinkFrames + 1),
            AutoplayPace.Casual => CasualGapFrames(),
            _ => Frames(_random.Range(MinPauseSeconds, MaxPauseSeconds)),
        };
        Begin(_pause.Pause(frames));
        _thinkNext = false;
    }

    /// <summary>A casual person's reaction to something new to do: the same gap as between two gestures, then a fresh look.</summary>
    public void React()
    {
        Begin(_pause.Pause(CasualGapFrames()));
        _watching = false;
        _thinkNext = false;
    }

    private int CasualGapFrames() => Frames(_random.Range(CasualMinGapSeconds, CasualMaxGapSeconds) - CasualTravelSeconds);

    /// <summary>Starts the gesture that carries out <paramref name="move"/>, or stays idle when there is none.</summary>
    public void Perform(Move? move)
    {
        if (move is not { } m)
        {
            _gesture = null;
            _thinkNext = false;
            _watching = true;
            return;
        }

        Begin(_pace switch
        {
            AutoplayPace.Fast => Fast(m),
            AutoplayPace.Casual => Person(m, CasualTravelSeconds, CasualMinDragSeconds, CasualMaxDragSeconds),
            _ => Person(m, HasMoved ? Math.Clamp(Vector2.Distance(At, m.From) / HandSpeed, MinTravelSeconds, MaxTravelSeconds) : 0, MinDragSeconds, MaxDragSeconds),
        });
        _watching = false;
        _thinkNext = true;
    }

    private Gesture Fast(Move m) =>
        m.Food is null ? _action.Tap(m.To) : _action.Drag(m.Food, m.From, m.To, FastMoveFrames, FastHoldFrames);

    private Gesture Person(Move m, float travel, float minDrag, float maxDrag)
    {
        _action.Begin(m.Food).Hover(At, m.From, Frames(travel)).Press(m.From);
        if (m.Food is null)
        {
            return _action.Hold(m.From, Frames(TapSeconds)).Release(m.From);
        }

        var hold = Math.Max(MinHoldFrames, Frames(HoldSeconds));
        // Press, glide and rest fill the drag's frames; the lift comes on the frame after.
        var glide = Math.Max(1, Frames(_random.Range(minDrag, maxDrag)) - hold - 1);
        return _action.Glide(m.From, m.To, glide, eased: true).Hold(m.To, hold).Release(m.To);
    }

    // Whole frames of the scene's last frame time (a 60 Hz frame before the first), so that the hand keeps
    // its timings in seconds when the window runs slower.
    private int Frames(float seconds)
    {
        var frame = _scene.Time.DeltaTime > 0 ? Math.Clamp(_scene.Time.DeltaTime, 1f / 240, 1f / 15) : 1f / 60;
        return (int)MathF.Round(seconds / frame);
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
                IsDown = true;
                break;
            case GestureStepKind.Move:
                _scene.Input.Move(_finger, step.Screen);
                break;
            case GestureStepKind.Release:
                _scene.Input.Release(_finger, step.Screen);
                IsDown = false;
                break;
            case GestureStepKind.Hover:
                break;
            case GestureStepKind.Wait:
                return;
        }

        At = step.Screen;
        HasMoved = true;
    }

    private void Begin(Gesture gesture)
    {
        _gesture = gesture;
        _pickChecked = false;
    }
}
