using Engine.SceneFiles;

namespace Engine.Tests.SceneFiles.Fixtures;

/// <summary>A plain class used as an asset (not derived from Asset), which refuses to be empty.</summary>
public sealed class PriceTable : IAuthoredCheck
{
    public List<PriceEntry> entries = new();

    public string? CheckAuthored() => entries.Count == 0 ? "field 'entries': the table has no entry" : null;
}
