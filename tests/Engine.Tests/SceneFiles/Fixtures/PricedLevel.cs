namespace Engine.Tests.SceneFiles.Fixtures;

/// <summary>A plain nested value record with a reference in it.</summary>
public sealed class PricedLevel
{
    public int level;
    public Crate? board;
}
