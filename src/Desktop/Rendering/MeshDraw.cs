using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Desktop.Rendering;

/// <summary>One recorded 3D draw: a mesh of the shape library, its matrix as raylib takes it (column-major), its colour and look.</summary>
internal struct MeshDraw
{
    public MeshLook Look;

    /// <summary>Index of the mesh in the shape library.</summary>
    public int Mesh;

    public RlColor Color;

    public float Emission;

    public Matrix4x4 Transform;
}
