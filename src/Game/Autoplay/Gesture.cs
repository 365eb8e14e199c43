using System.Numerics;
using Game.Common;

namespace Game.Autoplay;

/// <summary>
/// A drag or a tap as a person makes it: one finger action per frame. A drag remembers the food it meant
/// to pick up, so that the player can let go at once when the finger caught something else.
/// </summary>
internal sealed class Gesture
{
    private readonly Queue<GestureStep> _steps = new();

    private Gesture(Food? food) => Food = food;

    public Food? Food { get; }

    public bool PressDone { get; set; }

    public bool IsDone => _steps.Count == 0;

    public GestureStep Next() => _steps.Dequeue();

    /// <summary>Press on <paramref name="from"/>, glide to <paramref name="to"/> over
    /// <paramref name="moveFrames"/> frames, rest there for <paramref name="holdFrames"/>, lift.</summary>
    public static Gesture Drag(Food food, Vector2 from, Vector2 to, int moveFrames, int holdFrames)
    {
        var g = new Gesture(food);
        g._steps.Enqueue(new GestureStep(GestureStepKind.Press, from));
        for (var i = 1; i <= moveFrames; i++)
        {
            g._steps.Enqueue(new GestureStep(GestureStepKind.Move, Vector2.Lerp(from, to, (float)i / moveFrames)));
        }

        for (var i = 0; i < holdFrames; i++)
        {
            g._steps.Enqueue(new GestureStep(GestureStepKind.Move, to));
        }

        g._steps.Enqueue(new GestureStep(GestureStepKind.Release, to));
        return g;
    }

    /// <summary>Press one frame, lift the next: a click on whatever button lies there.</summary>
    public static Gesture Tap(Vector2 at)
    {
        var g = new Gesture(null);
        g._steps.Enqueue(new GestureStep(GestureStepKind.Press, at));
        g._steps.Enqueue(new GestureStep(GestureStepKind.Release, at));
        return g;
    }

    /// <summary>Drops what is left and lifts the finger where it is.</summary>
    public void Abort(Vector2 at)
    {
        _steps.Clear();
        _steps.Enqueue(new GestureStep(GestureStepKind.Release, at));
    }

    public static Gesture Pause(int frames)
    {
        var g = new Gesture(null);
        for (var i = 0; i < frames; i++)
        {
            g._steps.Enqueue(new GestureStep(GestureStepKind.Wait, default));
        }

        return g;
    }
}
