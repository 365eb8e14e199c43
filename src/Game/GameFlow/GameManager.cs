using Engine.Core;
using Engine.Input;
using Engine.SceneFiles;
using Engine.UI;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Merging;
using Game.Selling;
using Game.Transporting;
using Game.Upgrades;

namespace Game;

/// <summary>
/// The scene-wide hub: the food database and registries, the upgrades, the serving lines, touch dragging
/// and the choice of the merge board in use.
/// </summary>
public class GameManager : Component, IAuthoredCheck
{
    private static GameManager? instance;

    // Authored with the scene; nothing reads them, and scenes that set them still load.
    public WaiterAI? waiter;
    public ClientAI? client;
    public ProductionUpgrade productionUpgrade;
    public IncomeUpgrade incomeUpgrade;
    public WaiterUpgrade waiterUpgrade;
    public CashUpgrade cashUpgrade;
    // Always authored with the scene; an empty list stands in for a scene without serving lines.
    public List<ClientsQueue> queues = new();
    public List<Food> counterTopFood;
    public List<Food> mergeableFood;
    public List<MergeBoardAssignment> boardAssignments;
    public List<Food> foodDatabase;
    public List<Food> orderableFoodDatabase;
    public List<ClientAI> clients;
    [Authored]
    private SceneObject? foodDestroyerObject = null;
    [Authored]
    private Image? destroyerImage = null;
    private MergeBoard? assignedBoard;
    private Food? movedFood;
    // The dragged food was destroyed: kept as it was for the finger's release, but no longer present.
    private bool _movedFoodGone;

    private readonly PublishingSdk _publishingSdk = new();
    private readonly GameEvents _events = new();

    public GameManager()
    {
        productionUpgrade = new ProductionUpgrade();
        incomeUpgrade = new IncomeUpgrade();
        waiterUpgrade = new WaiterUpgrade();
        cashUpgrade = new CashUpgrade();
        counterTopFood = new List<Food>();
        mergeableFood = new List<Food>();
        boardAssignments = new List<MergeBoardAssignment>();
        foodDatabase = new List<Food>();
        orderableFoodDatabase = new List<Food>();
        clients = new List<ClientAI>();
    }

    /// <summary>
    /// The scene's manager. Every caller relies on the scene having one; without it this is null and the
    /// caller fails. The cached one counts only while it is present in a scene this flow has loaded: scenes
    /// that run side by side (tests) each find their own.
    /// </summary>
    public static GameManager Instance
    {
        get
        {
            var cached = instance;
            if (cached.IsPresent() && SceneManager.IsLoaded(cached.Scene))
            {
                return cached;
            }

            cached = SceneManager.FindFirst<GameManager>();
            instance = cached;
            return cached!;
        }
    }

    /// <summary>What happens in the game, as it happens (feedback, sound, guide, goals, traces).</summary>
    public GameEvents Events => _events;

    internal MergeBoard? AssignedBoard => assignedBoard;

    internal Food? MovedFood => movedFood;

    /// <summary>A food is being dragged and is still in the game.</summary>
    internal bool HasMovedFood => movedFood.IsPresent() && !_movedFoodGone;

    internal PublishingSdk Publishing => _publishingSdk;

    /// <summary>The idle waiters' search for work.</summary>
    internal WorkSearch WorkSearch { get; } = new();

    public static int GetFoodId(string id)
    {
        var database = Instance.foodDatabase;
        for (var i = 0; i < database.Count; i++)
        {
            if (database[i] is not null && string.Equals(database[i].identifier, id, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public static Food? GetFood(string id)
    {
        var index = GetFoodId(id);
        return index < 0 ? null : Instance.foodDatabase[index];
    }

    public static void RegisterCounterFood(Food f)
    {
        var list = Instance.counterTopFood;
        if (!list.Contains(f))
        {
            list.Add(f);
        }
    }

    public static void UnregisterCounterFood(Food f)
    {
        Instance.counterTopFood.Remove(f);
    }

    public static void RegisterMergeableFood(Food f)
    {
        var list = Instance.mergeableFood;
        // Destroyed foods stay listed until the next board switch; on the last board that never comes, so
        // they are dropped here instead, or the list would grow for the rest of the session.
        list.RemoveAll(static entry => !entry.IsPresent());
        if (!list.Contains(f))
        {
            list.Add(f);
        }
    }

    /// <summary>
    /// A destroyed food leaves every list of the manager at once: its object may come back as another
    /// food later, and must not be taken for this one.
    /// </summary>
    internal static void ForgetFood(Food f)
    {
        var manager = Instance;
        if (manager is null)
        {
            return;
        }

        manager.mergeableFood.Remove(f);
        manager._movedFoodGone |= ReferenceEquals(manager.movedFood, f);
    }

    public static void UnregisterMergeableFood(Food f)
    {
        var list = Instance.mergeableFood;
        list.Remove(f);
        list.TrimExcess();
    }

    public static void UnlockQueue()
    {
        foreach (var line in Instance.queues)
        {
            if (line.IsActiveAndEnabled)
            {
                continue;
            }

            line.SceneObject.SetActive(true);
            return;
        }
    }

    public static Food? ComputeFirstMissingFood() => Instance._ComputeFirstMissingFood();

    public ClientAI GetClientPrefab() => clients[Random.Range(0, clients.Count)];

    public void ToggleFoodDestroyer(bool show)
    {
        foodDestroyerObject?.SetActive(show);
        if (destroyerImage is not null)
        {
            Tweens.Fade(destroyerImage, show ? 1.0f : 0.5f, 0.1f);
        }
    }

    public List<Food> GiveCurrentSpawnableFoodList() => assignedBoard!.canBeSpawnedOnThisBoard;

    /// <summary>The board that goes with a kitchen level, as the board check chooses it (none before the first assignment).</summary>
    internal MergeBoard? BoardAt(int level)
    {
        MergeBoard? board = null;
        foreach (var assignment in boardAssignments)
        {
            if (level >= assignment.upgradeLevel)
            {
                board = assignment.board;
            }
        }

        return board;
    }

    public void CheckBoardUpdate()
    {
        MergeBoard? candidate = null;
        foreach (var assignment in boardAssignments)
        {
            if (productionUpgrade.CurrentLevel >= assignment.upgradeLevel)
            {
                candidate = assignment.board;
            }
        }

        if (!candidate.IsPresent() || ReferenceEquals(candidate, assignedBoard))
        {
            return;
        }

        foreach (var food in mergeableFood)
        {
            if (food.IsPresent())
            {
                Destroy(food.SceneObject);
            }
        }

        mergeableFood.Clear();
        if (assignedBoard.IsPresent())
        {
            assignedBoard.SceneObject.SetActive(false);
        }

        assignedBoard = candidate;
        assignedBoard.SceneObject.SetActive(true);
        _events.RaiseBoardInUse(assignedBoard);
    }

    /// <summary>What a scene must give the manager for the game to start: foods to spawn, a board in use
    /// from the first production level, and a table for every upgrade.</summary>
    string? IAuthoredCheck.CheckAuthored()
    {
        if (foodDatabase.Count == 0)
        {
            return "field 'foodDatabase' is empty: the boards would have no food to spawn";
        }

        if (!boardAssignments.Exists(static a => a.upgradeLevel <= 0 && a.board is not null))
        {
            return "field 'boardAssignments' has no board for production level 0: no board would be in use at the start";
        }

        (string Field, GenericUpgrade Upgrade)[] upgrades =
        [
            (nameof(productionUpgrade), productionUpgrade), (nameof(incomeUpgrade), incomeUpgrade),
            (nameof(waiterUpgrade), waiterUpgrade), (nameof(cashUpgrade), cashUpgrade),
        ];
        foreach (var (field, upgrade) in upgrades)
        {
            if (upgrade.data.entries.Count == 0)
            {
                return $"field '{field}' has an upgrade table with no entry: its value at level 0 is needed";
            }
        }

        // Each register opens a line of the scene, each waiter takes a place of its own.
        var buttons = new List<Game.UI.WaiterUpgradeButton>();
        SceneObject.Scene.FindAll(buttons, includeInactive: true);
        var waiterPlaces = buttons is [var button, ..]
            ? 1 + (button.slot1 is null ? 0 : 1) + (button.slot2 is null ? 0 : 1)
            : int.MaxValue;
        foreach (var (field, upgrade, places, what) in new[]
        {
            (nameof(cashUpgrade), (GenericUpgrade)cashUpgrade, queues.Count, "lines"),
            (nameof(waiterUpgrade), waiterUpgrade, waiterPlaces, "waiter places"),
        })
        {
            var entries = upgrade.data.entries;
            for (var i = 0; i < entries.Count; i++)
            {
                if (entries[i].value > places)
                {
                    return $"field '{field}' has the upgrade table '{upgrade.data.id}' whose entry {i} has the value {entries[i].value}, but the scene has {places} {what}";
                }
            }
        }

        return null;
    }

    protected override void Awake()
    {
        _publishingSdk.Initialize(Log);
        orderableFoodDatabase = foodDatabase.FindAll(static f => f is not null && f.canBeOrdered);
        // Foods and customers come and go all game long: their objects are used again instead of made anew.
        foreach (var food in foodDatabase)
        {
            if (food is not null && food.SceneObject.IsPrototype)
            {
                Scene.ReuseCopies(food.SceneObject);
            }
        }

        foreach (var client in clients)
        {
            if (client is not null && client.SceneObject.IsPrototype)
            {
                Scene.ReuseCopies(client.SceneObject);
            }
        }
        Input.OnFingerDown.Subscribe(OnFingerDown);
        Input.OnFingerUpdate.Subscribe(OnFingerUpdate);
        Input.OnFingerUp.Subscribe(OnFingerUp);

        // Reading the levels puts their keys in the save copy before the first flush can run, so even a
        // game that stops right after its first start leaves a file with all six keys.
        _ = productionUpgrade.CurrentLevel;
        _ = incomeUpgrade.CurrentLevel;
        _ = waiterUpgrade.CurrentLevel;
        _ = cashUpgrade.CurrentLevel;
        var economy = Economy.Instance;
        if (economy.IsPresent())
        {
            economy.onCashChanged.Add(SaveManager.SaveData);
        }
    }

    /// <summary>The host's pause (focus lost, minimised, its menu open) is announced as the game's.</summary>
    protected override void OnApplicationPause(bool paused) => _events.RaisePausedChanged(paused);

    protected override void Update()
    {
        CheckBoardUpdate();
        if (Input.GetKeyDown(Key.S))
        {
            _events.RaiseSaveAsked();
            SaveManager.SaveData();
            // The player asked for it now: the key's answer waits until the file is on disk.
            SaveManager.WaitUntilWritten(TimeSpan.FromSeconds(2));
        }
    }

    private Food? _ComputeFirstMissingFood() => foodDatabase.Count > 0 ? foodDatabase[0] : null;

    private void OnFingerDown(Finger finger)
    {
        if (HasMovedFood)
        {
            return;
        }

        if (Input.GetRay(finger) is not { } ray
            || !Physics.Raycast(ray, 10, Layers.AllBut(Layers.NameToLayer("Ignore Raycast")), out var hit))
        {
            return;
        }

        var food = hit.Collider.SceneObject.GetComponent<Food>();
        // A food in a waiter's or a customer's hands is theirs, not the player's.
        if (food is null || food.IsCarried)
        {
            return;
        }

        movedFood = food;
        _movedFoodGone = false;
        movedFood.StartMoving();
        if (movedFood.onCounterTop.IsPresent())
        {
            movedFood.Unregister();
        }

        _events.RaiseFoodPickedUp(food);
    }

    private void OnFingerUpdate(Finger finger)
    {
        if (HasMovedFood)
        {
            movedFood!.OnMoveTick(finger);
        }
    }

    private void OnFingerUp(Finger finger)
    {
        if (movedFood is null)
        {
            return;
        }

        // A board switch may have destroyed the food mid-drag: the drag still ends and the bin hides.
        if (!HasMovedFood)
        {
            movedFood = null;
            ToggleFoodDestroyer(false);
            return;
        }

        var food = movedFood;
        var slot = food.GetVirtualSlot();
        var place = DropPlace.Back;
        Food? refusedBy = null;
        if (food.HasVirtualSlot && slot!.AssignFood(food))
        {
            place = DropPlace.Slot;
            food.SlotChangeSuccess();
            // Touching a counter place on the way does not make a food the slot took a counter food.
            if (food.onCounterTop.IsPresent())
            {
                food.Unregister();
            }
        }
        else if (food.onCounterTop.IsPresent())
        {
            place = DropPlace.Counter;
            food.DeliverySuccess();
            food.LayOnCounter();
        }
        else
        {
            refusedBy = food.HasVirtualSlot ? slot!.FirstOtherInPlay(food) : null;
            food.SlotChangeFailed();
        }

        // Read before StopMoving, which destroys a food let go over the bin.
        if (food.inDeleteTrigger)
        {
            place = DropPlace.Bin;
        }

        food.StopMoving();
        movedFood = null;
        if (refusedBy is not null)
        {
            _events.RaiseMergeRefused(food, refusedBy);
        }

        _events.RaiseFoodDropped(food, place);
    }
}
