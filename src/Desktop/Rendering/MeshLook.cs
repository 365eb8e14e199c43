namespace Desktop.Rendering;

/// <summary>How a recorded mesh is drawn, or a change of drawing state between meshes.</summary>
internal enum MeshLook : byte
{
    /// <summary>The lighting shader in the mesh's colour.</summary>
    Lit,

    /// <summary>Back faces only, flat: the dark (or bright) rim around a shape.</summary>
    Outline,

    /// <summary>Flat colour, no lighting: face dots.</summary>
    Flat,

    /// <summary>The soft blob texture on a plane, blended.</summary>
    Shadow,

    /// <summary>Not a mesh: draw what raylib has batched so far, then stop writing depth.</summary>
    DepthWriteOff,

    /// <summary>Not a mesh: write depth again.</summary>
    DepthWriteOn,
}
