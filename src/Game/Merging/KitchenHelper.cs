using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tweening;
using Game.Common;
using Game.Selling;
using Game.Transporting;
using Game.Upgrades;

namespace Game.Merging;

/// <summary>
/// A hired pair of hands in the kitchen. Every <see cref="HelperUpgrade"/> value seconds it makes one move
/// of the kind a finger makes, and a player sees it: the food flies to where it goes with the helper's mark
/// above it. It serves the heads of the lines first (a food one of them ordered goes to a free counter place;
/// else the merge that comes nearest to such an order), and otherwise, on a nearly full board, merges two
/// of the spawned food, so that spawning goes on. It puts foods down through the same slot and counter operations as a drop.
/// </summary>
public sealed class KitchenHelper : Component
{
    /// <summary>Seconds a food flies to another food of the board.</summary>
    public const float MERGE_FLIGHT = 0.35f;

    /// <summary>Seconds a food flies to the counter.</summary>
    public const float COUNTER_FLIGHT = 0.5f;

    // Looked again this often while there is nothing to do.
    private const float RetrySeconds = 0.25f;

    // Deeper than any chain of recipes; a loop of recipes stops here.
    private const int MaxDepth = 12;

    public HelperUpgrade helperUpgrade = new();

    /// <summary>The helper's mark: rides above the food it moves, rests at <see cref="home"/> between moves.</summary>
    public SceneObject? mark;

    public Transform? home;

    /// <summary>How high above a flying food the mark rides.</summary>
    public float markRaise = 0.6f;

    // Filled again at each look.
    private readonly List<Food> _foods = new();
    private readonly List<string> _wants = new();
    private readonly List<Food> _claimed = new();
    private readonly List<CountertopTrigger> _places = new();

    private float _wait;
    private Food? _flying;
    private Food? _onto;
    private Slot? _ontoSlot;
    private CountertopTrigger? _toPlace;
    private float _flightLeft;
    private TweenHandle _flight;

    /// <summary>Merges the helper has made.</summary>
    public int Merges { get; private set; }

    /// <summary>Foods the helper has put on the counter.</summary>
    public int Deliveries { get; private set; }

    /// <summary>The food on its way now, or null.</summary>
    public Food? Moving => _flying;

    /// <summary>The food the moving one is to merge with, or null (none, or it goes to the counter).</summary>
    public Food? Target => _onto;

    protected override void Start() => _wait = helperUpgrade.Hired ? helperUpgrade.Value : 0;

    protected override void Update()
    {
        if (_flying is not null)
        {
            Fly(_flying);
            return;
        }

        if (!helperUpgrade.Hired)
        {
            ShowMark(false, default);
            return;
        }

        ShowMark(home is not null, home?.Position ?? default);
        _wait -= Time.DeltaTime;
        if (_wait > 0)
        {
            return;
        }

        _wait = TryMove() ? helperUpgrade.Value : RetrySeconds;
    }

    private bool TryMove()
    {
        var manager = GameManager.Instance;
        var board = manager.AssignedBoard;
        if (!board.IsPresent())
        {
            return false;
        }

        GatherFoods(board);
        GatherWants(manager);
        foreach (var want in _wants)
        {
            if (FoodOf(want) is { } ready)
            {
                if (FreePlace() is { } place)
                {
                    Carry(ready, place);
                    return true;
                }

                continue;
            }

            if (BestMerge(want) is var (a, b) && a is not null)
            {
                Merge(a, b!);
                return true;
            }
        }

        // Nothing to do for the heads: only keep a nearly full board spawning, with two of the spawned food
        // (what every recipe starts from); a dearer merge could use up what the player is making.
        if (EmptySlots(board) <= 1 && SpawnedPair() is var (c, d) && c is not null)
        {
            Merge(c, d!);
            return true;
        }

        return false;
    }

    private static int EmptySlots(MergeBoard board)
    {
        var count = 0;
        foreach (var slot in board.slots)
        {
            count += slot.IsPresent() && !slot.HasFood ? 1 : 0;
        }

        return count;
    }

    // Foods resting in the board's slots, each once, that nobody is moving or holding.
    private void GatherFoods(MergeBoard board)
    {
        _foods.Clear();
        var moved = GameManager.Instance.MovedFood;
        foreach (var slot in board.slots)
        {
            if (!slot.IsPresent())
            {
                continue;
            }

            var foods = slot.Foods;
            for (var i = 0; i < foods.Count; i++)
            {
                var food = foods[i];
                if (food.IsInPlay && !food.isMoving && !food.IsCarried && !food.onCounterTop.IsPresent()
                    && ReferenceEquals(food.RealSlot, slot) && !ReferenceEquals(food, moved) && !_foods.Contains(food))
                {
                    _foods.Add(food);
                }
            }
        }
    }

    // The orders of the heads, in line order, that no waiter is bringing and no counter food answers yet.
    private void GatherWants(GameManager manager)
    {
        _wants.Clear();
        _claimed.Clear();
        foreach (var line in manager.queues)
        {
            if (!line.IsPresent() || !line.IsActiveAndEnabled || line.HasWaiter || line.clients.Count == 0)
            {
                continue;
            }

            var head = line.clients[0];
            if (!head.IsPresent() || head.HasBeenServed)
            {
                continue;
            }

            var order = head.GetRequestedFood();
            if (order.Length == 0 || order == ClientAI.NOT_ALLOWED || Answered(manager, order))
            {
                continue;
            }

            _wants.Add(order);
        }
    }

    // A free counter food of that kind is claimed for this head, so a second head of the same order still wants one.
    private bool Answered(GameManager manager, string order)
    {
        foreach (var food in manager.counterTopFood)
        {
            if (food.IsPresent() && !food.HasWaiter && !food.isMoving && !_claimed.Contains(food)
                && string.Equals(food.identifier, order, StringComparison.Ordinal))
            {
                _claimed.Add(food);
                return true;
            }
        }

        return false;
    }

    private Food? FoodOf(string id)
    {
        foreach (var food in _foods)
        {
            if (string.Equals(food.identifier, id, StringComparison.Ordinal))
            {
                return food;
            }
        }

        return null;
    }

    private CountertopTrigger? FreePlace()
    {
        Scene.FindAll(_places);
        foreach (var place in _places)
        {
            if (place.IsFree)
            {
                return place;
            }
        }

        return null;
    }

    /// <summary>
    /// Toward <paramref name="want"/>: the pair whose food comes nearest to it (the dearest that goes into it).
    /// Foods the heads ordered are never used up.
    /// </summary>
    private (Food? A, Food? B) BestMerge(string want)
    {
        Food? bestA = null;
        Food? bestB = null;
        var bestPrice = float.NegativeInfinity;
        for (var i = 0; i < _foods.Count; i++)
        {
            var a = _foods[i];
            if (_wants.Contains(a.identifier))
            {
                continue;
            }

            for (var j = i + 1; j < _foods.Count; j++)
            {
                var b = _foods[j];
                if (_wants.Contains(b.identifier) || Slot.ResultOf(GameManager.Instance.foodDatabase, a.identifier, b.identifier) is not { } made
                    || made.price <= bestPrice || !GoesInto(made.identifier, want, 0))
                {
                    continue;
                }

                bestA = a;
                bestB = b;
                bestPrice = made.price;
            }
        }

        return (bestA, bestB);
    }

    private static bool GoesInto(string id, string into, int depth)
    {
        if (string.Equals(id, into, StringComparison.Ordinal))
        {
            return true;
        }

        if (depth >= MaxDepth || GameManager.GetFood(into) is not { recipe.Count: 2 } food)
        {
            return false;
        }

        return GoesInto(id, food.recipe[0], depth + 1) || GoesInto(id, food.recipe[1], depth + 1);
    }

    private (Food? A, Food? B) SpawnedPair()
    {
        if (GameManager.ComputeFirstMissingFood() is not { } spawned || _wants.Contains(spawned.identifier))
        {
            return (null, null);
        }

        Food? first = null;
        foreach (var food in _foods)
        {
            if (!string.Equals(food.identifier, spawned.identifier, StringComparison.Ordinal))
            {
                continue;
            }

            if (first is not null)
            {
                return (first, food);
            }

            first = food;
        }

        return (null, null);
    }

    private void Merge(Food food, Food onto)
    {
        _onto = onto;
        _ontoSlot = onto.RealSlot;
        Lift(food, onto.Transform.Position, MERGE_FLIGHT);
    }

    private void Carry(Food food, CountertopTrigger place)
    {
        _toPlace = place;
        Lift(food, place.Transform.Position, COUNTER_FLIGHT);
    }

    // As a finger's pick-up: no gravity, and out of the drag ray's way, so no finger can take it mid-air.
    private void Lift(Food food, Vector3 to, float seconds)
    {
        _flying = food;
        _flightLeft = seconds;
        food.isMoving = true;
        if (food.GetComponent<Rigidbody>() is { } body)
        {
            body.useGravity = false;
        }

        food.SceneObject.Layer = Layers.NameToLayer("Ignore Raycast");
        _flight = Tweens.Move(food.Transform, to, seconds);
    }

    private void Fly(Food food)
    {
        // A new board clears the food in play, this one with it.
        if (!food.IsInPlay)
        {
            Clear();
            return;
        }

        ShowMark(true, food.Transform.Position + new Vector3(0, markRaise, 0));
        _flightLeft -= Time.DeltaTime;
        if (_flightLeft > 0)
        {
            return;
        }

        _flight.Kill();
        food.isMoving = false;
        if (food.GetComponent<Rigidbody>() is { } body)
        {
            body.useGravity = true;
        }

        food.SceneObject.Layer = Layers.NameToLayer("Food");
        if (_toPlace is not null)
        {
            PutOnCounter(food, _toPlace);
        }
        else
        {
            PutOnto(food, _onto, _ontoSlot);
        }

        Clear();
    }

    /// <summary>Dropped onto the other food's slot, as a finger drops it: merged when the slot crafts, sent back otherwise.
    /// A slot whose food was picked up or changed meanwhile is not offered anything.</summary>
    private void PutOnto(Food food, Food? onto, Slot? slot)
    {
        if (onto is not null && slot.IsPresent() && onto.IsInPlay && !onto.isMoving && !onto.IsCarried
            && ReferenceEquals(onto.RealSlot, slot) && HoldsOnly(slot, onto))
        {
            food.EnterSlot(slot);
            if (slot.AssignFood(food))
            {
                food.SlotChangeSuccess();
                Merges++;
                return;
            }
        }

        food.SlotChangeFailed();
    }

    private static bool HoldsOnly(Slot slot, Food food)
    {
        var foods = slot.Foods;
        return foods.Count == 1 && ReferenceEquals(foods[0], food);
    }

    /// <summary>Let go at the counter place it was linked to on the way (or the one it flew to, when that is still free),
    /// as a finger lets go there; back to its slot when no place would take it.</summary>
    private void PutOnCounter(Food food, CountertopTrigger place)
    {
        if (!food.onCounterTop.IsPresent() && place.IsFree && food.canBeOrdered)
        {
            food.Register(place);
        }

        if (!food.onCounterTop.IsPresent())
        {
            food.SlotChangeFailed();
            return;
        }

        food.DeliverySuccess();
        food.LayOnCounter();
        food.Transform.Position = food.onCounterTop.Transform.Position;
        Deliveries++;
    }

    private void Clear()
    {
        _flying = null;
        _onto = null;
        _ontoSlot = null;
        _toPlace = null;
    }

    private void ShowMark(bool shown, Vector3 at)
    {
        if (mark is null)
        {
            return;
        }

        if (mark.ActiveSelf != shown)
        {
            mark.SetActive(shown);
        }

        if (shown)
        {
            mark.Transform.Position = at;
        }
    }
}
