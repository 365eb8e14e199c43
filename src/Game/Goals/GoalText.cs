using Game.Common;

namespace Game.Goals;

/// <summary>A goal as the player reads it: what it asks ("Serve 5 Bread") and how far it has come ("3/5").</summary>
public static class GoalText
{
    // Titles stay short: a goal row at 1280×800 holds about 23 characters before its title is cut.
    public static string Describe(GoalEntry goal)
    {
        var count = (int)MathF.Ceiling(goal.amount);
        return goal.kind switch
        {
            GoalKind.Serve => $"Serve {count} {FoodName(goal.food)}",
            GoalKind.Make => $"Make a {FoodName(goal.food)}",
            GoalKind.Earn => $"Earn {Economy.GetCashValue(goal.amount)}",
            _ => goal.upgrade switch
            {
                "production" => count == 1 ? "Upgrade the kitchen" : $"Upgrade the kitchen ×{count}",
                "income" => count == 1 ? "Raise your income" : $"Raise your income ×{count}",
                "waiters" => count == 1 ? "Hire a waiter" : $"Hire {count} waiters",
                "registers" => count == 1 ? "Open a register" : $"Open {count} registers",
                "helper" when goal.below == 1 => "Hire a kitchen helper",
                "helper" => count == 1 ? "Speed up the helper" : $"Speed up the helper ×{count}",
                _ => count == 1 ? "Buy an upgrade" : $"Buy {count} upgrades",
            },
        };
    }

    /// <summary>"3/5" for counts, "$40/$100" for cash; <paramref name="progress"/> is already capped at the amount.</summary>
    public static string Progress(GoalEntry goal, float progress) =>
        goal.kind == GoalKind.Earn
            ? $"{Economy.GetCashValue(MathF.Floor(progress))}/{Economy.GetCashValue(goal.amount)}"
            : $"{(int)progress}/{(int)MathF.Ceiling(goal.amount)}";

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
