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
    IReadOnlyList<BoardRecord> Boards);
