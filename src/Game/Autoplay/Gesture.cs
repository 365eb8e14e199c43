using System.Numerics;
using Game.Common;

namespace Game.Autoplay;

/// <summary>
/// A drag or a tap as a person makes it: one finger action per frame, built from a few parts (a hover to
/// the start, a press, a glide, a rest, a lift). A drag remembers the food it meant to pick up, so that the
/// player can let go at once when the finger caught something else. The fingers keep two and fill them
/// again for each new gesture, so that playing allocates nothing.
/// </summary>
internal sealed class Gesture
{
    private readonly Queue<GestureStep> _steps = new();

    public Food? Food { get; private set; }

    /// <summary>The life of <see cref="Food"/>'s object when the gesture was aimed at it: a reused object is another food.</summary>
    public int FoodLife { get; private set; }

    public bool PressDone { get; set; }

    public bool IsDone => _steps.Count == 0;

    public GestureStep Next() => _steps.Dequeue();

    /// <summary>Empties the gesture for a new one, aimed at <paramref name="food"/> (none for a tap or a pause).</summary>
    public Gesture Begin(Food? food)
    {
        _steps.Clear();
        Food = food;
        FoodLife = food?.SceneObject.Life ?? 0;
        PressDone = false;
        return this;
    }

    /// <summary>Press on <paramref name="from"/>, glide to <paramref name="to"/> over
    /// <paramref name="moveFrames"/> frames, rest there for <paramref name="holdFrames"/>, lift.</summary>
    public Gesture Drag(Food food, Vector2 from, Vector2 to, int moveFrames, int holdFrames) =>
        Begin(food).Press(from).Glide(from, to, moveFrames, eased: false).Hold(to, holdFrames).Release(to);

    /// <summary>Press one frame, lift the next: a click on whatever button lies there.</summary>
    public Gesture Tap(Vector2 at) => Begin(null).Press(at).Release(at);

    /// <summary>A pause of <paramref name="frames"/> frames with the finger up.</summary>
    public Gesture Pause(int frames)
    {
        Begin(null);
        for (var i = 0; i < frames; i++)
        {
            _steps.Enqueue(new GestureStep(GestureStepKind.Wait, default));
        }

        return this;
    }

    /// <summary>The hand travels above the screen from <paramref name="from"/> to <paramref name="to"/>, touching nothing.</summary>
    public Gesture Hover(Vector2 from, Vector2 to, int frames)
    {
        for (var i = 1; i <= frames; i++)
        {
            _steps.Enqueue(new GestureStep(GestureStepKind.Hover, Ease(from, to, (float)i / frames, eased: true)));
        }

        return this;
    }

    public Gesture Press(Vector2 at)
    {
        _steps.Enqueue(new GestureStep(GestureStepKind.Press, at));
        return this;
    }

    /// <summary>The touching finger moves to <paramref name="to"/> over <paramref name="frames"/> frames,
    /// evenly or, <paramref name="eased"/>, speeding up and slowing down as a hand does.</summary>
    public Gesture Glide(Vector2 from, Vector2 to, int frames, bool eased)
    {
        for (var i = 1; i <= frames; i++)
        {
            _steps.Enqueue(new GestureStep(GestureStepKind.Move, Ease(from, to, (float)i / frames, eased)));
        }

        return this;
    }

    /// <summary>The finger rests on <paramref name="at"/> for <paramref name="frames"/> frames, so the physics sees it there.</summary>
    public Gesture Hold(Vector2 at, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _steps.Enqueue(new GestureStep(GestureStepKind.Move, at));
        }

        return this;
    }

    public Gesture Release(Vector2 at)
    {
        _steps.Enqueue(new GestureStep(GestureStepKind.Release, at));
        return this;
    }

    /// <summary>Drops what is left and lifts the finger where it is.</summary>
    public void Abort(Vector2 at)
    {
        _steps.Clear();
        _steps.Enqueue(new GestureStep(GestureStepKind.Release, at));
    }

    private static Vector2 Ease(Vector2 from, Vector2 to, float t, bool eased) =>
        Vector2.Lerp(from, to, eased ? t * t * (3 - (2 * t)) : t);
}
