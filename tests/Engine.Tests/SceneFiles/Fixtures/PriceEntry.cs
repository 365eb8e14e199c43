namespace Engine.Tests.SceneFiles.Fixtures;

public sealed class PriceEntry
{
    public float price;
    public float value;
}
