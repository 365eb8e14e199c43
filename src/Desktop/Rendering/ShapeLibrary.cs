using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Desktop.Rendering;

/// <summary>
/// The generated meshes for every primitive shape, made once after the window opens and reused with a
/// transform each draw, plus the materials they are drawn with. Every shape fills the unit box centred on
/// its origin (the torus lies flat and fills it across x and z), so a renderer's size is its extent.
/// Renderers record draws of them into a <see cref="DrawList"/> by index; <see cref="Issue"/> draws one
/// in the game's look.
/// </summary>
internal sealed unsafe class ShapeLibrary : IDisposable
{
    private const int Slices = 20;

    private const int CubeMesh = 0;
    private const int SphereMesh = 1;
    private const int CylinderMesh = 2;
    private const int ConeMesh = 3;
    private const int TorusMesh = 4;
    private const int PlaneMesh = 5;
    /// <summary>The face dot's small sphere.</summary>
    public const int DotMesh = 6;

    // Fixed meshes first (their indices above), then capsules as their ratios are met.
    private readonly List<Mesh> _meshes = new(DotMesh + 1 + 71);
    // Sized for every ratio key (11 to 80), so meeting a new one only builds its mesh.
    private readonly Dictionary<int, int> _capsules = new(71);
    // Whether each mesh of _meshes has one normal per triangle (see LitShader.FlatFaces).
    private readonly List<bool> _flatFaced = new(DotMesh + 1 + 71);
    private readonly LitShader _perPixel;
    private readonly LitShader _flatFaces;
    private readonly LitShader _perVertex;
    private RlMaterial _lit;
    private RlMaterial _litFlat;
    private RlMaterial _flat;
    private RlMaterial _shadow;
    private bool _disposed;

    /// <param name="frameBatch">Whether raylib's batch is replaced by a <see cref="FrameBatch"/> at once; the
    /// window does it after its first frame (<see cref="UseFrameBatch"/>): making its buffers costs the first
    /// picture tens of milliseconds on a software rasteriser, more than one frame's waits without them.</param>
    public ShapeLibrary(bool frameBatch = true)
    {
        _perPixel = LitShader.PerPixel();
        _flatFaces = LitShader.FlatFaces();
        _perVertex = LitShader.PerVertex();
        Lighting = _perPixel;
        AddMesh(Raylib.GenMeshCube(1, 1, 1));
        AddMesh(Reshaped(Raylib.GenMeshSphere(0.5f, 12, Slices)));
        AddMesh(Reshaped(Raylib.GenMeshCylinder(0.5f, 1, Slices), mergeBands: true));
        AddMesh(Reshaped(Raylib.GenMeshCone(0.5f, 1, Slices)));
        // Tube radius is relative to the ring radius; scaled so the outer edge sits at 0.5.
        AddMesh(Reshaped(Raylib.GenMeshTorus(0.45f, 1f / 1.45f, 24, 12)));
        AddMesh(Raylib.GenMeshPlane(1, 1, 1, 1));
        AddMesh(Reshaped(Raylib.GenMeshSphere(0.5f, 6, 10)));

        if (frameBatch)
        {
            UseFrameBatch();
        }

        Dots = new DotBatch(_meshes[DotMesh]);
        Shadows = new ShadowBatch();
        _lit = Raylib.LoadMaterialDefault();
        _litFlat = Raylib.LoadMaterialDefault();
        UseCheapLighting(false);
        _flat = Raylib.LoadMaterialDefault();
        _shadow = Raylib.LoadMaterialDefault();
        var blob = Raylib.GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(0, 0, 0, 255), new Raylib_cs.Color(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(blob);
        Raylib.UnloadImage(blob);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetMaterialTexture(ref _shadow, MaterialMapIndex.Albedo, texture);
    }

    /// <summary>The lighting lit shapes with varying normals are drawn with now (see <see cref="UseCheapLighting"/>).</summary>
    public LitShader Lighting { get; private set; }

    /// <summary>The lighting lit shapes with one normal per triangle are drawn with now.</summary>
    public LitShader FlatLighting { get; private set; } = null!;

    /// <summary>Lit shapes from now on with the per-vertex lighting (true) or the full one.</summary>
    public void UseCheapLighting(bool cheap)
    {
        var smooth = cheap && _perVertex.IsValid ? _perVertex : _perPixel;
        // The flat-faced variant only where it compiled: else those meshes take the per-pixel one.
        var flat = cheap && _perVertex.IsValid ? _perVertex : _flatFaces.IsValid ? _flatFaces : _perPixel;
        if (smooth == Lighting && flat == FlatLighting)
        {
            return;
        }

        Lighting = smooth;
        FlatLighting = flat;
        _lit.Shader = smooth.Shader;
        _litFlat.Shader = flat.Shader;
    }

    /// <summary>Where the eye is, for the highlight and rim of both lit variants.</summary>
    public void SetViewPosition(Vector3 position)
    {
        Lighting.SetViewPosition(position);
        if (FlatLighting != Lighting)
        {
            FlatLighting.SetViewPosition(position);
        }
    }

    /// <summary>True when every triangle of mesh <paramref name="index"/> has the same normal at its three corners.</summary>
    public bool IsFlatFaced(int index) => _flatFaced[index];

    /// <summary>raylib's immediate-mode batch, with a vertex buffer per flush, once made; until then raylib's own.</summary>
    public FrameBatch? Batch { get; private set; }

    /// <summary>Draws from now on through a <see cref="FrameBatch"/> (made the first time).</summary>
    public void UseFrameBatch() => Batch ??= new FrameBatch();

    /// <summary>The frame's face dots, gathered into one draw.</summary>
    public DotBatch Dots { get; }

    /// <summary>The frame's blob shadows, gathered into one draw.</summary>
    public ShadowBatch Shadows { get; }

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

    /// <summary>Records a lit shape; <paramref name="shapeToWorld"/> maps the unit box to the world (System.Numerics order).</summary>
    public void AddLit(DrawList list, PrimitiveShape shape, Matrix4x4 shapeToWorld, Engine.Rendering.Color color, float emission) =>
        Add(list, MeshLook.Lit, shape, shapeToWorld, Colors.ToRaylib(color), emission);

    /// <summary>Records the back faces of a slightly larger copy in a flat colour: an outline around the shape.</summary>
    public void AddOutline(DrawList list, PrimitiveShape shape, Matrix4x4 shapeToWorld, Engine.Rendering.Color color, float thickness)
    {
        if (shape is PrimitiveShape.Plane or PrimitiveShape.None)
        {
            return;
        }

        Add(list, MeshLook.Outline, shape, Matrix4x4.CreateScale(1 + thickness) * shapeToWorld, Colors.ToRaylib(color), 0);
    }

    /// <summary>A small unlit ball (a face's eye or part of its mouth); <paramref name="m"/> maps the unit sphere to the world.</summary>
    public static void AddDot(DrawList list, Matrix4x4 m, Raylib_cs.Color color) => list.AddMesh(MeshLook.Flat, DotMesh, m, color);

    /// <summary>A soft dark disc lying on a surface: <paramref name="centre"/> on it, <paramref name="diameter"/> across.</summary>
    public static void AddBlobShadow(DrawList list, Vector3 centre, float diameter, float opacity)
    {
        var m = Matrix4x4.CreateScale(diameter, 1, diameter) * Matrix4x4.CreateTranslation(centre);
        list.AddMesh(MeshLook.Shadow, PlaneMesh, m, new Raylib_cs.Color(255, 255, 255, (int)(Math.Clamp(opacity, 0, 1) * 255)));
    }

    /// <summary>The mesh a recorded draw refers to.</summary>
    public Mesh MeshAt(int index) => _meshes[index];

    /// <summary>The blob shadows' picture (a radial fade to transparent).</summary>
    public Texture2D ShadowTexture => _shadow.Maps[(int)MaterialMapIndex.Albedo].Texture;

    /// <summary>Draws the face dots gathered in <see cref="Dots"/>.</summary>
    public void FlushDots() => Dots.Flush(ref _flat);

    /// <summary>Draws one recorded mesh in the game's look: lit, flat or shadow. Outlines need front faces culled (the caller's state).</summary>
    public void Issue(in MeshDraw draw)
    {
        switch (draw.Look)
        {
            case MeshLook.Lit when _flatFaced[draw.Mesh]:
                FlatLighting.SetEmission(draw.Emission);
                _litFlat.Maps[(int)MaterialMapIndex.Albedo].Color = draw.Color;
                Raylib.DrawMesh(_meshes[draw.Mesh], _litFlat, draw.Transform);
                break;
            case MeshLook.Lit:
                Lighting.SetEmission(draw.Emission);
                _lit.Maps[(int)MaterialMapIndex.Albedo].Color = draw.Color;
                Raylib.DrawMesh(_meshes[draw.Mesh], _lit, draw.Transform);
                break;
            case MeshLook.Outline or MeshLook.Flat:
                _flat.Maps[(int)MaterialMapIndex.Albedo].Color = draw.Color;
                Raylib.DrawMesh(_meshes[draw.Mesh], _flat, draw.Transform);
                break;
            case MeshLook.Shadow:
                _shadow.Maps[(int)MaterialMapIndex.Albedo].Color = draw.Color;
                Raylib.DrawMesh(_meshes[draw.Mesh], _shadow, draw.Transform);
                break;
        }
    }

    private void Add(DrawList list, MeshLook look, PrimitiveShape shape, Matrix4x4 m, Raylib_cs.Color color, float emission)
    {
        var mesh = shape switch
        {
            PrimitiveShape.Cube => CubeMesh,
            PrimitiveShape.Sphere => SphereMesh,
            PrimitiveShape.Cylinder => CylinderMesh,
            PrimitiveShape.Cone => ConeMesh,
            PrimitiveShape.Torus => TorusMesh,
            PrimitiveShape.Plane => PlaneMesh,
            PrimitiveShape.Capsule => CapsuleFor(m),
            _ => -1,
        };
        if (mesh < 0)
        {
            return;
        }

        var local = shape switch
        {
            PrimitiveShape.Cylinder or PrimitiveShape.Cone => CentreUpright * m,
            PrimitiveShape.Torus => LayFlat * m,
            _ => m,
        };
        list.AddMesh(look, mesh, local, color, emission);
    }

    /// <summary>
    /// A capsule whose caps stay round: m carries the renderer's size, so the box's height-to-width ratio
    /// is read through it and a capsule mesh for that ratio (made once per tenth of ratio) is used.
    /// </summary>
    private int CapsuleFor(Matrix4x4 m)
    {
        var width = new Vector3(m.M11, m.M12, m.M13).Length();
        var height = new Vector3(m.M21, m.M22, m.M23).Length();
        var key = width <= 0 ? 10 : Math.Clamp((int)MathF.Round(height / width * 10), 10, 80);
        if (key == 10)
        {
            return SphereMesh;
        }

        if (!_capsules.TryGetValue(key, out var index))
        {
            index = _meshes.Count;
            AddMesh(Reshaped(CapsuleMesh.Build(key / 10f)));
            _capsules[key] = index;
        }

        return index;
    }

    /// <summary>
    /// A generated mesh without its empty triangles, with its cylinder side in as few bands as keep its
    /// shading when asked, and its shared corners indexed (see <see cref="TriangleMesh"/>): the same pixels
    /// for less vertex and triangle work. The generated mesh is unloaded.
    /// </summary>
    private static Mesh Reshaped(Mesh generated, bool mergeBands = false)
    {
        var corners = generated.VertexCount;
        var triangles = TriangleMesh.From(
            new ReadOnlySpan<float>(generated.Vertices, corners * 3),
            generated.Normals is null ? default : new ReadOnlySpan<float>(generated.Normals, corners * 3),
            generated.TexCoords is null ? default : new ReadOnlySpan<float>(generated.TexCoords, corners * 2),
            generated.Indices is null ? default : new ReadOnlySpan<ushort>(generated.Indices, generated.TriangleCount * 3)).WithoutDegenerate();
        if (mergeBands)
        {
            triangles = triangles.WithMergedBands();
        }

        var (vertices, indices) = triangles.Indexed();
        var mesh = new Mesh(vertices.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            mesh.Vertices[i * 3] = v.Position.X;
            mesh.Vertices[(i * 3) + 1] = v.Position.Y;
            mesh.Vertices[(i * 3) + 2] = v.Position.Z;
            mesh.Normals[i * 3] = v.Normal.X;
            mesh.Normals[(i * 3) + 1] = v.Normal.Y;
            mesh.Normals[(i * 3) + 2] = v.Normal.Z;
            mesh.TexCoords[i * 2] = v.TexCoord.X;
            mesh.TexCoords[(i * 2) + 1] = v.TexCoord.Y;
        }

        indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        Raylib.UnloadMesh(generated);
        return mesh;
    }

    private void AddMesh(Mesh mesh)
    {
        _meshes.Add(mesh);
        _flatFaced.Add(HasOneNormalPerTriangle(mesh));
    }

    private static bool HasOneNormalPerTriangle(Mesh mesh)
    {
        if (mesh.Normals is null)
        {
            return false;
        }

        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = Corner(mesh, t, 0);
            var b = Corner(mesh, t, 1);
            var c = Corner(mesh, t, 2);
            for (var k = 0; k < 3; k++)
            {
                if (mesh.Normals[(a * 3) + k] != mesh.Normals[(b * 3) + k] || mesh.Normals[(a * 3) + k] != mesh.Normals[(c * 3) + k])
                {
                    return false;
                }
            }
        }

        return mesh.TriangleCount > 0;
    }

    private static int Corner(Mesh mesh, int triangle, int corner) =>
        mesh.Indices is null ? (triangle * 3) + corner : mesh.Indices[(triangle * 3) + corner];

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Dots.Dispose();
        Shadows.Dispose();
        foreach (var mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }

        // Unloading a material frees its maps, its own textures and its non-default shader: each lit
        // material takes one of the lit shaders back first, and the third goes by itself.
        _lit.Shader = _perPixel.Shader;
        _litFlat.Shader = _flatFaces.Shader;
        if (_perVertex.IsValid)
        {
            Raylib.UnloadShader(_perVertex.Shader);
        }

        Raylib.UnloadMaterial(_lit);
        Raylib.UnloadMaterial(_litFlat);
        Raylib.UnloadMaterial(_flat);
        Raylib.UnloadMaterial(_shadow);
        Batch?.Dispose();
    }
}
