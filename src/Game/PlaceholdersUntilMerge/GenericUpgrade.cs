namespace Game.Upgrades;

// Placeholder until the upgrades land from their own branch; deleted on merge.
public abstract class GenericUpgrade
{
    public UpgradeData data = new();

    public int CurrentLevel { get; set; }

    public float Value => data.entries[Math.Min(CurrentLevel, data.entries.Count - 1)].value;
}
