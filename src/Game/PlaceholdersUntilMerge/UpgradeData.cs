namespace Game.Upgrades;

// Placeholder until the upgrades land from their own branch; deleted on merge.
public class UpgradeData
{
    public List<UpgradeDataEntry> entries = new();
}
