namespace Engine.Rendering;

/// <summary>A surface: a colour, optionally a texture file under content/.</summary>
public sealed class Material : Asset
{
    public Color color = Color.White;
    public string texture = "";
    /// <summary>Glow added on top of the lit colour (0 = none).</summary>
    public float emission;
    /// <summary>Eyes and mouth painted on the front of the shape (customers' faces).</summary>
    public FaceKind face = FaceKind.None;
}
