namespace Balance;

/// <summary>One game's trace, read back: its seed and its minutes in order.</summary>
internal sealed record GameRecord(int Seed, IReadOnlyList<MinuteRecord> Minutes)
{
    public IEnumerable<PurchaseRecord> Purchases => Minutes.SelectMany(static m => m.Purchases);
}
