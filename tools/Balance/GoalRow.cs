namespace Balance;

/// <summary>One goal over the seeds: offered in how many, reached within the window after its offer in how many, and the median minutes from offer to done.</summary>
internal sealed record GoalRow(string Id, double FirstOfferedMedian, int SeedsOffered, int SeedsReachedInWindow, int SeedsReached, double MedianMinutesToDone, IReadOnlyList<int> SeedsInWindow);
