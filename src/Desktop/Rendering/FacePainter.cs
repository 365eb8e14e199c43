using System.Numerics;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>
/// Eyes and a mouth (and brows when angry) as small dark dots on the front (+z) of a shape, laid out on a
/// round face in world proportions so they stay round on stretched shapes: a smile, a frown, or a frown
/// under slanted brows. A capsule's face sits on its upper cap, like a head.
/// </summary>
internal static class FacePainter
{
    /// <summary>Enough room for the largest face.</summary>
    public const int MaxDots = 32;

    private const int MouthDots = 11;
    private const float EyeSize = 0.2f;
    private const float LineSize = 0.12f;

    /// <summary>
    /// Writes each dot's unit-sphere-to-world matrix for <paramref name="face"/> on a shape whose unit box
    /// goes to the world by <paramref name="shapeToWorld"/>; returns how many were written.
    /// </summary>
    public static int Build(PrimitiveShape shape, FaceKind face, Matrix4x4 shapeToWorld, Span<Matrix4x4> dots)
    {
        if (face == FaceKind.None || shape is PrimitiveShape.None or PrimitiveShape.Plane or PrimitiveShape.Torus)
        {
            return 0;
        }

        var frame = new FaceFrame(shape, shapeToWorld);
        var count = 0;
        for (var side = -1; side <= 1; side += 2)
        {
            dots[count++] = frame.Dot(side * 0.34f, 0.32f, EyeSize);
        }

        for (var i = 0; i < MouthDots; i++)
        {
            // From 200° to 340° round a circle below the eyes: the bottom of a circle is a smile.
            var a = (200f + (140f * i / (MouthDots - 1))) * MathF.PI / 180f;
            var x = 0.38f * MathF.Cos(a);
            var y = face == FaceKind.Happy ? 0.12f + (0.38f * MathF.Sin(a)) : -0.5f - (0.38f * MathF.Sin(a));
            dots[count++] = frame.Dot(x, y, LineSize);
        }

        if (face == FaceKind.Angry)
        {
            // Brows slanting down toward the nose.
            for (var i = 0; i < 4; i++)
            {
                var t = i / 3f;
                for (var side = -1; side <= 1; side += 2)
                {
                    dots[count++] = frame.Dot(side * (0.12f + (0.36f * t)), 0.52f + (0.16f * t), LineSize);
                }
            }
        }

        return count;
    }

    /// <summary>
    /// The face's round area on the shape: a radius and centre in world proportions, and how a point on it
    /// maps back into the shape's unit box.
    /// </summary>
    private readonly struct FaceFrame
    {
        private readonly PrimitiveShape _shape;
        private readonly Matrix4x4 _toWorld;
        private readonly Vector3 _extent;
        private readonly float _radius;
        private readonly float _centreY;

        public FaceFrame(PrimitiveShape shape, Matrix4x4 toWorld)
        {
            _shape = shape;
            _toWorld = toWorld;
            _extent = new Vector3(
                Math.Max(1e-4f, new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length()),
                Math.Max(1e-4f, new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length()),
                Math.Max(1e-4f, new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).Length()));
            _radius = Math.Min(_extent.X, Math.Min(_extent.Y, _extent.Z)) / 2;
            // Capsules look out of their upper cap; other shapes a little above their middle.
            _centreY = shape == PrimitiveShape.Capsule ? (_extent.Y / 2) - _radius : _extent.Y * 0.06f;
        }

        /// <summary>A dot at (u, v) in face radii from the face centre, <paramref name="size"/> face radii across.</summary>
        public Matrix4x4 Dot(float u, float v, float size)
        {
            var dx = u * _radius;
            var dy = v * _radius;
            // The surface point and its outward normal; a capsule's face runs down from its cap onto its side.
            var flatBelow = _shape is PrimitiveShape.Cylinder || (_shape == PrimitiveShape.Capsule && dy < 0);
            var (depth, normal) = _shape switch
            {
                PrimitiveShape.Cube => (_extent.Z / 2, Vector3.UnitZ),
                _ when flatBelow => Round(dx, 0),
                _ => Round(dx, dy),
            };
            var diameter = size * _radius;
            // Lifted off the surface a little, so dots on a slope seen from above are not swallowed by it.
            var point = new Vector3(dx, _centreY + dy, depth) + (normal * diameter * 0.2f);
            var centre = new Vector3(point.X / _extent.X, point.Y / _extent.Y, point.Z / _extent.Z);
            var scale = new Vector3(diameter / _extent.X, diameter / _extent.Y, diameter * 0.6f / _extent.Z);
            return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(centre) * _toWorld;
        }

        private (float Depth, Vector3 Normal) Round(float dx, float dy)
        {
            var depth = MathF.Sqrt(Math.Max(0, (_radius * _radius) - (dx * dx) - (dy * dy)));
            return (depth, Vector3.Normalize(new Vector3(dx, dy, Math.Max(depth, 1e-4f))));
        }
    }
}
