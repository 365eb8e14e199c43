/*
 * Gives the scene loading tests fields to author and read back. Defaults differ from the values
 * those tests author, so a field the loader skipped shows up.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.SceneFiles.Fixtures;

/// <summary>A component with one field of every kind a scene file can set.</summary>
public sealed class ShopKeeper : Component
{
    public int count = 7;
    public float price;
    public bool open;
    public string title = "default";
    public PrimitiveShape shape = PrimitiveShape.Cube;
    public Vector3 offset;
    public Vector2 size;
    public Color tint = Color.White;
    public List<int> numbers = new();
    public string[] tags = [];
    public List<PricedLevel> levels = new();
    public Transform? anchor;
    public SceneObject? target;
    public Crate? crate;
    public List<Crate> stock = new();
    public Component? any;
    public Material? look;
    public PriceTable? table;
    /// <summary>
    /// The loader refuses to set a readonly field and says so.
    /// </summary>
    public readonly int fixedValue = 3;

    [Authored]
    private int _secret = 1;

    /// <summary>
    /// Private and without [Authored], so a scene file naming "hidden" gets an unknown field error,
    /// while "secret" reaches _secret.
    /// </summary>
    private int _hidden = 2;

    public int Secret => _secret;

    public int Hidden => _hidden;
}
