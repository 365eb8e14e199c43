namespace Engine.Core;

/// <summary>
/// The destroyed copies of one prototype, kept to be made into later copies instead of new objects. A
/// copy rests for a while before it is taken again, oldest first, so that whatever still looked at it
/// in its last life (its tweens, which end at the next frame; a slot's list, forgotten at the next physics
/// step; the drawing's caches) has seen it gone before it comes back.
/// </summary>
internal sealed class CopyPool
{
    /// <summary>Frames a destroyed copy rests before it is reused.</summary>
    public const int RestFrames = 60;

    /// <summary>Physics steps a destroyed copy rests before it is reused (frames may be short).</summary>
    public const int RestSteps = 2;

    private readonly Queue<(SceneObject Copy, long Frame, long Step)> _resting = new();

    public CopyPool(SceneObject prototype) => Prototype = prototype;

    public SceneObject Prototype { get; }

    public int Count => _resting.Count;

    public void Add(SceneObject copy, long frame, long step) => _resting.Enqueue((copy, frame, step));

    /// <summary>The oldest copy that has rested long enough, or null.</summary>
    public SceneObject? Take(long frame, long step)
    {
        if (_resting.Count == 0)
        {
            return null;
        }

        var (copy, since, sinceStep) = _resting.Peek();
        if (frame - since < RestFrames || step - sinceStep < RestSteps)
        {
            return null;
        }

        _resting.Dequeue();
        return copy;
    }

    public void Clear() => _resting.Clear();
}
