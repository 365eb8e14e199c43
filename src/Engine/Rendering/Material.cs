namespace Engine;

/// <summary>A surface: a colour, optionally a texture file under content/.</summary>
public sealed class Material : Asset
{
    public Color color = Color.White;
    public string texture = "";
    /// <summary>Glow added on top of the lit colour (0 = none).</summary>
    public float emission;
}
