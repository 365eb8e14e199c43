using System.Numerics;
using Game.Common;

namespace Game.Autoplay;

/// <summary>
/// A drag or a tap as a person makes it: one finger action per frame. A drag remembers the food it meant
/// to pick up, so that the player can let go at once when the finger caught something else. The player
/// keeps two and fills them again for each new gesture, so that playing allocates nothing.
/// </summary>
internal sealed class Gesture
{
    private readonly Queue<GestureStep> _steps = new();

    public Food? Food { get; private set; }

    public bool PressDone { get; set; }

    public bool IsDone => _steps.Count == 0;

    public GestureStep Next() => _steps.Dequeue();

    /// <summary>Press on <paramref name="from"/>, glide to <paramref name="to"/> over
    /// <paramref name="moveFrames"/> frames, rest there for <paramref name="holdFrames"/>, lift.</summary>
    public Gesture Drag(Food food, Vector2 from, Vector2 to, int moveFrames, int holdFrames)
    {
        Reset(food);
        _steps.Enqueue(new GestureStep(GestureStepKind.Press, from));
        for (var i = 1; i <= moveFrames; i++)
        {
            _steps.Enqueue(new GestureStep(GestureStepKind.Move, Vector2.Lerp(from, to, (float)i / moveFrames)));
        }

        for (var i = 0; i < holdFrames; i++)
        {
            _steps.Enqueue(new GestureStep(GestureStepKind.Move, to));
        }

        _steps.Enqueue(new GestureStep(GestureStepKind.Release, to));
        return this;
    }

    /// <summary>Press one frame, lift the next: a click on whatever button lies there.</summary>
    public Gesture Tap(Vector2 at)
    {
        Reset(null);
        _steps.Enqueue(new GestureStep(GestureStepKind.Press, at));
        _steps.Enqueue(new GestureStep(GestureStepKind.Release, at));
        return this;
    }

    /// <summary>Drops what is left and lifts the finger where it is.</summary>
    public void Abort(Vector2 at)
    {
        _steps.Clear();
        _steps.Enqueue(new GestureStep(GestureStepKind.Release, at));
    }

    public Gesture Pause(int frames)
    {
        Reset(null);
        for (var i = 0; i < frames; i++)
        {
            _steps.Enqueue(new GestureStep(GestureStepKind.Wait, default));
        }

        return this;
    }

    private void Reset(Food? food)
    {
        _steps.Clear();
        Food = food;
        PressDone = false;
    }
}
