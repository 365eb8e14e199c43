using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Physics;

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
    private readonly SpatialGrid _grid = new();
    private readonly List<int> _candidates = new();

    // The colliders that have touch lists (every one that was ever a live trigger), in id order: the exits
    // need only these, not a walk over every solid.
    private readonly List<Collider> _listed = new();

    // World bounds of the colliders in list order, as they were when transformChanges was _boundsAt. Reading them
    // here instead of from each collider's transform keeps a step from wandering over the scene's objects.
    // Only transforms are watched: a shape's size, centre or radius changed from a trigger callback counts
    // from the next step on, when the bounds are taken again.
    private Bounds[] _bounds = new Bounds[64];
    private long _boundsAt = -1;

    // The grid holds the colliders where they were when it was built; a body that moves makes it stale.
    private bool _gridBuilt;
    private bool _gridStale;
    private int _nextId = 1;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Counts changes of this scene's transforms: kept bounds are good while it stays where it was.</summary>
    internal long transformChanges;

    internal void OnComponentAwake(Component component)
    {
        switch (component)
        {
            case Collider collider when collider.id == 0:
                // Ids only grow, so the collider list stays in id order (a trigger's lists rely on it).
                collider.id = _nextId++;
                _colliders.Add(collider);
                _boundsAt = -1;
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
        _listed.RemoveAll(static c => c.SceneObject.IsDestroyed);
        _boundsAt = -1;
    }

    internal void Clear()
    {
        _colliders.Clear();
        _bodies.Clear();
        _listed.Clear();
        _gridBuilt = false;
        _boundsAt = -1;
    }

    internal void Step(float dt)
    {
        _gridBuilt = false;
        _boundsAt = -1;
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
            var from = body.Transform.Position;
            body.Transform.Position += body.velocity * dt;
            if (own is not null && !own.isTrigger)
            {
                ResolveRest(body, own, before);
            }

            // A resting body falls a little and is pushed back up, as a rule to exactly where it was; only a
            // body that really moved makes the grid stale.
            _gridStale |= body.Transform.Position != from;
        }
    }

    /// <summary>
    /// Stops a falling body on top of a solid collider: one it overlaps from above, or one whose top it
    /// passed during this step (a fast body would otherwise fall through a thin shelf).
    /// </summary>
    private void ResolveRest(Rigidbody body, Collider own, Bounds before)
    {
        // Not rebuilt while bodies fall: the bodies that moved are never rested on.
        EnsureGrid(rebuildIfStale: false);
        var bounds = own.WorldBounds;
        // Colliders are visited in list order; after a push the body is higher, so look again from the next one on.
        var next = 0;
        var pushed = true;
        while (pushed)
        {
            pushed = false;
            // Where the body was and is now, a hair higher: a top it passed this step is in there too.
            var swept = new Bounds(Vector3.Min(before.Min, bounds.Min), Vector3.Max(before.Max, bounds.Max) + new Vector3(0, 1e-3f, 0));
            var all = !_grid.Query(swept, _candidates);
            var count = all ? _colliders.Count : _candidates.Count;
            for (var k = 0; k < count; k++)
            {
                var index = all ? k : _candidates[k];
                var other = _colliders[index];
                if (index < next || other.isTrigger || ReferenceEquals(other, own) || !Live(other)
                    || other.SceneObject.GetComponent<Rigidbody>() is { isKinematic: false })
                {
                    continue;
                }

                var ob = BoundsOf(index);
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
                    next = index + 1;
                    pushed = true;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Hashes the colliders where they are now: at the first need of a step, and again for the triggers when
    /// a body moved in between. While bodies fall, colliders on children of a falling body are looked up where
    /// the grid last saw them.
    /// </summary>
    private void EnsureGrid(bool rebuildIfStale)
    {
        if (_gridBuilt && !(rebuildIfStale && _gridStale))
        {
            return;
        }

        if (_bounds.Length < _colliders.Count)
        {
            _bounds = new Bounds[Math.Max(_colliders.Count, _bounds.Length * 2)];
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            _bounds[i] = _colliders[i].WorldBounds;
        }

        _boundsAt = transformChanges;
        _grid.Build(_colliders, _bounds);
        _gridBuilt = true;
        _gridStale = false;
    }

    private Bounds BoundsOf(int index) => _boundsAt == transformChanges ? _bounds[index] : _colliders[index].WorldBounds;

    private void UpdateTriggers()
    {
        for (var i = 0; i < _listed.Count; i++)
        {
            _listed[i].touchingNow.Clear();
        }

        var ready = false;
        for (var t = 0; t < _colliders.Count; t++)
        {
            var trigger = _colliders[t];
            if (!trigger.isTrigger || !Live(trigger))
            {
                continue;
            }

            // Where the solids are once bodies have fallen. A solid that a trigger callback moves into
            // another volume (or a collider it turns from trigger to solid) is found from the next step on.
            if (!ready)
            {
                ready = true;
                if (_gridBuilt && !_gridStale)
                {
                    // Every body that fell since the grid was built ended where it was: the kept bounds still hold.
                    _boundsAt = transformChanges;
                }

                EnsureGrid(rebuildIfStale: true);
            }

            if (!trigger.listed)
            {
                trigger.listed = true;
                var at = _listed.Count;
                while (at > 0 && _listed[at - 1].id > trigger.id)
                {
                    at--;
                }

                _listed.Insert(at, trigger);
            }

            var previous = trigger.touching;
            var current = trigger.touchingNow;
            var seen = 0;
            var triggerBounds = BoundsOf(t);
            var all = !_grid.Query(triggerBounds, _candidates);
            for (var k = 0; k < (all ? _colliders.Count : _candidates.Count); k++)
            {
                var index = all ? k : _candidates[k];
                // Bounds first: a candidate that only shares a hash bucket is dropped without visiting its objects.
                // Bounds decide for boxes; only two spheres need the finer test.
                if (!triggerBounds.Intersects(BoundsOf(index)))
                {
                    continue;
                }

                var solid = _colliders[index];
                if (solid.isTrigger || ReferenceEquals(solid.SceneObject, trigger.SceneObject) || !Live(solid)
                    || (trigger is SphereCollider && solid is SphereCollider && !trigger.Overlaps(solid)))
                {
                    continue;
                }

                // Colliders come in id order, as last step's list does: one walk through it tells stays from enters.
                var id = solid.id;
                while (seen < previous.Count && previous[seen].Id < id)
                {
                    seen++;
                }

                current.Add(new Contact(id, solid));
                var stays = seen < previous.Count && previous[seen].Id == id;
                _scene.DispatchTrigger(trigger, solid, stays ? TriggerPhase.Stay : TriggerPhase.Enter);
                if (!Live(trigger))
                {
                    break;
                }
            }
        }

        // Exits after every enter and stay, trigger by trigger: what touched last step and no longer does.
        for (var t = 0; t < _listed.Count; t++)
        {
            var trigger = _listed[t];
            var previous = trigger.touching;
            var current = trigger.touchingNow;
            var still = 0;
            for (var i = 0; i < previous.Count; i++)
            {
                var (id, solid) = previous[i];
                while (still < current.Count && current[still].Id < id)
                {
                    still++;
                }

                // A solid that left play and came back as a reused copy has a new id: it never touched this trigger.
                if ((still >= current.Count || current[still].Id != id)
                    && Live(trigger) && Live(solid) && solid.id == id && trigger.isTrigger && !solid.isTrigger)
                {
                    _scene.DispatchTrigger(trigger, solid, TriggerPhase.Exit);
                }
            }

            (trigger.touching, trigger.touchingNow) = (current, previous);
        }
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
