using Engine.Core;
using Game.Merging;
using Game.Upgrades;

namespace Game.Goals;

/// <summary>
/// Which goals may be on show. Offered: a goal about a food the board in use orders and the board the next
/// kitchen level brings orders too; a goal to buy levels the tables still have (and, with "below", only
/// while that upgrade is below the level); never one about the same thing as a goal already on show (the
/// same kind and food, or purchases of the same upgrade): two such goals would count the same moves.
/// A goal on show stays while it can still be reached with what the tables and the board have left.
/// </summary>
internal sealed class GoalOffers
{
    private readonly GameManager _manager;
    private readonly KitchenHelper? _helper;

    /// <param name="helper">The kitchen helper, whose levels are bought like the others; null in a scene without one.</param>
    public GoalOffers(GameManager manager, KitchenHelper? helper)
    {
        _manager = manager;
        _helper = helper;
    }

    /// <summary>The goal table's name of <paramref name="upgrade"/>, or null for one it has no name for.</summary>
    public string? NameOf(GenericUpgrade upgrade)
    {
        foreach (var name in GoalTable.Upgrades)
        {
            if (ReferenceEquals(Named(name), upgrade))
            {
                return name;
            }
        }

        return null;
    }

    /// <summary>Whether <paramref name="goal"/> may come on show beside <paramref name="shown"/>.</summary>
    public bool IsOffered(GoalEntry goal, IReadOnlyList<GoalEntry> shown)
    {
        if (!_manager.AssignedBoard.IsPresent() || AboutAnyOf(goal, shown))
        {
            return false;
        }

        switch (goal.kind)
        {
            case GoalKind.Serve:
            case GoalKind.Make:
                return Orders(_manager.AssignedBoard!, goal.food) && !LeftBeforeDone(goal.food);
            case GoalKind.Buy when goal.upgrade.Length > 0:
                return Named(goal.upgrade) is { } upgrade && LevelsLeft(upgrade) >= goal.amount
                    && (goal.below <= 0 || upgrade.CurrentLevel < goal.below);
            case GoalKind.Buy:
                return AllLevelsLeft() >= goal.amount;
            default:
                return true;
        }
    }

    /// <summary>Whether a goal that has <paramref name="progress"/> can still be reached: its food is ordered here, or the tables have the levels it still needs.</summary>
    public bool CanStillBeReached(GoalEntry goal, float progress)
    {
        var left = goal.amount - progress;
        return goal.kind switch
        {
            GoalKind.Serve or GoalKind.Make => _manager.AssignedBoard.IsPresent() && Orders(_manager.AssignedBoard!, goal.food),
            GoalKind.Buy when goal.upgrade.Length > 0 => Named(goal.upgrade) is { } upgrade && LevelsLeft(upgrade) >= left,
            GoalKind.Buy => AllLevelsLeft() >= left,
            _ => true,
        };
    }

    /// <summary>Whether two goals would count the same moves: the same kind about the same food, or buying the same upgrade (or any).</summary>
    public static bool SameSubject(GoalEntry a, GoalEntry b) =>
        a.kind == b.kind && (a.kind == GoalKind.Buy
            ? string.Equals(a.upgrade, b.upgrade, StringComparison.Ordinal)
            : string.Equals(a.food, b.food, StringComparison.Ordinal));

    /// <summary>Whether <paramref name="goal"/> is about the same thing as another goal of <paramref name="shown"/>.</summary>
    public static bool AboutAnyOf(GoalEntry goal, IReadOnlyList<GoalEntry> shown)
    {
        for (var i = 0; i < shown.Count; i++)
        {
            if (!ReferenceEquals(shown[i], goal) && SameSubject(shown[i], goal))
            {
                return true;
            }
        }

        return false;
    }

    // Read from the manager each time: a scene may put its own upgrade objects there.
    private GenericUpgrade? Named(string name) => name switch
    {
        "production" => _manager.productionUpgrade,
        "income" => _manager.incomeUpgrade,
        "waiters" => _manager.waiterUpgrade,
        "registers" => _manager.cashUpgrade,
        "helper" => _helper.IsPresent() ? _helper.helperUpgrade : null,
        _ => null,
    };

    private int AllLevelsLeft()
    {
        var left = 0;
        foreach (var name in GoalTable.Upgrades)
        {
            left += Named(name) is { } upgrade ? LevelsLeft(upgrade) : 0;
        }

        return left;
    }

    private static bool Orders(MergeBoard board, string food)
    {
        foreach (var ordered in board.canBeSpawnedOnThisBoard)
        {
            if (ordered is not null && string.Equals(ordered.identifier, food, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the kitchen's next level brings a board that does not order <paramref name="food"/>: a goal
    /// about it offered now would most likely vanish unfinished with the next kitchen purchase.
    /// </summary>
    private bool LeftBeforeDone(string food)
    {
        var next = _manager.productionUpgrade.CurrentLevel + 1;
        MergeBoard? board = null;
        foreach (var assignment in _manager.boardAssignments)
        {
            if (next >= assignment.upgradeLevel)
            {
                board = assignment.board;
            }
        }

        return board.IsPresent() && !ReferenceEquals(board, _manager.AssignedBoard) && !Orders(board, food);
    }

    // Levels that can still be bought: the last entry of a table has no price.
    private static int LevelsLeft(GenericUpgrade upgrade) => Math.Max(0, upgrade.data.entries.Count - 1 - upgrade.CurrentLevel);
}
