/*
 * Gives physics steps and ray casts a box's world bounds, worked out from the transform at each
 * read. Rays and overlaps test that enclosing box, not the rotated shape.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Physics;

/// <summary>A box in the object's space. Under rotation its bounds are the box's enclosing axis-aligned box.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public override Bounds WorldBounds
    {
        get
        {
            var t = Transform;
            var scale = t.LossyScale;
            // Absolute values keep the half extents non-negative under a mirrored scale, so Min
            // never ends up above Max.
            var extents = new Vector3(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y), MathF.Abs(size.Z * scale.Z)) * 0.5f;
            var worldCenter = t.TransformPoint(center);
            var rotation = t.Rotation;
            if (rotation != Quaternion.Identity)
            {
                var m = Matrix4x4.CreateFromQuaternion(rotation);
                // Each world axis adds up the absolute reach of the three rotated half edges: half
                // extents (1, 1, 1) turned 45 degrees about Y give about (1.41, 1, 1.41).
                extents = new Vector3(
                    (MathF.Abs(m.M11) * extents.X) + (MathF.Abs(m.M21) * extents.Y) + (MathF.Abs(m.M31) * extents.Z),
                    (MathF.Abs(m.M12) * extents.X) + (MathF.Abs(m.M22) * extents.Y) + (MathF.Abs(m.M32) * extents.Z),
                    (MathF.Abs(m.M13) * extents.X) + (MathF.Abs(m.M23) * extents.Y) + (MathF.Abs(m.M33) * extents.Z));
            }

            return new Bounds(worldCenter - extents, worldCenter + extents);
        }
    }

    public override float? Intersect(Ray ray) => WorldBounds.Intersect(ray);
}
