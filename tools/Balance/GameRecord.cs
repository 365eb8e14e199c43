namespace Balance;

/// <summary>One game's trace, read back: its seed and its minutes in order.</summary>
internal sealed record GameRecord(int Seed, IReadOnlyList<MinuteRecord> Minutes)
{
    public IEnumerable<PurchaseRecord> Purchases => Minutes.SelectMany(static m => m.Purchases);

    public IEnumerable<GoalRecord> GoalsOffered => Minutes.SelectMany(static m => m.GoalsOffered);

    public IEnumerable<GoalRecord> GoalsDone => Minutes.SelectMany(static m => m.GoalsDone);

    /// <summary>Cash customers paid per minute over the five whole minutes before <paramref name="minute"/> (not a number before the first).</summary>
    public double IncomeAt(double minute)
    {
        var last = (int)Math.Floor(minute);
        return Minutes.Where(m => m.Minute > last - 5 && m.Minute <= last).Select(static m => m.Earned).DefaultIfEmpty(double.NaN).Average();
    }

    /// <summary>The game up to <paramref name="minutes"/> minutes after its last purchase (all of it when it bought nothing).</summary>
    public GameRecord CutAfterLastPurchase(int minutes)
    {
        var last = Purchases.Select(static p => p.Minute).DefaultIfEmpty(double.NaN).Max();
        return double.IsNaN(last) ? this : this with { Minutes = Minutes.Where(m => m.Minute <= Math.Ceiling(last) + minutes).ToList() };
    }
}
