using System.Numerics;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Every face dot of a frame in one draw: each dot's copy of the small sphere is moved into the world on the
/// CPU and written into one dynamic mesh, drawn once in the dots' flat colour. A face is 13 to 21 dots, and
/// a draw each cost the software rasteriser far more than the few hundred vertices they carry.
/// </summary>
internal sealed unsafe class DotBatch : IDisposable
{
    /// <summary>Dots one batch holds: thirty faces of the largest kind. The rest of a very crowded frame is drawn one by one.</summary>
    public const int Capacity = 640;

    private readonly Vector3[] _sphere;
    private readonly Vector3[] _vertices;
    private Mesh _mesh;
    private int _count;
    private Color _color;
    private bool _disposed;

    /// <param name="sphere">The dot's mesh, its triangles indexed or three corners each in turn.</param>
    public DotBatch(Mesh sphere)
    {
        _sphere = new Vector3[sphere.TriangleCount * 3];
        for (var i = 0; i < _sphere.Length; i++)
        {
            var v = sphere.Indices is null ? i : sphere.Indices[i];
            _sphere[i] = new Vector3(sphere.Vertices[v * 3], sphere.Vertices[(v * 3) + 1], sphere.Vertices[(v * 3) + 2]);
        }

        _vertices = new Vector3[_sphere.Length * Capacity];
        _mesh = new Mesh(_vertices.Length, _vertices.Length / 3);
        _mesh.AllocVertices();
        Raylib.UploadMesh(ref _mesh, true);
    }

    public int Count => _count;

    /// <summary>False when the batch is full or holds dots of another colour: draw it first.</summary>
    public bool CanTake(Color color) => _count < Capacity && (_count == 0 || Same(color, _color));

    /// <summary>Adds one dot; <paramref name="transform"/> as recorded (raylib's column-major order).</summary>
    public void Add(in Matrix4x4 transform, Color color)
    {
        var m = Matrix4x4.Transpose(transform);
        var offset = _count * _sphere.Length;
        for (var i = 0; i < _sphere.Length; i++)
        {
            _vertices[offset + i] = Vector3.Transform(_sphere[i], m);
        }

        _color = color;
        _count++;
    }

    /// <summary>Draws the dots gathered so far with <paramref name="material"/> in their colour, and empties the batch.</summary>
    public void Flush(ref Material material)
    {
        if (_count == 0)
        {
            return;
        }

        var used = _count * _sphere.Length;
        fixed (Vector3* data = _vertices)
        {
            Raylib.UpdateMeshBuffer(_mesh, 0, data, used * sizeof(Vector3), 0);
        }

        var drawn = _mesh;
        drawn.VertexCount = used;
        drawn.TriangleCount = used / 3;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = _color;
        Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
        _count = 0;
    }

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Raylib.UnloadMesh(_mesh);
    }
}
