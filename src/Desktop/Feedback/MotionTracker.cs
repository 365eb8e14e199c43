using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;
using Game.Common;

namespace Desktop.Feedback;

/// <summary>
/// Watches every <see cref="Animator"/>'s figure from frame to frame, for drawing only: its ground speed
/// (the game's triggers say what kind of motion, the figure's travel says whether it is under way: a
/// customer walking to its place is sent "Move" and "Idle" in the same frame), whether it holds a food,
/// and when it reached for one. It reads transforms and never writes them.
/// </summary>
internal sealed class MotionTracker
{
    /// <summary>Walk cycles (two steps) per unit walked.</summary>
    public const float CyclesPerUnit = 0.8f;

    private const float SpeedSmoothing = 10f;

    private readonly Dictionary<Animator, MotionState> _states = new(128, ReferenceEqualityComparer.Instance);
    private readonly List<Animator> _stale = new(128);
    private double _lastTime = double.NaN;

    public int Count => _states.Count;

    /// <summary>Updates every figure once per drawn frame; frames in which the scene did not advance change nothing.</summary>
    public void Observe(Scene scene)
    {
        var now = scene.Time.TimeSinceStart;
        var dt = double.IsNaN(_lastTime) ? 0f : (float)(now - _lastTime);
        if (dt <= 0 && !double.IsNaN(_lastTime))
        {
            return;
        }

        _lastTime = now;
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || obj.GetComponent<Animator>() is not { } animator)
            {
                continue;
            }

            ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_states, animator, out var known);
            var position = animator.Transform.Position;
            if (!known)
            {
                state = new MotionState { LastPosition = position, ReachAt = -1, LastTrigger = animator.LastTrigger, LastTriggerAt = animator.LastTriggerChangedAt };
            }

            Advance(ref state, position, dt, ProceduralMotion.IsWalkTrigger(animator.LastTrigger));
            if (!ReferenceEquals(state.LastTrigger, animator.LastTrigger) || state.LastTriggerAt != animator.LastTriggerChangedAt)
            {
                state.LastTrigger = animator.LastTrigger;
                state.LastTriggerAt = animator.LastTriggerChangedAt;
                if (animator.LastTrigger == "TakeFood")
                {
                    state.ReachAt = animator.LastTriggerChangedAt;
                }
            }

            state.Carrying = false;
        }

        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || obj.GetComponent<Food>() is not { IsCarried: true } food)
            {
                continue;
            }

            var holder = food.Transform.Parent!.SceneObject.GetComponentInParent<Animator>();
            if (holder is not null && _states.ContainsKey(holder))
            {
                CollectionsMarshal.GetValueRefOrNullRef(_states, holder).Carrying = true;
            }
        }

        Prune();
    }

    /// <summary>Starts a reach for a food on <paramref name="animator"/>'s figure (a customer taking its order).</summary>
    public void Reach(Animator? animator, double now)
    {
        if (animator is null)
        {
            return;
        }

        ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(_states, animator);
        if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref state))
        {
            state.ReachAt = now;
        }
    }

    /// <summary>The figure's state, or a figure at rest when it has not been seen yet.</summary>
    public MotionState Get(Animator animator, double now) =>
        _states.TryGetValue(animator, out var state) ? state : FromTrigger(animator, now);

    /// <summary>A figure seen for the first time, from its trigger alone: the walk triggers walk at full pace in time.</summary>
    public static MotionState FromTrigger(Animator animator, double now)
    {
        var walking = ProceduralMotion.IsWalkTrigger(animator.LastTrigger);
        return new MotionState
        {
            Speed = walking ? ProceduralMotion.FullWalkSpeed : 0,
            Phase = (float)(now % 3600.0) * ProceduralMotion.FullWalkSpeed * CyclesPerUnit * 2 * MathF.PI,
            ReachAt = animator.LastTrigger == "TakeFood" ? animator.LastTriggerChangedAt : -1,
            LastTrigger = animator.LastTrigger,
            LastTriggerAt = animator.LastTriggerChangedAt,
        };
    }

    /// <summary>
    /// One frame of a figure that is now at <paramref name="position"/>: a figure told to walk walks at
    /// least at the full walking pace, one that travels walks at its speed.
    /// </summary>
    internal static void Advance(ref MotionState state, Vector3 position, float dt, bool toldToWalk)
    {
        var travel = position - state.LastPosition;
        travel.Y = 0;
        var distance = travel.Length();
        state.LastPosition = position;
        if (dt <= 0)
        {
            return;
        }

        var pace = Math.Max(distance / dt, toldToWalk ? ProceduralMotion.FullWalkSpeed : 0);
        var k = 1f - MathF.Exp(-SpeedSmoothing * dt);
        state.Speed += (pace - state.Speed) * k;
        state.Phase = (state.Phase + (pace * dt * CyclesPerUnit * 2 * MathF.PI)) % (2 * MathF.PI * 1000);
    }

    private void Prune()
    {
        _stale.Clear();
        foreach (var pair in _states)
        {
            if (pair.Key.SceneObject is null || pair.Key.SceneObject.IsDestroyed)
            {
                _stale.Add(pair.Key);
            }
        }

        foreach (var animator in _stale)
        {
            _states.Remove(animator);
        }

        _stale.Clear();
    }
}
