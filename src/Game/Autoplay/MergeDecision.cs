using Game.Common;

namespace Game.Autoplay;

/// <summary>
/// Keeping the board spawning: with at most one empty slot, merges the cheapest free pair toward something
/// this board's customers order; a full board with no such merge throws the least useful food away. A
/// merge toward nothing they order would only turn two useful foods into one that sits on the board.
/// </summary>
internal sealed class MergeDecision
{
    private readonly PlayTable _table;

    public MergeDecision(PlayTable table) => _table = table;

    /// <summary>When at most one slot is left, a merge toward the menu: the board makes room to spawn and holds readier foods.</summary>
    public Move? MergeUp() => _table.View.EmptySlots.Count > 1 ? null : CheapestMerge(towardMenu: true);

    /// <summary>A full board spawns nothing: merge toward the menu, else throw away the least useful food.</summary>
    public Move? Unjam()
    {
        var view = _table.View;
        if (view.EmptySlots.Count > 0 || view.Foods.Count == 0)
        {
            return null;
        }

        if (CheapestMerge(towardMenu: true) is { } merge)
        {
            return merge;
        }

        // A food promised to nothing goes before a promised one, the cheapest first.
        var plan = _table.Plan;
        Food? pick = null;
        var pickFree = false;
        foreach (var food in view.Foods)
        {
            var free = plan.IndexOf(food.identifier) is var kind and >= 0 && plan.Free(kind) > 0;
            if (pick is null || (free && !pickFree) || (free == pickFree && food.price < pick.price))
            {
                pick = food;
                pickFree = free;
            }
        }

        return pick is null ? null : _table.DragToBin(pick);
    }

    private Move? CheapestMerge(bool towardMenu)
    {
        Food? bestA = null;
        Food? bestB = null;
        var bestPrice = float.PositiveInfinity;
        var foods = _table.View.Foods;
        for (var i = 0; i < foods.Count; i++)
        {
            for (var j = i + 1; j < foods.Count; j++)
            {
                var a = foods[i];
                var b = foods[j];
                var result = _table.View.RecipeResult(a.identifier, b.identifier);
                if (result is null || result.price >= bestPrice || !FreeToUse(a, b) || (towardMenu && !_table.OnTheWayToMenu(result)))
                {
                    continue;
                }

                bestA = a;
                bestB = b;
                bestPrice = result.price;
            }
        }

        return bestA is null || bestB is null ? null : _table.DragTo(MoveKind.Merge, bestA, bestB.Transform.Position);
    }

    // Both foods are free of promises (two of one kind when they are alike).
    private bool FreeToUse(Food a, Food b)
    {
        var plan = _table.Plan;
        var ka = plan.IndexOf(a.identifier);
        var kb = plan.IndexOf(b.identifier);
        return ka >= 0 && kb >= 0 && (ka == kb ? plan.Free(ka) >= 2 : plan.Free(ka) >= 1 && plan.Free(kb) >= 1);
    }
}
