using System.Numerics;

namespace Engine;

/// <summary>
/// Rigid bodies under gravity, trigger overlaps and ray casts. Each physics step: bodies fall and rest
/// on solid colliders, then every trigger volume reports the solid colliders entering, staying in and
/// leaving it. Objects that are inactive or destroyed take no part and stop producing callbacks
/// (no exit is reported for them).
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;
    // One list for solids and triggers: isTrigger is read at each use, so it may change after creation.
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly Dictionary<int, Collider> _byId = new();
    private HashSet<long> _previous = new();
    private HashSet<long> _current = new();
    private readonly List<long> _exitScratch = new();
    private int _nextId = 1;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public int ColliderCount => _colliders.Count;

    internal void OnComponentAwake(Component component)
    {
        switch (component)
        {
            case Collider collider when collider.id == 0:
                collider.id = _nextId++;
                _byId[collider.id] = collider;
                _colliders.Add(collider);
                break;
            case Rigidbody body:
                _bodies.Add(body);
                break;
        }
    }

    internal void RemoveDestroyed()
    {
        _colliders.RemoveAll(static c => c.SceneObject.IsDestroyed);
        _bodies.RemoveAll(static b => b.SceneObject.IsDestroyed);
        // Forget ids of destroyed colliders lazily: their pairs simply never come back.
        if (_byId.Count > (_colliders.Count * 2) + 64)
        {
            _byId.Clear();
            foreach (var c in _colliders)
            {
                _byId[c.id] = c;
            }
        }
    }

    internal void Clear()
    {
        _colliders.Clear();
        _bodies.Clear();
        _byId.Clear();
        _previous.Clear();
        _current.Clear();
    }

    internal void Step(float dt)
    {
        Integrate(dt);
        UpdateTriggers();
    }

    private static bool Live(Component c) => c.Enabled && c.SceneObject.ActiveInHierarchy && !c.SceneObject.IsDestroyed;

    private void Integrate(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (!Live(body) || body.isKinematic || body.IsCarried)
            {
                continue;
            }

            if (!body.useGravity)
            {
                body.velocity = Vector3.Zero;
                continue;
            }

            body.velocity += Gravity * dt;
            var own = body.SceneObject.GetComponent<Collider>();
            var before = own is null || own.isTrigger ? default : own.WorldBounds;
            body.Transform.Position += body.velocity * dt;
            if (own is not null && !own.isTrigger)
            {
                ResolveRest(body, own, before);
            }
        }
    }

    /// <summary>
    /// Stops a falling body on top of a solid collider: one it overlaps from above, or one whose top it
    /// passed during this step (a fast body would otherwise fall through a thin shelf).
    /// </summary>
    private void ResolveRest(Rigidbody body, Collider own, Bounds before)
    {
        var bounds = own.WorldBounds;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var other = _colliders[i];
            if (other.isTrigger || ReferenceEquals(other, own) || !Live(other)
                || other.SceneObject.GetComponent<Rigidbody>() is { isKinematic: false })
            {
                continue;
            }

            var ob = other.WorldBounds;
            var overlapsAcross = bounds.Min.X <= ob.Max.X && bounds.Max.X >= ob.Min.X
                && bounds.Min.Z <= ob.Max.Z && bounds.Max.Z >= ob.Min.Z;
            if (!overlapsAcross)
            {
                continue;
            }

            var push = ob.Max.Y - bounds.Min.Y;
            var passedTop = before.Min.Y >= ob.Max.Y - 1e-4f && bounds.Min.Y < ob.Max.Y;
            var restsInside = bounds.Intersects(ob) && bounds.Center.Y >= ob.Center.Y;
            if (push > 0 && (passedTop || restsInside))
            {
                body.Transform.Position += new Vector3(0, push, 0);
                body.velocity = Vector3.Zero;
                bounds = own.WorldBounds;
            }
        }
    }

    private void UpdateTriggers()
    {
        _current.Clear();
        for (var t = 0; t < _colliders.Count; t++)
        {
            var trigger = _colliders[t];
            if (!trigger.isTrigger || !Live(trigger))
            {
                continue;
            }

            var triggerBounds = trigger.WorldBounds;
            for (var s = 0; s < _colliders.Count; s++)
            {
                var solid = _colliders[s];
                if (solid.isTrigger || ReferenceEquals(solid.SceneObject, trigger.SceneObject) || !Live(solid))
                {
                    continue;
                }

                if (!triggerBounds.Intersects(solid.WorldBounds) || !trigger.Overlaps(solid))
                {
                    continue;
                }

                var key = ((long)trigger.id << 32) | (uint)solid.id;
                _current.Add(key);
                _scene.DispatchTrigger(trigger, solid, _previous.Contains(key) ? TriggerPhase.Stay : TriggerPhase.Enter);
                if (!Live(trigger))
                {
                    break;
                }
            }
        }

        _exitScratch.Clear();
        foreach (var key in _previous)
        {
            if (!_current.Contains(key))
            {
                _exitScratch.Add(key);
            }
        }

        foreach (var key in _exitScratch)
        {
            if (_byId.TryGetValue((int)(key >> 32), out var trigger) && _byId.TryGetValue((int)(uint)key, out var solid)
                && Live(trigger) && Live(solid) && trigger.isTrigger && !solid.isTrigger)
            {
                _scene.DispatchTrigger(trigger, solid, TriggerPhase.Exit);
            }
        }

        (_previous, _current) = (_current, _previous);
    }

    /// <summary>
    /// The nearest solid collider on a layer in <paramref name="layerMask"/> along the ray, within
    /// <paramref name="maxDistance"/>. Rays never hit trigger volumes: a food resting in a slot's volume
    /// is found through its own collider, and a dragged food's ray reaches the board under the volume.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var best = float.MaxValue;
        Collider? bestCollider = null;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Rays never hit trigger volumes.
            if (c.isTrigger || !Live(c) || (layerMask & (1 << c.SceneObject.Layer)) == 0)
            {
                continue;
            }

            var d = c.Intersect(ray);
            if (d is { } distance && distance <= maxDistance && distance < best)
            {
                best = distance;
                bestCollider = c;
            }
        }

        if (bestCollider is null)
        {
            return false;
        }

        hit = new RaycastHit(bestCollider, ray.GetPoint(best), best);
        return true;
    }
}
