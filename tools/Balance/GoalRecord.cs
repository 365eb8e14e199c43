namespace Balance;

/// <summary>A goal in a trace: offered (put on show) or reached, when (seconds), and the reward paid when reached.</summary>
internal sealed record GoalRecord(string Id, double Time, double Reward)
{
    public double Minute => Time / 60;
}
