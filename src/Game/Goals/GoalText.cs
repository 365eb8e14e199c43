using Game.Common;

namespace Game.Goals;

/// <summary>A goal as the player reads it: what it asks ("Serve 5 Bread") and how far it has come ("3/5").
/// Each is also written straight into a buffer (<see cref="GoalTitle"/>, <see cref="GoalProgress"/>), so a
/// row that redraws makes no string.</summary>
public static class GoalText
{
    public static string Describe(GoalEntry goal) => new GoalTitle(goal).ToString();

    /// <summary>"3/5" for counts, "$40/$100" for cash; <paramref name="progress"/> is already capped at the amount.</summary>
    public static string Progress(GoalEntry goal, float progress) => new GoalProgress(goal, progress).ToString();

    // Titles stay short: a goal row at 1280×800 holds about 23 characters before its title is cut.
    internal static bool TryDescribe(GoalEntry goal, Span<char> into, out int written)
    {
        var count = (int)MathF.Ceiling(goal.amount);
        switch (goal.kind)
        {
            case GoalKind.Serve:
                return into.TryWrite($"Serve {count} {FoodName(goal.food)}", out written);
            case GoalKind.Make:
                return into.TryWrite($"Make a {FoodName(goal.food)}", out written);
            case GoalKind.Earn:
                return into.TryWrite($"Earn {new CashText(goal.amount)}", out written);
        }

        return goal.upgrade switch
        {
            "production" => count == 1 ? into.TryWrite($"Upgrade the kitchen", out written) : into.TryWrite($"Upgrade the kitchen ×{count}", out written),
            "income" => count == 1 ? into.TryWrite($"Raise your income", out written) : into.TryWrite($"Raise your income ×{count}", out written),
            "waiters" => count == 1 ? into.TryWrite($"Hire a waiter", out written) : into.TryWrite($"Hire {count} waiters", out written),
            "registers" => count == 1 ? into.TryWrite($"Open a register", out written) : into.TryWrite($"Open {count} registers", out written),
            "helper" when goal.below == 1 => into.TryWrite($"Hire a kitchen helper", out written),
            "helper" => count == 1 ? into.TryWrite($"Speed up the helper", out written) : into.TryWrite($"Speed up the helper ×{count}", out written),
            _ => count == 1 ? into.TryWrite($"Buy an upgrade", out written) : into.TryWrite($"Buy {count} upgrades", out written),
        };
    }

    // Piece by piece rather than through generic formatting: progress is written at every payment and drop.
    internal static bool TryWriteProgress(GoalEntry goal, float progress, Span<char> into, out int written)
    {
        int done;
        var slash = 0;
        var all = 0;
        bool fits;
        if (goal.kind == GoalKind.Earn)
        {
            fits = Economy.TryWriteCashValue(MathF.Floor(progress), into, out done)
                && Slash(into, done, out slash)
                && Economy.TryWriteCashValue(goal.amount, into[(done + slash)..], out all);
        }
        else
        {
            fits = ((int)progress).TryFormat(into, out done)
                && Slash(into, done, out slash)
                && ((int)MathF.Ceiling(goal.amount)).TryFormat(into[(done + slash)..], out all);
        }

        written = fits ? done + slash + all : 0;
        return fits;
    }

    private static bool Slash(Span<char> into, int at, out int written)
    {
        written = at < into.Length ? 1 : 0;
        if (written == 1)
        {
            into[at] = '/';
        }

        return written == 1;
    }

    private static string FoodName(string id)
    {
        var food = GameManager.GetFood(id);
        if (food is null)
        {
            return id;
        }

        return food.foodName.Length > 0 ? food.foodName : food.SceneObject.Name;
    }
}
