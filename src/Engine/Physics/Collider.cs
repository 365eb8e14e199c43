using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>
/// A collision shape. Solid colliders stop falling bodies and are hit by rays; trigger volumes
/// (<see cref="isTrigger"/>) only report which colliders overlap them.
/// </summary>
public abstract class Collider : Component
{
    public Vector3 center;
    public bool isTrigger;

    [NonCopied]
    internal int id;

    [NonCopied]
    internal int registeredIndex = -1;

    // A trigger's solids overlapping it in the last step and in this one, in id order. Made with the
    // collider, so a reused copy keeps its own lists (emptied) instead of making new ones.
    [NonCopied]
    internal List<Contact> touching = new();

    [NonCopied]
    internal List<Contact> touchingNow = new();

    // In the world's list of colliders with contacts (every one that was a live trigger in this life).
    [NonCopied]
    internal bool listed;

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>Distance along <paramref name="ray"/> to the shape, or null when it misses.</summary>
    public abstract float? Intersect(Ray ray);

    public bool Overlaps(Collider other)
    {
        if (this is SphereCollider a && other is SphereCollider b)
        {
            var r = a.WorldRadius + b.WorldRadius;
            return Vector3.DistanceSquared(a.WorldCenter, b.WorldCenter) <= r * r;
        }

        return WorldBounds.Intersects(other.WorldBounds);
    }
}
