namespace Engine.Tests.SceneFiles.Fixtures;

/// <summary>A plain class used as an asset (not derived from Asset).</summary>
public sealed class PriceTable
{
    public List<PriceEntry> entries = new();
}
