using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>
/// Timed moves, turns and fades, advanced once per frame after the per-frame hooks. The default easing
/// is ease-out quadratic. A tween whose target is destroyed ends quietly. Tweens are pooled.
/// </summary>
public sealed class Tweener
{
    /// <summary>Frame times add up with rounding (50 frames of 0.02 s make 0.99999994 s); a tween this close to its end is done.</summary>
    private const float CompletionSlack = 1e-4f;

    private readonly List<Tween> _active = new();
    private readonly Stack<Tween> _pool = new();

    public int ActiveCount => _active.Count;

    /// <summary>Moves <paramref name="target"/> to a world position over <paramref name="seconds"/>.</summary>
    public TweenHandle Move(Transform target, Vector3 worldPosition, float seconds, Ease ease = Ease.OutQuad)
    {
        var tween = Rent(TweenKind.Move, target, seconds, ease);
        tween.ToVector = worldPosition;
        return Launch(tween);
    }

    public TweenHandle MoveLocal(Transform target, Vector3 localPosition, float seconds, Ease ease = Ease.OutQuad)
    {
        var tween = Rent(TweenKind.MoveLocal, target, seconds, ease);
        tween.ToVector = localPosition;
        return Launch(tween);
    }

    /// <summary>Turns <paramref name="target"/> to world Euler angles (degrees) along the shortest way.</summary>
    public TweenHandle Rotate(Transform target, Vector3 eulerDegrees, float seconds, Ease ease = Ease.OutQuad)
    {
        var tween = Rent(TweenKind.Rotate, target, seconds, ease);
        tween.ToRotation = EulerMath.FromEuler(eulerDegrees);
        return Launch(tween);
    }

    public TweenHandle Scale(Transform target, Vector3 localScale, float seconds, Ease ease = Ease.OutQuad)
    {
        var tween = Rent(TweenKind.Scale, target, seconds, ease);
        tween.ToVector = localScale;
        return Launch(tween);
    }

    /// <summary>Fades an image's alpha (0 to 1) over <paramref name="seconds"/>.</summary>
    public TweenHandle Fade(Image image, float alpha, float seconds, Ease ease = Ease.OutQuad)
    {
        var tween = Rent(TweenKind.Fade, null, seconds, ease);
        tween.Image = image;
        tween.ToAlpha = alpha;
        return Launch(tween);
    }

    public void KillAll()
    {
        foreach (var tween in _active)
        {
            Return(tween);
        }

        _active.Clear();
    }

    internal void Update(float deltaTime)
    {
        var write = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var tween = _active[i];
            if (tween.Alive && tween.TargetGone)
            {
                // The target was destroyed: the tween ends quietly, without a last write.
                tween.Alive = false;
            }

            if (tween.Alive)
            {
                if (!tween.Started)
                {
                    Capture(tween);
                }

                tween.Elapsed += deltaTime;
                var done = tween.Elapsed >= tween.Duration - CompletionSlack;
                Apply(tween, done ? 1f : tween.Elapsed / tween.Duration);
                if (done)
                {
                    tween.Alive = false;
                }
            }

            if (tween.Alive)
            {
                _active[write++] = tween;
            }
            else
            {
                Return(tween);
            }
        }

        _active.RemoveRange(write, _active.Count - write);
    }

    private Tween Rent(TweenKind kind, Transform? target, float seconds, Ease ease)
    {
        var tween = _pool.Count > 0 ? _pool.Pop() : new Tween();
        tween.Generation++;
        tween.Alive = true;
        tween.Started = false;
        tween.Kind = kind;
        tween.Target = target;
        tween.Image = null;
        tween.Ease = ease;
        tween.Duration = Math.Max(0, seconds);
        tween.Elapsed = 0;
        return tween;
    }

    private TweenHandle Launch(Tween tween)
    {
        // The start values are read now, so a tween started this frame moves from where the target is.
        Capture(tween);
        _active.Add(tween);
        return new TweenHandle(tween);
    }

    private static void Capture(Tween tween)
    {
        tween.Started = true;
        switch (tween.Kind)
        {
            case TweenKind.Move:
                tween.FromVector = tween.Target!.Position;
                break;
            case TweenKind.MoveLocal:
                tween.FromVector = tween.Target!.LocalPosition;
                break;
            case TweenKind.Scale:
                tween.FromVector = tween.Target!.LocalScale;
                break;
            case TweenKind.Rotate:
                tween.FromRotation = tween.Target!.Rotation;
                if (Quaternion.Dot(tween.FromRotation, tween.ToRotation) < 0)
                {
                    // q and -q are the same turn; pick the sign that takes the short way round.
                    tween.ToRotation = -tween.ToRotation;
                }

                break;
            case TweenKind.Fade:
                tween.FromAlpha = tween.Image!.color.A;
                break;
        }
    }

    /// <summary>Sets the target at <paramref name="t"/> (0 to 1) of the way; at 1 exactly on the end value.</summary>
    private static void Apply(Tween tween, float t)
    {
        var end = t >= 1f;
        var e = end ? 1f : Evaluate(tween.Ease, Math.Clamp(t, 0f, 1f));
        switch (tween.Kind)
        {
            case TweenKind.Move:
                tween.Target!.Position = end ? tween.ToVector : Vector3.Lerp(tween.FromVector, tween.ToVector, e);
                break;
            case TweenKind.MoveLocal:
                tween.Target!.LocalPosition = end ? tween.ToVector : Vector3.Lerp(tween.FromVector, tween.ToVector, e);
                break;
            case TweenKind.Scale:
                tween.Target!.LocalScale = end ? tween.ToVector : Vector3.Lerp(tween.FromVector, tween.ToVector, e);
                break;
            case TweenKind.Rotate:
                tween.Target!.Rotation = end ? tween.ToRotation : Quaternion.Slerp(tween.FromRotation, tween.ToRotation, e);
                break;
            case TweenKind.Fade:
                var alpha = end ? tween.ToAlpha : tween.FromAlpha + ((tween.ToAlpha - tween.FromAlpha) * e);
                tween.Image!.color = tween.Image.color with { A = alpha };
                break;
        }
    }

    internal static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - (MathF.Pow((-2 * t) + 2, 2) / 2),
        Ease.OutBack => 1 + (2.70158f * MathF.Pow(t - 1, 3)) + (1.70158f * MathF.Pow(t - 1, 2)),
        _ => 1 - ((1 - t) * (1 - t)),
    };

    private void Return(Tween tween)
    {
        tween.Alive = false;
        tween.Target = null;
        tween.Image = null;
        _pool.Push(tween);
    }
}
