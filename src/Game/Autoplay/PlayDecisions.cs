using System.Numerics;
using Engine.Rendering;
using Game.Common;
using Game.Merging;

namespace Game.Autoplay;

/// <summary>
/// What the autoplayer does next, chosen as a good player chooses from what <see cref="RestaurantView"/>
/// shows, in this order: buy an upgrade as soon as it is affordable (a busy kitchen never has a free
/// moment, so waiting for one would buy nothing); put out or work toward what the customers at the heads
/// of the lines ordered, the most impatient faces first; keep the counter stocked with what this board's customers
/// have been ordering, the dearest first (the cheap ones are quick to make when asked); work on orders that
/// cannot be ready in time; merge up when the board fills, so that spawning goes on; throw away only when
/// nothing merges.
/// </summary>
internal sealed class PlayDecisions
{
    // What a player expects is left of a customer's patience from its face: fresh, worried, angry.
    private const float HappySeconds = 14;
    private const float SadSeconds = 9;
    private const float AngrySeconds = 4;

    // Decisions in a row in which an order lay ready on the counter with no waiter coming: waiters are short.
    private const int WaiterShortAfter = 3;

    private readonly RestaurantView _view;
    private readonly RecipePlan _plan = new();

    // Filled again for each decision.
    private readonly List<HeadOrder> _wants = new();
    private readonly List<HeadOrder> _late = new();

    // The kinds of food seen ordered since the board in use appeared: what its customers are likely to order.
    private readonly List<int> _menu = new();
    private MergeBoard? _menuBoard;
    private int _waitingForWaiter;

    // Counter foods (bits by counter index) that wait for a head that ordered them: not stock.
    private int _claimed;

    public PlayDecisions(RestaurantView view) => _view = view;

    /// <summary>The next move, or null when there is nothing worth doing.</summary>
    public Move? Decide()
    {
        if (!_view.Look())
        {
            return null;
        }

        _plan.Reset(_view.Manager.foodDatabase, _view.Foods);
        LearnMenu();
        GatherWants();
        return Buy()
            ?? ServeHeads()
            ?? Stock()
            ?? WorkOn(_late)
            ?? MergeUp()
            ?? Unjam();
    }

    private void LearnMenu()
    {
        if (!ReferenceEquals(_menuBoard, _view.Board))
        {
            _menuBoard = _view.Board;
            _menu.Clear();
        }

        foreach (var head in _view.Heads)
        {
            var kind = _plan.IndexOf(head.Food);
            if (kind >= 0 && !_menu.Contains(kind))
            {
                // Kept dearest first.
                var at = 0;
                while (at < _menu.Count && _plan.PriceOf(_menu[at]) >= _plan.PriceOf(kind))
                {
                    at++;
                }

                _menu.Insert(at, kind);
            }
        }
    }

    /// <summary>The head orders nothing is on its way to yet, the most impatient faces first.</summary>
    private void GatherWants()
    {
        _wants.Clear();
        _late.Clear();
        var covered = 0;
        var readyWithoutWaiter = false;
        foreach (var head in _view.Heads)
        {
            if (head.WaiterComing)
            {
                continue;
            }

            var onCounter = UnclaimedCounterFood(head.Food, covered);
            if (onCounter >= 0)
            {
                covered |= 1 << onCounter;
                readyWithoutWaiter = true;
                continue;
            }

            var at = _wants.Count;
            while (at > 0 && Urgency(_wants[at - 1].Face) > Urgency(head.Face))
            {
                at--;
            }

            _wants.Insert(at, head);
        }

        _claimed = covered;
        _waitingForWaiter = readyWithoutWaiter ? _waitingForWaiter + 1 : 0;
    }

    private Move? ServeHeads()
    {
        foreach (var want in _wants)
        {
            var kind = _plan.IndexOf(want.Food);
            if (kind < 0)
            {
                continue;
            }

            var mark = _plan.Mark();
            var step = _plan.Next(kind, out var a, out var b, out var missing);
            var move = step switch
            {
                PlanStep.Have => Deliver(kind) ?? MakeRoom(),
                PlanStep.Merge => MergeKinds(a, b),
                _ => null,
            };
            if (move is not null)
            {
                return move;
            }

            // Spawns come one at a time: an order that cannot be made before the customer gives up waits
            // until the orders that can be are served, and keeps no food from them meanwhile.
            if (step == PlanStep.Blocked && missing * _view.SpawnSeconds > SecondsLeft(want.Face))
            {
                _plan.Undo(mark);
                _late.Add(want);
            }
        }

        return null;
    }

    /// <summary>The next move toward a food of <paramref name="kind"/>: deliver it when one is ready, else the plan's next merge.</summary>
    private Move? StepToward(int kind) => _plan.Next(kind, out var a, out var b, out _) switch
    {
        PlanStep.Have => Deliver(kind),
        PlanStep.Merge => MergeKinds(a, b),
        _ => null,
    };

    private Move? WorkOn(List<HeadOrder> heads)
    {
        foreach (var head in heads)
        {
            var kind = _plan.IndexOf(head.Food);
            if (StepToward(kind) is { } move)
            {
                return move;
            }
        }

        return null;
    }

    /// <summary>
    /// The most useful upgrade the cash covers: production first (more of everything), then income, a
    /// register, or a waiter when orders lie ready with nobody to carry them. Cash is kept for a more useful
    /// one that is nearly affordable.
    /// </summary>
    private Move? Buy()
    {
        var cash = Economy.Instance?.cash.GetValue() ?? 0;
        UpgradeOffer? best = null;
        var bestScore = 0f;
        var saveFor = 0f;
        foreach (var offer in _view.Offers)
        {
            var score = Usefulness(offer.Kind);
            if (!offer.Affordable)
            {
                if (offer.Price <= cash * 1.25f)
                {
                    saveFor = MathF.Max(saveFor, score);
                }

                continue;
            }

            if (best is null || score > bestScore || (score == bestScore && offer.Price < best.Value.Price))
            {
                best = offer;
                bestScore = score;
            }
        }

        if (best is not { } buy || saveFor > bestScore)
        {
            return null;
        }

        var at = _view.ScreenCentre(buy.Button);
        return new Move(MoveKind.Buy, null, at, at);
    }

    private float Usefulness(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Production => 3,
        UpgradeKind.Income => 2,
        UpgradeKind.Waiters => _waitingForWaiter >= WaiterShortAfter ? 4 : 1,
        _ => 1.5f,
    };

    /// <summary>
    /// One of each kind this board's customers order on the counter, dearest first, leaving one place free
    /// for the orders it does not hold.
    /// </summary>
    private Move? Stock()
    {
        if (_view.FreeCounterPlaces() <= 1)
        {
            return null;
        }

        var places = _view.FreeCounterPlaces() + _view.Counter.Count;
        var stocked = 0;
        var covered = _claimed;
        foreach (var kind in _menu)
        {
            if (++stocked >= places)
            {
                break;
            }

            var onCounter = UnclaimedCounterFood(_plan.IdOf(kind), covered);
            if (onCounter >= 0)
            {
                covered |= 1 << onCounter;
                continue;
            }

            if (StepToward(kind) is { } move)
            {
                return move;
            }
        }

        return null;
    }

    /// <summary>
    /// When at most one slot is left, merges two free foods into a step toward something this board's
    /// customers order, the cheapest step first: the board makes room to spawn and holds readier foods.
    /// </summary>
    private Move? MergeUp()
    {
        if (_view.EmptySlots.Count > 1)
        {
            return null;
        }

        return CheapestMerge(towardMenu: true);
    }

    /// <summary>A full board spawns nothing: merge anything that merges, else throw away the least useful food.</summary>
    private Move? Unjam()
    {
        if (_view.EmptySlots.Count > 0 || _view.Foods.Count == 0)
        {
            return null;
        }

        if (CheapestMerge(towardMenu: false) is { } merge)
        {
            return merge;
        }

        // A food promised to nothing goes before a promised one, the cheapest first.
        Food? pick = null;
        var pickFree = false;
        foreach (var food in _view.Foods)
        {
            var free = _plan.IndexOf(food.identifier) is var kind and >= 0 && _plan.Free(kind) > 0;
            if (pick is null || (free && !pickFree) || (free == pickFree && food.price < pick.price))
            {
                pick = food;
                pickFree = free;
            }
        }

        return pick is null ? null : DragToBin(pick);
    }

    private Move? CheapestMerge(bool towardMenu)
    {
        Food? bestA = null;
        Food? bestB = null;
        var bestPrice = float.PositiveInfinity;
        var foods = _view.Foods;
        for (var i = 0; i < foods.Count; i++)
        {
            for (var j = i + 1; j < foods.Count; j++)
            {
                var a = foods[i];
                var b = foods[j];
                var result = _view.RecipeResult(a.identifier, b.identifier);
                if (result is null || result.price >= bestPrice || !FreeToUse(a, b) || (towardMenu && !OnTheWayToMenu(result)))
                {
                    continue;
                }

                bestA = a;
                bestB = b;
                bestPrice = result.price;
            }
        }

        return bestA is null || bestB is null ? null : DragTo(MoveKind.Merge, bestA, bestB.Transform.Position);
    }

    // Both foods are free of promises (two of one kind when they are alike).
    private bool FreeToUse(Food a, Food b)
    {
        var ka = _plan.IndexOf(a.identifier);
        var kb = _plan.IndexOf(b.identifier);
        return ka >= 0 && kb >= 0 && (ka == kb ? _plan.Free(ka) >= 2 : _plan.Free(ka) >= 1 && _plan.Free(kb) >= 1);
    }

    private bool OnTheWayToMenu(Food result)
    {
        var kind = _plan.IndexOf(result.identifier);
        foreach (var item in _menu)
        {
            if (_plan.IsPartOf(kind, item))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A food of this kind from the board onto a free counter place.</summary>
    private Move? Deliver(int kind)
    {
        var food = FirstOfKind(kind, null);
        var place = _view.FreeCounterPlace();
        return food is null || place is null ? null : DragTo(MoveKind.Deliver, food, place.Transform.Position);
    }

    /// <summary>
    /// A full counter: takes back a food no head in sight ordered (one the customers here never order
    /// first) and merges it into the board, or lays it on an empty slot, or at last throws it away.
    /// </summary>
    private Move? MakeRoom()
    {
        Food? stale = null;
        foreach (var food in _view.Counter)
        {
            if (food.HasWaiter || Ordered(food.identifier))
            {
                continue;
            }

            if (stale is null || (!OnMenu(food) && OnMenu(stale)))
            {
                stale = food;
            }
        }

        if (stale is null || !_view.TryPickPoint(stale, out _))
        {
            return null;
        }

        foreach (var food in _view.Foods)
        {
            if (_view.RecipeResult(stale.identifier, food.identifier) is { } result && OnTheWayToMenu(result))
            {
                return DragTo(MoveKind.PutBack, stale, food.Transform.Position);
            }
        }

        return _view.EmptySlots.Count > 0 ? DragTo(MoveKind.PutBack, stale, _view.EmptySlots[0].Transform.Position) : DragToBin(stale);
    }

    private Move? MergeKinds(int a, int b)
    {
        var first = FirstOfKind(a, null);
        var second = first is null ? null : FirstOfKind(b, first);
        return first is null || second is null ? null : DragTo(MoveKind.Merge, first, second.Transform.Position);
    }

    private Food? FirstOfKind(int kind, Food? except)
    {
        var id = _plan.IdOf(kind);
        foreach (var food in _view.Foods)
        {
            if (!ReferenceEquals(food, except) && string.Equals(food.identifier, id, StringComparison.Ordinal))
            {
                return food;
            }
        }

        return null;
    }

    /// <summary>The index in the counter of a food of this kind that no waiter is fetching and no bit of <paramref name="claimed"/> holds, or -1.</summary>
    private int UnclaimedCounterFood(string id, int claimed)
    {
        var counter = _view.Counter;
        for (var i = 0; i < counter.Count && i < 31; i++)
        {
            if ((claimed & (1 << i)) == 0 && !counter[i].HasWaiter && string.Equals(counter[i].identifier, id, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private bool Ordered(string id)
    {
        foreach (var head in _view.Heads)
        {
            if (string.Equals(head.Food, id, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private bool OnMenu(Food food) => _menu.Contains(_plan.IndexOf(food.identifier));

    private Move? DragToBin(Food food) => _view.BinPoint() is { } bin ? DragTo(MoveKind.Bin, food, bin) : null;

    private Move? DragTo(MoveKind kind, Food food, Vector3 world) =>
        _view.TryPickPoint(food, out var from) && _view.ToScreen(world, out var to) ? new Move(kind, food, from, to) : null;

    private static int Urgency(FaceKind face) => face switch
    {
        FaceKind.Angry => 0,
        FaceKind.Sad => 1,
        _ => 2,
    };

    private static float SecondsLeft(FaceKind face) => face switch
    {
        FaceKind.Angry => AngrySeconds,
        FaceKind.Sad => SadSeconds,
        _ => HappySeconds,
    };
}
