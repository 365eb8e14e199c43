namespace Balance;

/// <summary>A purchase in a trace: the upgrade ("production", "income", "waiters", "registers"), the level reached, its price, when (seconds), and whether that was its last level.</summary>
internal sealed record PurchaseRecord(string Upgrade, int Level, double? Price, double Time, bool Last = false)
{
    public double Minute => Time / 60;
}
