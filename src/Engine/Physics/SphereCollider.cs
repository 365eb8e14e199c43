/*
 * Computes a sphere's world bounds and ray hits from WorldCenter and WorldRadius, which read the
 * transform on each call, so nothing here needs refreshing after a move.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Physics;

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(center);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            // The largest absolute axis scale wins: radius 0.5 under scale (1, -3, 2) gives 1.5.
            return radius * Math.Max(MathF.Abs(s.X), Math.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var r = new Vector3(WorldRadius);
            var c = WorldCenter;
            return new Bounds(c - r, c + r);
        }
    }

    public override float? Intersect(Ray ray)
    {
        var oc = ray.Origin - WorldCenter;
        var b = Vector3.Dot(oc, ray.Direction);
        var r = WorldRadius;
        var c = Vector3.Dot(oc, oc) - (r * r);
        // Starting inside (c <= 0) is no hit, as for boxes; moving away from the sphere misses it.
        if (c <= 0 || b > 0)
        {
            return null;
        }

        // The quadratic leaves out its leading coefficient, so ray.Direction must have unit length
        // for t to be a distance.
        var disc = (b * b) - c;
        if (disc < 0)
        {
            return null;
        }

        var t = -b - MathF.Sqrt(disc);
        return t < 0 ? 0 : t;
    }
}
