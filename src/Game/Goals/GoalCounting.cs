namespace Game.Goals;

/// <summary>How much one event of the game brings a goal on show: nothing, one, or the cash paid.</summary>
internal static class GoalCounting
{
    /// <summary>A customer who ordered <paramref name="ordered"/> paid <paramref name="amount"/>.</summary>
    public static float Paid(GoalEntry goal, string ordered, float amount) => goal.kind switch
    {
        GoalKind.Earn => amount,
        GoalKind.Serve when string.Equals(goal.food, ordered, StringComparison.Ordinal) => 1,
        _ => 0,
    };

    /// <summary>A merge made <paramref name="food"/>.</summary>
    public static float Crafted(GoalEntry goal, string food) =>
        goal.kind == GoalKind.Make && string.Equals(goal.food, food, StringComparison.Ordinal) ? 1 : 0;

    /// <summary>A level of the upgrade the goal table calls <paramref name="upgrade"/> was bought.</summary>
    public static float Bought(GoalEntry goal, string? upgrade) =>
        goal.kind == GoalKind.Buy && (goal.upgrade.Length == 0 || string.Equals(goal.upgrade, upgrade, StringComparison.Ordinal)) ? 1 : 0;
}
