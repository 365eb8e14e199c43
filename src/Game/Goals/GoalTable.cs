using Engine.Rendering;
using Engine.SceneFiles;

namespace Game.Goals;

/// <summary>The goals in the order they are offered: the first three not yet reached that the board in use
/// can lead to are shown, and a reached one gives its place to the next.</summary>
public sealed class GoalTable : Asset, IAuthoredCheck
{
    /// <summary>The names a Buy goal may give its upgrade.</summary>
    public static readonly string[] Upgrades = ["production", "income", "waiters", "registers", "helper"];

    public List<GoalEntry> goals = new();

    string? IAuthoredCheck.CheckAuthored()
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < goals.Count; i++)
        {
            var goal = goals[i];
            var problem = goal.id.Length == 0 ? "has no id"
                : !ids.Add(goal.id) ? $"has the id '{goal.id}' of an earlier goal"
                : !(goal.amount > 0) || float.IsInfinity(goal.amount) ? $"('{goal.id}') asks for {goal.amount}: the amount must be above 0"
                : !(goal.reward >= 0) || float.IsInfinity(goal.reward) ? $"('{goal.id}') pays {goal.reward}: the reward must be 0 or more"
                : goal.kind is GoalKind.Serve or GoalKind.Make && goal.food.Length == 0 ? $"('{goal.id}') names no food"
                : goal.kind == GoalKind.Buy && goal.upgrade.Length > 0 && Array.IndexOf(Upgrades, goal.upgrade) < 0
                    ? $"('{goal.id}') names the upgrade '{goal.upgrade}' (known: {string.Join(", ", Upgrades)})"
                : null;
            if (problem is not null)
            {
                return $"field 'goals': goal {i} {problem}";
            }
        }

        return null;
    }
}
