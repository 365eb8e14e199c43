namespace Balance;

/// <summary>When the seeds bought one upgrade level: median, earliest and latest minute, and how many seeds got there.</summary>
internal sealed record UpgradeLevelRow(string Upgrade, int Level, double MedianMinute, double FirstMinute, double LastMinute, int SeedsReached, int Seeds);
