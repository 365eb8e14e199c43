using Game.Goals;

namespace Game.Tests.Goals;

/// <summary>The income an encore goal is made from: what customers paid of late, not since the start.</summary>
public sealed class EncoreGoalsTests
{
    // Paid once every six seconds: 10 a minute for the first stretch, then 100 a minute.
    [Theory]
    [InlineData(2, 0, 10)]
    [InlineData(30, 0, 10)]
    [InlineData(30, 5, 100)]
    [InlineData(30, 2, 46)]
    public void TheIncomeIsWhatWasPaidOverTheLastFiveMinutes(int slowMinutes, int fastMinutes, float perMinute)
    {
        var encore = new EncoreGoals();
        var t = 0.0;
        for (; t < slowMinutes * 60; t += 6)
        {
            encore.Earned(1, t);
        }

        for (; t < (slowMinutes + fastMinutes) * 60; t += 6)
        {
            encore.Earned(10, t);
        }

        Assert.InRange(encore.PerMinute(t), perMinute * 0.9f, perMinute * 1.1f);
    }
}
