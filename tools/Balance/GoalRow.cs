namespace Balance;

/// <summary>
/// One goal over the seeds: offered in how many, reached within the window after its offer in how many, the
/// median minutes from offer to done, and its reward in minutes of the income of the moment it was reached.
/// </summary>
internal sealed record GoalRow(string Id, double FirstOfferedMedian, int SeedsOffered, int SeedsReachedInWindow, int SeedsReached, double MedianMinutesToDone, IReadOnlyList<int> SeedsInWindow, double RewardMinutes)
{
    /// <summary>Encore goals are made by the game as it goes, not read from the goal table.</summary>
    public bool FromTable => !Id.StartsWith("encore-", StringComparison.Ordinal);
}
