using Engine;

namespace Game.Upgrades;

/// <summary>An upgrade's level table: entry i is level i. Entry 0's price is never read.</summary>
public sealed class UpgradeData : Asset
{
    public List<UpgradeDataEntry> entries = new();
}
