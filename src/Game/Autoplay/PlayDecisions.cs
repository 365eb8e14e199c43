using Game.Common;

namespace Game.Autoplay;

/// <summary>
/// What the autoplayer does next, chosen from what <see cref="RestaurantView"/> shows: serve a waiting
/// order, put out what the next customers ordered, buy an upgrade, merge, or clear a jammed board.
/// </summary>
internal sealed class PlayDecisions
{
    private readonly RestaurantView _view;

    // Lists of identifiers filled again for each decision.
    private readonly List<string> _counterIds = new();
    private readonly List<string> _headOrders = new();
    private readonly List<string> _otherIds = new();

    public PlayDecisions(RestaurantView view) => _view = view;

    /// <summary>The next move, or null when there is nothing worth doing.</summary>
    public Move? Decide()
    {
        if (!_view.Look())
        {
            return null;
        }

        var headOrders = _view.OrdersAt(0, _view.CounterIds(_counterIds), _headOrders);
        return Serve(headOrders)
            ?? ServeAhead(headOrders)
            ?? Buy()
            ?? Merge(headOrders)
            ?? ThrowAway(headOrders);
    }

    private Move? Serve(List<string> headOrders)
    {
        Food? wanted = null;
        foreach (var order in headOrders)
        {
            wanted = FirstWithId(_view.Foods, order, null);
            if (wanted is not null)
            {
                break;
            }
        }

        if (wanted is null)
        {
            return null;
        }

        var place = _view.FreeCounterPlace();
        if (place is not null)
        {
            return DragTo(MoveKind.Deliver, wanted, place.Transform.Position);
        }

        // The counter is full of food nobody in line wants: clear a place for one that is wanted.
        var stale = _view.StaleCounterFood();
        return stale is null ? null : DragToBin(stale);
    }

    /// <summary>
    /// With room to spare on the counter, puts out what the customers next in line ordered, so a waiter can
    /// take it as soon as they reach the head.
    /// </summary>
    private Move? ServeAhead(List<string> headOrders)
    {
        if (_view.FreeCounterPlaces() < 2)
        {
            return null;
        }

        // Counter food that no head is waiting for is what lies ready for the next ones.
        var ready = _view.CounterIds(_counterIds);
        foreach (var order in _view.OrdersAt(0, null, _otherIds))
        {
            ready.Remove(order);
        }

        foreach (var order in _view.OrdersAt(1, ready, _otherIds))
        {
            var food = FirstWithId(_view.Foods, order, headOrders);
            if (food is not null)
            {
                return DragTo(MoveKind.Deliver, food, _view.FreeCounterPlace()!.Transform.Position);
            }
        }

        return null;
    }

    private Move? Buy()
    {
        var button = _view.CheapestAffordableButton();
        if (button is null)
        {
            return null;
        }

        var at = _view.ScreenCentre(button);
        return new Move(MoveKind.Buy, null, at, at);
    }

    private Move? Merge(List<string> headOrders)
    {
        var foods = _view.Foods;
        var full = _view.BoardIsFull();
        var topPrice = _view.TopOrderablePrice();
        Food? bestA = null;
        Food? bestB = null;
        var bestScore = 0f;
        for (var i = 0; i < foods.Count; i++)
        {
            for (var j = i + 1; j < foods.Count; j++)
            {
                var a = foods[i];
                var b = foods[j];
                var result = _view.RecipeResult(a.identifier, b.identifier);
                if (result is null || Consumes(foods, headOrders, a, b))
                {
                    continue;
                }

                // Beyond what this board's customers order a merge only frees a slot: worth it when jammed.
                var useful = result.price <= topPrice;
                if (!useful && !full)
                {
                    continue;
                }

                var score = headOrders.Contains(result.identifier) ? 3f
                    : _view.AnyoneOrdered(result.identifier) ? 2f
                    : useful ? 1f : 0.5f;
                // Among equals, clear the cheap end of the board first.
                score -= (a.price + b.price) / 100000f;
                if (score > bestScore)
                {
                    bestScore = score;
                    bestA = a;
                    bestB = b;
                }
            }
        }

        return bestA is null || bestB is null ? null : DragTo(MoveKind.Merge, bestA, bestB.Transform.Position);
    }

    private Move? ThrowAway(List<string> headOrders)
    {
        var foods = _view.Foods;
        if (!_view.BoardIsFull() || foods.Count == 0)
        {
            return null;
        }

        var topPrice = _view.TopOrderablePrice();
        Food? pick = null;
        foreach (var food in foods)
        {
            if (headOrders.Contains(food.identifier) && food.price <= topPrice)
            {
                continue;
            }

            // Food no customer here can order goes first, then the cheapest.
            if (pick is null || Rank(food, topPrice) < Rank(pick, topPrice))
            {
                pick = food;
            }
        }

        pick ??= Cheapest(foods);
        return pick is null ? null : DragToBin(pick);
    }

    private Move? DragToBin(Food food) => _view.BinPoint() is { } bin ? DragTo(MoveKind.Bin, food, bin) : null;

    private Move? DragTo(MoveKind kind, Food food, System.Numerics.Vector3 world) =>
        _view.TryPickPoint(food, out var from) && _view.ToScreen(world, out var to) ? new Move(kind, food, from, to) : null;

    // The first of the cheapest, as MinBy gives it.
    private static Food? Cheapest(List<Food> foods)
    {
        Food? cheapest = null;
        foreach (var food in foods)
        {
            if (cheapest is null || Comparer<float>.Default.Compare(food.price, cheapest.price) < 0)
            {
                cheapest = food;
            }
        }

        return cheapest;
    }

    /// <summary>The first food with the identifier, skipping those whose identifier <paramref name="except"/> holds.</summary>
    private static Food? FirstWithId(List<Food> foods, string id, List<string>? except)
    {
        foreach (var food in foods)
        {
            if (string.Equals(food.identifier, id, StringComparison.Ordinal) && (except is null || !except.Contains(food.identifier)))
            {
                return food;
            }
        }

        return null;
    }

    private static float Rank(Food food, float topPrice) => food.price > topPrice ? -1 : food.price;

    /// <summary>Whether merging a and b would use up a food that a head is waiting for.</summary>
    private static bool Consumes(List<Food> foods, List<string> headOrders, Food a, Food b)
    {
        return UsesUp(foods, headOrders, a, b, a.identifier)
            || (!string.Equals(b.identifier, a.identifier, StringComparison.Ordinal) && UsesUp(foods, headOrders, a, b, b.identifier));
    }

    private static bool UsesUp(List<Food> foods, List<string> headOrders, Food a, Food b, string id)
    {
        var wanted = 0;
        foreach (var order in headOrders)
        {
            wanted += string.Equals(order, id, StringComparison.Ordinal) ? 1 : 0;
        }

        if (wanted == 0)
        {
            return false;
        }

        var have = 0;
        foreach (var food in foods)
        {
            have += string.Equals(food.identifier, id, StringComparison.Ordinal) ? 1 : 0;
        }

        var used = (a.identifier == id ? 1 : 0) + (b.identifier == id ? 1 : 0);
        return have - used < wanted;
    }
}
