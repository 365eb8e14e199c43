namespace Game.Upgrades;

/// <summary>One level of an upgrade: the price of reaching it from the level below, and the value it gives.</summary>
public record struct UpgradeDataEntry
{
    public float price;
    public float value;

    public UpgradeDataEntry(float price, float value)
    {
        this.price = price;
        this.value = value;
    }
}
