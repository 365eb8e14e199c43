using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws a primitive shape with the object's transform. The first material is the main surface.</summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveShape shape = PrimitiveShape.Cube;
    public List<Material> materials = new();
    /// <summary>Offset and size of the shape inside the object's space.</summary>
    public Vector3 offset = Vector3.Zero;
    public Vector3 size = Vector3.One;
    public bool castShadow = true;
    public bool outline;

    /// <summary>A copy of the material list, as a renderer hands it out.</summary>
    public List<Material> GetMaterials() => new(materials);

    /// <summary>Replaces the material list with a copy of <paramref name="list"/>.</summary>
    public void SetMaterials(List<Material> list)
    {
        materials = new List<Material>(list);
    }

    public Material? MainMaterial => materials.Count > 0 ? materials[0] : null;
}
