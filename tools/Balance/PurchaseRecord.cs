namespace Balance;

/// <summary>A purchase in a trace: the upgrade ("production", "income", "waiters", "registers"), the level reached, its price, when (seconds).</summary>
internal sealed record PurchaseRecord(string Upgrade, int Level, double? Price, double Time)
{
    public double Minute => Time / 60;
}
