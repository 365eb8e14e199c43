using Engine.Rendering;
using Game.Common;

namespace Game.Autoplay;

/// <summary>
/// Serving the heads of the lines: gathers the orders nothing is on its way to yet (the most impatient
/// faces first, or in line order for a casual player), puts out or works toward each, and clears the
/// counter when it is full of foods nobody in sight ordered. An order that cannot be made before its
/// customer gives up waits, promising no food, until the others are served.
/// </summary>
internal sealed class ServeDecision
{
    // What a player expects is left of a customer's patience from its face: fresh, worried, angry.
    private const float HappySeconds = 14;
    private const float SadSeconds = 9;
    private const float AngrySeconds = 4;

    // Decisions in a row in which an order lay ready on the counter with no waiter coming: waiters are short.
    private const int WaiterShortAfter = 3;

    private readonly PlayTable _table;
    private readonly bool _angriestFirst;

    // Filled again for each decision.
    private readonly List<HeadOrder> _wants = new();
    private readonly List<HeadOrder> _late = new();
    private int _waitingForWaiter;

    public ServeDecision(PlayTable table, PlayHabits habits)
    {
        _table = table;
        _angriestFirst = habits.AngriestFirst;
    }

    /// <summary>Whether orders have lain ready on the counter with no waiter coming for a while.</summary>
    public bool WaitersShort => _waitingForWaiter >= WaiterShortAfter;

    /// <summary>The head orders nothing is on its way to yet; marks the counter foods that wait for a head.</summary>
    public void GatherWants()
    {
        _wants.Clear();
        _late.Clear();
        var covered = 0;
        var readyWithoutWaiter = false;
        foreach (var head in _table.View.Heads)
        {
            if (head.WaiterComing)
            {
                continue;
            }

            var onCounter = _table.UnclaimedCounterFood(head.Food, covered);
            if (onCounter >= 0)
            {
                covered |= 1 << onCounter;
                readyWithoutWaiter = true;
                continue;
            }

            var at = _wants.Count;
            while (_angriestFirst && at > 0 && Urgency(_wants[at - 1].Face) > Urgency(head.Face))
            {
                at--;
            }

            _wants.Insert(at, head);
        }

        _table.Claimed = covered;
        _waitingForWaiter = readyWithoutWaiter ? _waitingForWaiter + 1 : 0;
    }

    /// <summary>The next move for the heads' orders that can be ready in time.</summary>
    public Move? ServeHeads()
    {
        var plan = _table.Plan;
        foreach (var want in _wants)
        {
            var kind = plan.IndexOf(want.Food);
            if (kind < 0)
            {
                continue;
            }

            var mark = plan.Mark();
            var step = plan.Next(kind, out var a, out var b, out var missing);
            var move = step switch
            {
                PlanStep.Have => _table.Deliver(kind) ?? MakeRoom(),
                PlanStep.Merge => _table.MergeKinds(a, b),
                _ => null,
            };
            if (move is not null)
            {
                return move;
            }

            // Spawns come one at a time: an order that cannot be made before the customer gives up waits
            // until the orders that can be are served, and keeps no food from them meanwhile.
            if (step == PlanStep.Blocked && missing * _table.View.SpawnSeconds > SecondsLeft(want.Face))
            {
                plan.Undo(mark);
                _late.Add(want);
            }
        }

        return null;
    }

    /// <summary>The next move toward the orders that waited because they could not be ready in time.</summary>
    public Move? WorkOnLate()
    {
        foreach (var head in _late)
        {
            var kind = _table.Plan.IndexOf(head.Food);
            if (_table.StepToward(kind) is { } move)
            {
                return move;
            }
        }

        return null;
    }

    /// <summary>
    /// A full counter: takes back a food no head in sight ordered (one the customers here never order
    /// first) and merges it into the board, or lays it on an empty slot, or at last throws it away.
    /// </summary>
    private Move? MakeRoom()
    {
        var view = _table.View;
        Food? stale = null;
        foreach (var food in view.Counter)
        {
            if (food.HasWaiter || _table.Ordered(food.identifier))
            {
                continue;
            }

            if (stale is null || (!_table.OnMenu(food) && _table.OnMenu(stale)))
            {
                stale = food;
            }
        }

        if (stale is null || !view.TryPickPoint(stale, out _))
        {
            return null;
        }

        foreach (var food in view.Foods)
        {
            if (view.RecipeResult(stale.identifier, food.identifier) is { } result && _table.OnTheWayToMenu(result))
            {
                return _table.DragTo(MoveKind.PutBack, stale, food.Transform.Position);
            }
        }

        return view.EmptySlots.Count > 0
            ? _table.DragTo(MoveKind.PutBack, stale, view.EmptySlots[0].Transform.Position)
            : _table.DragToBin(stale);
    }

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
