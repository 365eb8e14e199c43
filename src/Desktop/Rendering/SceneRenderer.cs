using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Records the 3D scene through its main camera: every active renderer as its lit primitive, outlines where
/// asked, face dots, then soft blob shadows on the surface under each shadow caster. A look (the game's
/// feedback) may move what is drawn and mark what is held.
/// </summary>
internal sealed class SceneRenderer
{
    private const float ShadowReach = 6f;

    private static readonly Raylib_cs.Color FaceInkColor = Colors.ToRaylib(new Engine.Rendering.Color(0.2f, 0.14f, 0.2f));
    private static readonly Engine.Rendering.Color DragOutline = new(1f, 0.93f, 0.45f);

    private readonly ShapeLibrary _shapes;
    private readonly ISceneLook? _look;
    private readonly Matrix4x4[] _faceDots = new Matrix4x4[FacePainter.MaxDots];
    private (PrimitiveShape Shape, Matrix4x4 ShapeToWorld)[] _casters = new (PrimitiveShape, Matrix4x4)[256];
    private int _casterCount;

    public SceneRenderer(ShapeLibrary shapes, ISceneLook? look = null)
    {
        _shapes = shapes;
        _look = look;
    }

    /// <summary>Blob shadows under the casters (off in the Low picture).</summary>
    public bool Shadows { get; set; } = true;

    public static Camera3D ToRaylib(Engine.Rendering.Camera camera) => ToRaylib(camera, camera.Scene.ScreenSize);

    /// <summary>The camera as raylib draws it on a screen of <paramref name="screenSize"/> (its field of view depends on the window's shape).</summary>
    public static Camera3D ToRaylib(Engine.Rendering.Camera camera, Vector2 screenSize)
    {
        var t = camera.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        return new Camera3D
        {
            Position = position,
            Target = position + Vector3.Transform(Vector3.UnitZ, rotation),
            Up = Vector3.Transform(Vector3.UnitY, rotation),
            FovY = camera.VerticalFieldOfView(screenSize),
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>Records the 3D part of the frame into <paramref name="list"/>.</summary>
    public void Record(Scene scene, DrawList list)
    {
        var camera = scene.MainCamera;
        if (camera is null)
        {
            return;
        }

        list.SetCamera(ToRaylib(camera, scene.ScreenSize), Math.Max(0.01f, camera.nearClip), Math.Max(camera.nearClip + 1, camera.farClip));
        _casterCount = 0;
        var objects = scene.Objects;
        var now = scene.Time.TimeSinceStart;
        for (var i = 0; i < objects.Count; i++)
        {
            var renderer = VisibleRenderer(objects[i]);
            if (renderer is null)
            {
                continue;
            }

            var m = ShapeToWorld(renderer, now, _look);
            var material = renderer.MainMaterial;
            var color = material?.color ?? Engine.Rendering.Color.White;
            if (_look is not null && _look.IsHeld(renderer))
            {
                // A bright rim, thicker than the usual dark one, so what is in hand stands out from the board.
                _shapes.AddOutline(list, renderer.shape, m, DragOutline, 1.7f * OutlineThickness(m));
            }
            else if (renderer.outline)
            {
                _shapes.AddOutline(list, renderer.shape, m, Colors.Shade(color, 0.45f), OutlineThickness(m));
            }

            _shapes.AddLit(list, renderer.shape, m, color, material?.emission ?? 0);
            if (material is { face: not FaceKind.None })
            {
                var dots = FacePainter.Build(renderer.shape, material.face, m, _faceDots);
                for (var d = 0; d < dots; d++)
                {
                    ShapeLibrary.AddDot(list, _faceDots[d], FaceInkColor);
                }
            }

            if (Shadows && renderer is { castShadow: true } && renderer.shape != PrimitiveShape.Plane)
            {
                AddCaster(renderer.shape, m);
            }
        }

        // Shadows last, over the surfaces already drawn, without writing depth so they never hide anything.
        list.AddState(MeshLook.DepthWriteOff);
        for (var i = 0; i < _casterCount; i++)
        {
            AddShadow(scene, list, _casters[i].Shape, _casters[i].ShapeToWorld);
        }

        list.AddState(MeshLook.DepthWriteOn);
    }

    private void AddCaster(PrimitiveShape shape, Matrix4x4 m)
    {
        if (_casterCount == _casters.Length)
        {
            Array.Resize(ref _casters, _casters.Length * 2);
        }

        _casters[_casterCount++] = (shape, m);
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

    /// <summary>
    /// The unit box of the shape to the world: its size and offset, then the object's transform as the
    /// look draws it (unchanged without one).
    /// </summary>
    public static Matrix4x4 ShapeToWorld(MeshRenderer renderer, double now, ISceneLook? look = null)
    {
        var world = renderer.Transform.LocalToWorld;
        return UnitBox(renderer, look is null ? world : look.Adjust(renderer, world, now));
    }

    public static Matrix4x4 UnitBox(MeshRenderer renderer, Matrix4x4 world) =>
        Matrix4x4.CreateScale(renderer.size) * Matrix4x4.CreateTranslation(renderer.offset) * world;

    private static float OutlineThickness(Matrix4x4 m)
    {
        // About 3 cm in the world, whatever the shape's size.
        var extent = Math.Max(0.05f, new Vector3(m.M11, m.M12, m.M13).Length());
        return Math.Clamp(0.06f / extent, 0.02f, 0.15f);
    }

    private static void AddShadow(Scene scene, DrawList list, PrimitiveShape shape, Matrix4x4 m)
    {
        var centre = m.Translation;
        var halfHeight = new Vector3(m.M21, m.M22, m.M23).Length() * ShapeLibrary.HalfHeight(shape);
        var footprint = Math.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M31, m.M32, m.M33).Length());

        // Cast from the shape's centre: a ray starting inside a collider passes through it, so the shape's own
        // collider is skipped and the first surface under it is found.
        if (!scene.Physics.Raycast(new Engine.Rendering.Ray(centre, -Vector3.UnitY), ShadowReach + halfHeight, Layers.AllBut(Layers.IgnoreRaycast), out var hit))
        {
            return;
        }

        var gap = Math.Max(0, hit.Distance - halfHeight);
        var fade = 1f - Math.Clamp(gap / ShadowReach, 0, 1);
        var diameter = footprint * (1.45f + (gap * 0.2f));
        ShapeLibrary.AddBlobShadow(list, hit.Point + new Vector3(0, 0.015f, 0), diameter, 0.55f * fade);
    }
}
