using System.Numerics;
using Engine;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Desktop;

/// <summary>
/// The generated meshes for every primitive shape, made once after the window opens and reused with a
/// transform each draw, plus the materials they are drawn with. Every shape fills the unit box centred on
/// its origin (the torus lies flat and fills it across x and z), so a renderer's size is its extent.
/// </summary>
internal sealed unsafe class ShapeLibrary : IDisposable
{
    private const int Slices = 20;

    private readonly Mesh _cube;
    private readonly Mesh _sphere;
    private readonly Mesh _cylinder;
    private readonly Mesh _cone;
    private readonly Mesh _torus;
    private readonly Mesh _plane;
    private readonly Mesh _dot;
    private readonly Dictionary<int, Mesh> _capsules = new();
    private RlMaterial _lit;
    private RlMaterial _flat;
    private RlMaterial _shadow;
    private bool _disposed;

    public ShapeLibrary()
    {
        Lighting = new LitShader();
        _cube = Raylib.GenMeshCube(1, 1, 1);
        _sphere = Raylib.GenMeshSphere(0.5f, 12, Slices);
        _cylinder = Raylib.GenMeshCylinder(0.5f, 1, Slices);
        _cone = Raylib.GenMeshCone(0.5f, 1, Slices);
        // Tube radius is relative to the ring radius; scaled so the outer edge sits at 0.5.
        _torus = Raylib.GenMeshTorus(0.45f, 1f / 1.45f, 24, 12);
        _plane = Raylib.GenMeshPlane(1, 1, 1, 1);
        _dot = Raylib.GenMeshSphere(0.5f, 6, 10);

        _lit = Raylib.LoadMaterialDefault();
        _lit.Shader = Lighting.Shader;
        _flat = Raylib.LoadMaterialDefault();
        _shadow = Raylib.LoadMaterialDefault();
        var blob = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(0, 0, 0, 255), new Raylib_cs.Color(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(blob);
        Raylib.UnloadImage(blob);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetMaterialTexture(ref _shadow, MaterialMapIndex.Albedo, texture);
    }

    public LitShader Lighting { get; }

    /// <summary>How far the shape reaches below its centre, as a fraction of the unit box's height.</summary>
    public static float HalfHeight(PrimitiveShape shape) => shape switch
    {
        // The flat torus is as thick as its tube: 0.45 of the ring radius, the ring scaled to fit 0.5 outside.
        PrimitiveShape.Torus => 0.45f / 1.45f / 2f,
        PrimitiveShape.Plane => 0f,
        _ => 0.5f,
    };

    // The cylinder and cone are generated standing on y = 0; the torus around the z axis.
    private static readonly Matrix4x4 CentreUpright = Matrix4x4.CreateTranslation(0, -0.5f, 0);
    private static readonly Matrix4x4 LayFlat = Matrix4x4.CreateRotationX(MathF.PI / 2);

    /// <summary>Draws a lit shape; <paramref name="shapeToWorld"/> maps the unit box to the world (System.Numerics order).</summary>
    public void DrawLit(PrimitiveShape shape, Matrix4x4 shapeToWorld, Engine.Color color, float emission)
    {
        Lighting.SetEmission(emission);
        _lit.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(color);
        Draw(shape, shapeToWorld, _lit);
    }

    /// <summary>Draws the back faces of a slightly larger copy in a flat colour: an outline around the shape.</summary>
    public void DrawOutline(PrimitiveShape shape, Matrix4x4 shapeToWorld, Engine.Color color, float thickness)
    {
        if (shape is PrimitiveShape.Plane or PrimitiveShape.None)
        {
            return;
        }

        _flat.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(color);
        Rlgl.SetCullFace(0);
        Draw(shape, Matrix4x4.CreateScale(1 + thickness) * shapeToWorld, _flat);
        Rlgl.SetCullFace(1);
    }

    /// <summary>A small unlit ball (a face's eye or part of its mouth); <paramref name="m"/> maps the unit sphere to the world.</summary>
    public void DrawDot(Matrix4x4 m, Engine.Color color)
    {
        _flat.Maps[(int)MaterialMapIndex.Albedo].Color = Colors.ToRaylib(color);
        DrawMesh(_dot, m, _flat);
    }

    /// <summary>A soft dark disc lying on a surface: <paramref name="centre"/> on it, <paramref name="diameter"/> across.</summary>
    public void DrawBlobShadow(Vector3 centre, float diameter, float opacity)
    {
        _shadow.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(255, 255, 255, (int)(Math.Clamp(opacity, 0, 1) * 255));
        var m = Matrix4x4.CreateScale(diameter, 1, diameter) * Matrix4x4.CreateTranslation(centre);
        Raylib.DrawMesh(_plane, _shadow, Matrix4x4.Transpose(m));
    }

    private void Draw(PrimitiveShape shape, Matrix4x4 m, RlMaterial material)
    {
        switch (shape)
        {
            case PrimitiveShape.Cube:
                DrawMesh(_cube, m, material);
                break;
            case PrimitiveShape.Sphere:
                DrawMesh(_sphere, m, material);
                break;
            case PrimitiveShape.Cylinder:
                DrawMesh(_cylinder, CentreUpright * m, material);
                break;
            case PrimitiveShape.Cone:
                DrawMesh(_cone, CentreUpright * m, material);
                break;
            case PrimitiveShape.Torus:
                DrawMesh(_torus, LayFlat * m, material);
                break;
            case PrimitiveShape.Plane:
                DrawMesh(_plane, m, material);
                break;
            case PrimitiveShape.Capsule:
                DrawCapsule(m, material);
                break;
        }
    }

    /// <summary>
    /// A capsule whose caps stay round: m carries the renderer's size, so the box's height-to-width ratio
    /// is read through it and a capsule mesh for that ratio (made once per tenth of ratio) is used.
    /// </summary>
    private void DrawCapsule(Matrix4x4 m, RlMaterial material)
    {
        var width = new Vector3(m.M11, m.M12, m.M13).Length();
        var height = new Vector3(m.M21, m.M22, m.M23).Length();
        var key = width <= 0 ? 10 : Math.Clamp((int)MathF.Round(height / width * 10), 10, 80);
        if (key == 10)
        {
            DrawMesh(_sphere, m, material);
            return;
        }

        if (!_capsules.TryGetValue(key, out var mesh))
        {
            mesh = CapsuleMesh.Build(key / 10f);
            _capsules[key] = mesh;
        }

        DrawMesh(mesh, m, material);
    }

    // raylib matrices are column-major: System.Numerics' row-vector matrix goes in transposed.
    private static void DrawMesh(Mesh mesh, Matrix4x4 m, RlMaterial material) =>
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(m));

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMesh(_sphere);
        Raylib.UnloadMesh(_cylinder);
        Raylib.UnloadMesh(_cone);
        Raylib.UnloadMesh(_torus);
        Raylib.UnloadMesh(_plane);
        Raylib.UnloadMesh(_dot);
        foreach (var capsule in _capsules.Values)
        {
            Raylib.UnloadMesh(capsule);
        }

        // Unloading a material frees its maps, its own textures and its non-default shader.
        Raylib.UnloadMaterial(_lit);
        Raylib.UnloadMaterial(_flat);
        Raylib.UnloadMaterial(_shadow);
    }
}
