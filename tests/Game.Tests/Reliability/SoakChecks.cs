using System.Globalization;
using System.Reflection;
using Engine.Core;
using Game.Common;
using Game.Merging;
using Game.Selling;
using Game.Transporting;
using Game.Upgrades;

namespace Game.Tests.Reliability;

/// <summary>
/// The rules a running restaurant must keep, checked after every frame: no error line, registries without
/// doubles, slots that let go of destroyed foods at the physics step, one waiter a line, reserved foods
/// that know their waiter, and cash that is exactly the start plus every payment and goal reward minus every
/// purchase.
/// </summary>
internal sealed class SoakChecks
{
    private static readonly FieldInfo CurrentWaiter =
        typeof(ClientsQueue).GetField("currentWaiter", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new MissingFieldException(nameof(ClientsQueue), "currentWaiter");

    private readonly Scene _scene;
    private readonly Economy _economy;
    private readonly GameManager _manager;
    private readonly GenericUpgrade? _helper;
    private readonly PhysicsStepCounter _steps;
    private readonly HashSet<Food> _destroyedListed = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Food> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, int> _counts = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<WaiterAI, double> _walkingSince = new(ReferenceEqualityComparer.Instance);
    private List<Slot> _slots = new();
    private List<ClientsQueue> _lines = new();
    private List<WaiterAI> _waiters = new();
    private long _purchasesSeen = -1;
    private float _ledger;
    private float _before;
    private float? _pending;
    private readonly Queue<float> _rewardsDue = new();
    private long _stepsBefore;
    private string? _error;

    public SoakChecks(Scene scene, PhysicsStepCounter steps)
    {
        _scene = scene;
        _steps = steps;
        _economy = Economy.Instance!;
        _manager = GameManager.Instance;
        _helper = scene.FindFirst<Game.Merging.KitchenHelper>()?.helperUpgrade;
        _ledger = _economy.cash.GetValue();
        _before = _ledger;
        scene.Log.Written += entry =>
        {
            if (entry.Level == LogLevel.Error)
            {
                _error ??= entry.Message;
            }
        };

        // The cash value hears every change first; the economy then says whether it was a grant or a take.
        _economy.cash.onValueChanged.Add(value =>
        {
            if (_pending is not null)
            {
                Fail($"cash went from {_before} to {_pending} and then to {value} without a grant or take between");
            }

            _pending = value;
        });
        // A reached goal is announced with its reward, which the economy then grants.
        _manager.Events.GoalCompleted += (_, reward) =>
        {
            if (reward > 0)
            {
                _rewardsDue.Enqueue(reward);
            }
        };
        _economy.onCashGranted.Add(OnGranted);
        _economy.onCashTaken.Add(OnTaken);
    }

    public long Payments { get; private set; }

    public long Purchases { get; private set; }

    public long Rewards { get; private set; }

    public float Ledger => _ledger;

    /// <summary>Frames in which a reserved food was back in the counter registry.</summary>
    public long ReservedOnCounterFrames { get; private set; }

    /// <summary>Call after every frame.</summary>
    public void AfterFrame()
    {
        if (_error is not null)
        {
            Fail($"an error line: {_error}");
        }

        if (_pending is not null)
        {
            Fail($"cash changed to {_pending} outside a grant or a take");
        }

        var cash = _economy.cash.GetValue();
        if (cash != _ledger)
        {
            Fail($"cash {cash} but the payments and purchases add up to {_ledger}");
        }

        // Waiters, lines and boards only come with purchases; looking them up every frame would cost more
        // than the game itself.
        if (_purchasesSeen != Purchases)
        {
            _purchasesSeen = Purchases;
            _slots = _scene.FindAll<Slot>(includeInactive: true);
            _lines = _scene.FindAll<ClientsQueue>(includeInactive: true);
            _waiters = _scene.FindAll<WaiterAI>(includeInactive: true);
        }

        Distinct(_manager.counterTopFood, "counterTopFood");
        Distinct(_manager.mergeableFood, "mergeableFood");
        SlotsLetGoOfDestroyedFoods();
        WaitersAndLines();
    }

    private void OnGranted()
    {
        var after = Take("grant");
        if (_rewardsDue.TryPeek(out var reward) && _ledger + reward == after)
        {
            _rewardsDue.Dequeue();
            _ledger = after;
            Rewards++;
            return;
        }

        // A customer pays the price of a food of the database times the income value.
        var income = _manager.incomeUpgrade.Value;
        foreach (var food in _manager.foodDatabase)
        {
            var pay = food.price * income;
            if (_ledger + pay == after)
            {
                _ledger = after;
                Payments++;
                return;
            }
        }

        Fail($"a grant of {after - _ledger} matches no food price times the income value {income} and no goal's reward");
    }

    private void OnTaken()
    {
        var after = Take("take");
        GenericUpgrade[] upgrades = [_manager.productionUpgrade, _manager.incomeUpgrade, _manager.waiterUpgrade, _manager.cashUpgrade];
        foreach (var upgrade in upgrades)
        {
            if (_ledger - upgrade.Price == after)
            {
                _ledger = after;
                Purchases++;
                return;
            }
        }

        // The helper's level is kept before its price is taken: the take is the price of the level just reached.
        if (_helper is { CurrentLevel: > 0 and var level } && level < _helper.data.entries.Count && _ledger - _helper.data.entries[level].price == after)
        {
            _ledger = after;
            Purchases++;
            return;
        }

        Fail($"a take of {_ledger - after} matches the price of no upgrade");
    }

    private float Take(string what)
    {
        if (_pending is not { } after)
        {
            Fail($"a {what} without a change of cash");
            return _ledger;
        }

        _pending = null;
        _before = after;
        return after;
    }

    private void Distinct(List<Food> registry, string name)
    {
        _seen.Clear();
        foreach (var food in registry)
        {
            if (!_seen.Add(food))
            {
                Fail($"{name} holds '{food.SceneObject.Name}' twice");
            }
        }
    }

    /// <summary>A food destroyed at the end of this frame may still be listed; one destroyed before a physics
    /// step that has run since may not.</summary>
    private void SlotsLetGoOfDestroyedFoods()
    {
        var stepped = _steps.Steps > _stepsBefore;
        _stepsBefore = _steps.Steps;
        var now = new List<Food>();
        foreach (var slot in _slots)
        {
            // Only a slot of the board in use steps; the others keep what they held.
            if (!slot.IsActiveAndEnabled)
            {
                continue;
            }

            foreach (var food in slot.Foods)
            {
                if (food.SceneObject.IsDestroyed)
                {
                    if (stepped && _destroyedListed.Contains(food))
                    {
                        Fail($"slot '{slot.SceneObject.Name}' still lists the destroyed '{food.SceneObject.Name}' after a physics step");
                    }

                    now.Add(food);
                }
            }
        }

        if (stepped)
        {
            _destroyedListed.Clear();
        }

        _destroyedListed.UnionWith(now);
    }

    /// <summary>A line's one waiter works that line and no other; a reserved food knows it has a waiter and is
    /// reserved once. A waiter still walking to a line whose head walked
    /// out no longer holds it, so another may take the line: that is allowed.</summary>
    private void WaitersAndLines()
    {
        _counts.Clear();
        foreach (var line in _lines)
        {
            if (CurrentWaiter.GetValue(line) is not WaiterAI waiter || !waiter.IsPresent())
            {
                continue;
            }

            if (!ReferenceEquals(waiter.TargetQueue, line))
            {
                Fail($"line '{line.SceneObject.Name}' is held by waiter '{waiter.SceneObject.Name}', who works another line");
            }

            if (Bump(waiter) > 1)
            {
                Fail($"waiter '{waiter.SceneObject.Name}' holds two lines");
            }
        }

        foreach (var waiter in _waiters)
        {
            if (!waiter.IsActiveAndEnabled)
            {
                continue;
            }

            if (!waiter.FoundFood.IsPresent() || waiter.foodInHand.IsPresent())
            {
                _walkingSince.Remove(waiter);
                continue;
            }

            var food = waiter.FoundFood;
            NotStuck(waiter, food);
            if (!food.HasWaiter)
            {
                Fail($"'{food.SceneObject.Name}' is reserved by waiter '{waiter.SceneObject.Name}' but has no waiter");
            }

            // Lifted off the counter after it was reserved and put back, it is registered again; its waiter
            // takes it if it lies within reach when the walk ends and lets it go otherwise (no other may
            // take it meanwhile), so this is counted, not failed.
            if (_manager.counterTopFood.Contains(food))
            {
                ReservedOnCounterFrames++;
            }

            if (Bump(food) > 1)
            {
                Fail($"'{food.SceneObject.Name}' is reserved by two waiters");
            }
        }
    }

    // The walk to a food takes a second: a waiter still on its way many seconds later stands at an empty
    // counter place for good.
    private void NotStuck(WaiterAI waiter, Food food)
    {
        const double Longest = 10;
        var now = _scene.Time.TimeSinceStart;
        if (!_walkingSince.TryGetValue(waiter, out var since))
        {
            _walkingSince[waiter] = now;
        }
        else if (now - since > Longest)
        {
            Fail($"waiter '{waiter.SceneObject.Name}' has been on its way to '{food.SceneObject.Name}' for over {Longest} s");
        }
    }

    private int Bump(object key)
    {
        _counts.TryGetValue(key, out var n);
        _counts[key] = ++n;
        return n;
    }

    private void Fail(string problem) =>
        Assert.Fail(string.Create(CultureInfo.InvariantCulture, $"frame {_scene.Time.FrameCount} ({_scene.Time.TimeSinceStart:0.0} s): {problem}"));
}
