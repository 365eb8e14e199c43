using System.Numerics;
using Game.Common;
using Game.Merging;

namespace Game.Autoplay;

/// <summary>
/// What every decision shares for one look: the view, the recipe plan with its promises, the foods this
/// board's customers have been seen to order, the counter foods that wait for a head, and the moves built
/// from kinds of food (put one out, merge two, drag to the bin).
/// </summary>
internal sealed class PlayTable
{
    private MergeBoard? _menuBoard;

    public PlayTable(RestaurantView view) => View = view;

    public RestaurantView View { get; }

    public RecipePlan Plan { get; } = new();

    /// <summary>The kinds of food seen ordered since the board in use appeared, dearest first.</summary>
    public List<int> Menu { get; } = new();

    /// <summary>Counter foods (bits by counter index) that wait for a head that ordered them: not stock.</summary>
    public int Claimed { get; set; }

    /// <summary>Starts a decision on what the view has just taken in.</summary>
    public void Begin()
    {
        Plan.Reset(View.Manager.foodDatabase, View.Foods);
        LearnMenu();
    }

    private void LearnMenu()
    {
        if (!ReferenceEquals(_menuBoard, View.Board))
        {
            _menuBoard = View.Board;
            Menu.Clear();
        }

        foreach (var head in View.Heads)
        {
            var kind = Plan.IndexOf(head.Food);
            if (kind >= 0 && !Menu.Contains(kind))
            {
                // Kept dearest first.
                var at = 0;
                while (at < Menu.Count && Plan.PriceOf(Menu[at]) >= Plan.PriceOf(kind))
                {
                    at++;
                }

                Menu.Insert(at, kind);
            }
        }
    }

    /// <summary>The next move toward a food of <paramref name="kind"/>: deliver it when one is ready, else the plan's next merge.</summary>
    public Move? StepToward(int kind) => Plan.Next(kind, out var a, out var b, out _) switch
    {
        PlanStep.Have => Deliver(kind),
        PlanStep.Merge => MergeKinds(a, b),
        _ => null,
    };

    /// <summary>A food of this kind from the board onto a free counter place.</summary>
    public Move? Deliver(int kind)
    {
        var food = FirstOfKind(kind, null);
        var place = View.FreeCounterPlace();
        return food is null || place is null ? null : DragTo(MoveKind.Deliver, food, place.Transform.Position);
    }

    public Move? MergeKinds(int a, int b)
    {
        var first = FirstOfKind(a, null);
        var second = first is null ? null : FirstOfKind(b, first);
        return first is null || second is null ? null : DragTo(MoveKind.Merge, first, second.Transform.Position);
    }

    /// <summary>The index in the counter of a food of this kind that no waiter is fetching and no bit of <paramref name="claimed"/> holds, or -1.</summary>
    public int UnclaimedCounterFood(string id, int claimed)
    {
        var counter = View.Counter;
        for (var i = 0; i < counter.Count && i < 31; i++)
        {
            if ((claimed & (1 << i)) == 0 && !counter[i].HasWaiter && string.Equals(counter[i].identifier, id, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Whether <paramref name="result"/> is, or goes into, a food this board's customers order.</summary>
    public bool OnTheWayToMenu(Food result)
    {
        var kind = Plan.IndexOf(result.identifier);
        foreach (var item in Menu)
        {
            if (Plan.IsPartOf(kind, item))
            {
                return true;
            }
        }

        return false;
    }

    public bool OnMenu(Food food) => Menu.Contains(Plan.IndexOf(food.identifier));

    public bool Ordered(string id)
    {
        foreach (var head in View.Heads)
        {
            if (string.Equals(head.Food, id, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public Move? DragToBin(Food food) => View.BinPoint() is { } bin ? DragTo(MoveKind.Bin, food, bin) : null;

    public Move? DragTo(MoveKind kind, Food food, Vector3 world) =>
        View.TryPickPoint(food, out var from) && View.ToScreen(world, out var to) ? new Move(kind, food, from, to) : null;

    private Food? FirstOfKind(int kind, Food? except)
    {
        var id = Plan.IdOf(kind);
        foreach (var food in View.Foods)
        {
            if (!ReferenceEquals(food, except) && string.Equals(food.identifier, id, StringComparison.Ordinal))
            {
                return food;
            }
        }

        return null;
    }
}
