using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Fixtures;

/// <summary>Fields of every plain kind, for copies.</summary>
public sealed class ShelfLabel : Shelf
{
    public string text = "";
    public Vector3 at;
    public PrimitiveShape shape;
    public float? weight;
    public Color tint;
    public bool lit;
}
