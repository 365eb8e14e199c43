namespace Balance;

/// <summary>
/// One seed's longest stretch without a purchase or a goal reached: up to its last purchase, and up to the
/// end of the game (which takes in the time after the last purchase), with the minute each stretch began;
/// and what closed the longest one to the end (a goal's id, "purchase", or "end" when nothing did), with that
/// goal's reward in minutes of the income of the moment.
/// </summary>
internal sealed record GapRow(int Seed, double LongestBeforeLast, double BeganBeforeLast, double LongestToEnd, double BeganToEnd, string ClosedBy, double ClosingRewardMinutes);
