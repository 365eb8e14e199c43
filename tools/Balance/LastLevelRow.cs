namespace Balance;

/// <summary>
/// One upgrade table's last level: the same seeds played with the shipped tables and with that level taken
/// away, customers served per minute per seed and the lost share of each.
/// </summary>
internal sealed record LastLevelRow(string Table, int Seeds, int Minutes, double ServedWith, double LostShareWith, double ServedWithout, double LostShareWithout)
{
    /// <summary>How much more a last level must serve (a fraction) or how many points less it must lose.</summary>
    public const double MoreServed = 0.02;
    public const double FewerLostPoints = 2;

    /// <summary>How many points more a last level may lose at most.</summary>
    public const double MoreLostPoints = 1;

    /// <summary>Served with the level, against without it: 0.02 is 2 % more.</summary>
    public double ServedGain => ServedWithout > 0 ? (ServedWith / ServedWithout) - 1 : double.NaN;

    /// <summary>Points of lost share saved by the level (negative: it loses more).</summary>
    public double LostPointsSaved => (LostShareWithout - LostShareWith) * 100;

    /// <summary>The level serves 2 % more or loses 2 points fewer, and never loses more than 1 point more.</summary>
    public bool Helps => (ServedGain >= MoreServed || LostPointsSaved >= FewerLostPoints) && LostPointsSaved >= -MoreLostPoints;
}
