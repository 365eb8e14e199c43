namespace Engine.Tests.SceneFiles.Fixtures;

/// <summary>A nested value record that is a struct, read through a boxed copy.</summary>
public record struct PriceEntry
{
    public float price;
    public float value;
}
