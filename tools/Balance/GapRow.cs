namespace Balance;

/// <summary>
/// One seed's longest stretch without a purchase or a goal reached: up to its last purchase, and up to the
/// end of the game (which takes in the time after the last purchase), with the minute each stretch began.
/// </summary>
internal sealed record GapRow(int Seed, double LongestBeforeLast, double BeganBeforeLast, double LongestToEnd, double BeganToEnd);
