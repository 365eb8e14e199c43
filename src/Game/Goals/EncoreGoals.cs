using Game.Common.Data.Saving;

namespace Game.Goals;

/// <summary>
/// Goals without end, for when the goal table has nothing left to offer: earn about six minutes of the
/// income of the moment (what customers paid over the last five minutes), for a reward of about a minute
/// and a half of it. One is on show at a time,
/// numbered; its amount and reward are kept in the settings file when it is made, so a start shows the
/// same goal, and the count of those reached is kept there too.
/// </summary>
internal sealed class EncoreGoals
{
    public const string CountKey = "goal.encore.count";

    private const float EarnMinutes = 6;
    private const float RewardMinutes = 1.5f;

    // The income is measured over at least this long before a first goal is made from it.
    private const double MeasureSeconds = 60;

    // The income of the moment: what was paid in the last ten half minutes. The average since the start
    // would lag far behind a restaurant that has grown.
    private const int Buckets = 10;
    private const double BucketSeconds = 30;

    private readonly float[] _paid = new float[Buckets];
    private readonly long[] _paidIn = [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1];
    private GoalEntry? _current;

    /// <summary>Encore goals reached, in this and earlier runs.</summary>
    public static int Reached => GameSettings.GetInt(CountKey, 0);

    public static bool IsEncore(GoalEntry goal) => goal.id.StartsWith("encore-", StringComparison.Ordinal);

    /// <summary>Counts what customers paid, <paramref name="secondsPlayed"/> into this run, for the income of the moment.</summary>
    public void Earned(float amount, double secondsPlayed)
    {
        var bucket = (long)(secondsPlayed / BucketSeconds);
        var at = (int)(bucket % Buckets);
        if (_paidIn[at] != bucket)
        {
            _paidIn[at] = bucket;
            _paid[at] = 0;
        }

        _paid[at] += amount;
    }

    /// <summary>Cash paid per minute over the last five minutes of this run (or all of it, when shorter).</summary>
    public float PerMinute(double secondsPlayed)
    {
        var bucket = (long)(secondsPlayed / BucketSeconds);
        var paid = 0f;
        for (var i = 0; i < Buckets; i++)
        {
            if (_paidIn[i] > bucket - Buckets && _paidIn[i] <= bucket)
            {
                paid += _paid[i];
            }
        }

        var since = Math.Max(0, (bucket - Buckets + 1) * BucketSeconds);
        var seconds = secondsPlayed - since;
        return seconds <= 0 ? 0 : paid / (float)(seconds / 60);
    }

    /// <summary>The encore goal to show, or null while the income is not known yet.</summary>
    public GoalEntry? Next(double secondsPlayed)
    {
        var id = "encore-" + (Reached + 1);
        if (_current is not null && _current.id == id)
        {
            return _current;
        }

        var goal = new GoalEntry { id = id, kind = GoalKind.Earn };
        goal.amount = GameSettings.GetFloat(AmountKey(goal), 0);
        goal.reward = GameSettings.GetFloat(RewardKey(goal), 0);
        if (goal.amount <= 0)
        {
            var perMinute = PerMinute(secondsPlayed);
            if (secondsPlayed < MeasureSeconds || perMinute <= 0)
            {
                return null;
            }

            goal.amount = Round(perMinute * EarnMinutes);
            goal.reward = Round(perMinute * RewardMinutes);
            GameSettings.SetFloat(AmountKey(goal), goal.amount);
            GameSettings.SetFloat(RewardKey(goal), goal.reward);
        }

        _current = goal;
        return goal;
    }

    /// <summary>Counts a reached encore goal, so the next one gets the next number.</summary>
    public static void Completed() => GameSettings.SetInt(CountKey, Reached + 1);

    /// <summary>Takes back the count of an encore goal whose done mark could not be written: it is open again.</summary>
    public static void Reopened() => GameSettings.SetInt(CountKey, Math.Max(0, Reached - 1));

    private static string AmountKey(GoalEntry goal) => "goal." + goal.id + ".amount";

    private static string RewardKey(GoalEntry goal) => "goal." + goal.id + ".reward";

    // Two significant figures, as a person would set a target; never less than a dollar.
    private static float Round(float amount)
    {
        if (amount < 1)
        {
            return 1;
        }

        var scale = MathF.Pow(10, MathF.Floor(MathF.Log10(amount)) - 1);
        return MathF.Ceiling(amount / scale) * scale;
    }
}
