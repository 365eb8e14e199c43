using Engine.Rendering;
using Engine.SceneFiles;

namespace Game.Upgrades;

/// <summary>An upgrade's level table: entry i is level i. Entry 0's price is never read.</summary>
public sealed class UpgradeData : Asset, IAuthoredCheck
{
    public List<UpgradeDataEntry> entries = new();

    string? IAuthoredCheck.CheckAuthored() =>
        entries.Count == 0 ? "field 'entries' is empty: an upgrade table needs at least the entry of level 0" : null;
}
