/*
 * Draws one frame of a scene in two passes over its objects, both using the same visibility test
 * and the same time value. The first pass places each shape, then draws its outline, lit body and
 * face dots. The second casts a ray down from each shadow caster and lays a blob where it hits.
 * ShapeToWorld feeds both passes, so a shadow follows the animated pose. The depth mask and clip
 * planes are global raylib state, so the order of calls in Draw matters.
 */
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Draws the 3D scene through its main camera: every active renderer as its lit primitive, outlines where
/// asked, then soft blob shadows on the surface under each shadow caster.
/// </summary>
internal sealed class SceneRenderer
{
    /// <summary>
    /// Both the ray length and the distance over which a shadow fades, so opacity reaches zero just
    /// where the ray stops finding ground.
    /// </summary>
    private const float ShadowReach = 6f;

    private static readonly Engine.Color FaceInk = new(0.2f, 0.14f, 0.2f);

    private readonly ShapeLibrary _shapes;
    /// <summary>
    /// Reused for every face to avoid allocating per frame; only the entries counted by the latest
    /// Build call are valid.
    /// </summary>
    private readonly Matrix4x4[] _faceDots = new Matrix4x4[FacePainter.MaxDots];

    public SceneRenderer(ShapeLibrary shapes)
    {
        _shapes = shapes;
    }

    public static Camera3D ToRaylib(Engine.Camera camera)
    {
        var t = camera.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        return new Camera3D
        {
            Position = position,
            Target = position + Vector3.Transform(Vector3.UnitZ, rotation),
            Up = Vector3.Transform(Vector3.UnitY, rotation),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    public void Draw(Scene scene)
    {
        var camera = scene.MainCamera;
        if (camera is null)
        {
            return;
        }

        // Set before BeginMode3D, which builds its projection from these planes. Near stays at
        // 0.01 or more, and far at least one unit beyond the camera's near value.
        Rlgl.SetClipPlanes(Math.Max(0.01f, camera.nearClip), Math.Max(camera.nearClip + 1, camera.farClip));
        var rlCamera = ToRaylib(camera);
        _shapes.Lighting.SetViewPosition(rlCamera.Position);
        Raylib.BeginMode3D(rlCamera);

        var objects = scene.Objects;
        var now = scene.Time.TimeSinceStart;
        for (var i = 0; i < objects.Count; i++)
        {
            var renderer = VisibleRenderer(objects[i]);
            if (renderer is null)
            {
                continue;
            }

            var m = ShapeToWorld(renderer, now);
            var material = renderer.MainMaterial;
            var color = material?.color ?? Engine.Color.White;
            if (renderer.outline)
            {
                _shapes.DrawOutline(renderer.shape, m, Colors.Shade(color, 0.45f), OutlineThickness(m));
            }

            _shapes.DrawLit(renderer.shape, m, color, material?.emission ?? 0);
            if (material is { face: not FaceKind.None })
            {
                var dots = FacePainter.Build(renderer.shape, material.face, m, _faceDots);
                for (var d = 0; d < dots; d++)
                {
                    _shapes.DrawDot(_faceDots[d], FaceInk);
                }
            }
        }

        // Shadows last, over the surfaces already drawn, without writing depth so they never hide anything.
        Rlgl.DrawRenderBatchActive();
        // The pending batch is flushed first, so that geometry is still drawn with depth writes
        // on.
        Rlgl.DisableDepthMask();
        for (var i = 0; i < objects.Count; i++)
        {
            var renderer = VisibleRenderer(objects[i]);
            if (renderer is { castShadow: true } && renderer.shape != PrimitiveShape.Plane)
            {
                DrawShadow(scene, renderer, now);
            }
        }

        // Left off, the mask would also stop later shapes, and the next depth clear, from writing
        // depth.
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private static MeshRenderer? VisibleRenderer(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
        {
            return null;
        }

        var renderer = obj.GetComponent<MeshRenderer>();
        return renderer is { Enabled: true } && renderer.shape != PrimitiveShape.None ? renderer : null;
    }

    /// <summary>The unit box of the shape to the world: its size and offset, the object's transform, and the pose of the nearest animator.</summary>
    public static Matrix4x4 ShapeToWorld(MeshRenderer renderer, double now)
    {
        var transform = renderer.Transform;
        var world = transform.LocalToWorld;
        var animator = renderer.SceneObject.GetComponentInParent<Animator>();
        // An animator whose matrix cannot be inverted, such as one scaled to zero, is ignored and
        // the shape keeps its unposed transform.
        if (animator is not null && Matrix4x4.Invert(animator.Transform.LocalToWorld, out var toAnimator))
        {
            var animatorWorld = animator.Transform.LocalToWorld;
            // Row vectors apply left to right: into the world, back into the animator's space,
            // posed there, then out again. The pose thus pivots about the animator, not the shape.
            world = world * toAnimator * ProceduralMotion.Pose(animator, now) * animatorWorld;
        }

        // Scaling comes before the offset, so size does not stretch it: with size 2 and offset 1,
        // an edge at 0.5 lands at 2.
        return Matrix4x4.CreateScale(renderer.size) * Matrix4x4.CreateTranslation(renderer.offset) * world;
    }

    private static float OutlineThickness(Matrix4x4 m)
    {
        // About 3 cm in the world, whatever the shape's size.
        var extent = Math.Max(0.05f, new Vector3(m.M11, m.M12, m.M13).Length());
        // A shape 1 unit wide gets 0.06, which adds 0.03 on each side. The limits take over below
        // a width of 0.4 and above 3.
        return Math.Clamp(0.06f / extent, 0.02f, 0.15f);
    }

    private void DrawShadow(Scene scene, MeshRenderer renderer, double now)
    {
        var m = ShapeToWorld(renderer, now);
        var centre = m.Translation;
        // Row lengths of the matrix are the world sizes along the shape's own axes, here its
        // height.
        var halfHeight = new Vector3(m.M21, m.M22, m.M23).Length() * ShapeLibrary.HalfHeight(renderer.shape);
        var footprint = Math.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M31, m.M32, m.M33).Length());

        // Cast from just under the shape's bottom, so its own collider is not the surface found.
        var origin = new Vector3(centre.X, centre.Y - halfHeight - 0.01f, centre.Z);
        if (!scene.Physics.Raycast(new Engine.Ray(origin, -Vector3.UnitY), ShadowReach, Layers.AllBut(Layers.IgnoreRaycast), out var hit))
        {
            return;
        }

        var gap = hit.Distance;
        var fade = 1f - Math.Clamp(gap / ShadowReach, 0, 1);
        // Higher casters get wider, fainter blobs: at gap 0 the blob is 1.45 footprints wide at
        // opacity 0.55, at gap 3 it is 2.05 wide at 0.275.
        var diameter = footprint * (1.45f + (gap * 0.2f));
        _shapes.DrawBlobShadow(hit.Point + new Vector3(0, 0.015f, 0), diameter, 0.55f * fade);
    }
}
