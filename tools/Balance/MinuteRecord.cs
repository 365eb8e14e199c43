namespace Balance;

/// <summary>One line of a game's trace: a simulated minute.</summary>
internal sealed record MinuteRecord(
    int Minute,
    double Time,
    double? Cash,
    double Earned,
    int Served,
    int Lost,
    string Board,
    IReadOnlyDictionary<string, int> Levels,
    IReadOnlyList<PurchaseRecord> Purchases,
    IReadOnlyList<BoardRecord> Boards)
{
    /// <summary>Goals put on show in this minute (none in traces from before goals were traced).</summary>
    public IReadOnlyList<GoalRecord> GoalsOffered { get; init; } = [];

    /// <summary>Goals reached in this minute.</summary>
    public IReadOnlyList<GoalRecord> GoalsDone { get; init; } = [];
}
