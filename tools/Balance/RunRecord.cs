namespace Balance;

/// <summary>The games of one balance run, by seed, and the name it goes by in a comparison.</summary>
internal sealed record RunRecord(string Label, IReadOnlyList<GameRecord> Games)
{
    public int Minutes => Games.Count == 0 ? 0 : Games.Max(static g => g.Minutes.Count);

    /// <summary>Each game up to <paramref name="minutes"/> minutes after its last purchase.</summary>
    public RunRecord CutAfterLastPurchase(int minutes) => this with { Games = Games.Select(g => g.CutAfterLastPurchase(minutes)).ToList() };
}
