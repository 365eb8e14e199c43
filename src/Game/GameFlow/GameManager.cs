using Engine;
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
public class GameManager : Component
{
    private static GameManager? instance;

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

    private readonly PublishingSdk publishingSdk = new();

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
    /// caller fails.
    /// </summary>
    public static GameManager Instance
    {
        get
        {
            if (instance.IsPresent())
            {
                return instance!;
            }

            instance = SceneManager.FindFirst<GameManager>();
            return instance!;
        }
    }

    internal MergeBoard? AssignedBoard => assignedBoard;

    internal Food? MovedFood => movedFood;

    internal PublishingSdk Publishing => publishingSdk;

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

    public static void UnregisterCounterFood(Food f) => Instance.counterTopFood.Remove(f);

    public static void RegisterMergeableFood(Food f)
    {
        var list = Instance.mergeableFood;
        if (!list.Contains(f))
        {
            list.Add(f);
        }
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
            assignedBoard!.SceneObject.SetActive(false);
        }

        assignedBoard = candidate;
        assignedBoard!.SceneObject.SetActive(true);
    }

    protected override void Awake()
    {
        publishingSdk.Initialize(Log);
        orderableFoodDatabase = foodDatabase.FindAll(static f => f is not null && f.canBeOrdered);
        Input.OnFingerDown.Subscribe(OnFingerDown);
        Input.OnFingerUpdate.Subscribe(OnFingerUpdate);
        Input.OnFingerUp.Subscribe(OnFingerUp);
        var economy = Economy.Instance;
        if (economy.IsPresent())
        {
            economy!.onCashChanged.Add(SaveManager.SaveData);
        }
    }

    protected override void Update()
    {
        CheckBoardUpdate();
        if (Input.GetKeyDown(Key.S))
        {
            SaveManager.SaveData();
        }
    }

    private Food? _ComputeFirstMissingFood() => foodDatabase.Count > 0 ? foodDatabase[0] : null;

    private void OnFingerDown(Finger finger)
    {
        if (movedFood.IsPresent())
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
        movedFood.StartMoving();
        if (movedFood.onCounterTop.IsPresent())
        {
            movedFood.Unregister();
        }
    }

    private void OnFingerUpdate(Finger finger)
    {
        if (movedFood.IsPresent())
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
        if (!movedFood.IsPresent())
        {
            movedFood = null;
            ToggleFoodDestroyer(false);
            return;
        }

        var food = movedFood;
        var slot = food.GetVirtualSlot();
        if (food.HasVirtualSlot && slot!.AssignFood(food))
        {
            food.SlotChangeSuccess();
            // Touching a counter place on the way does not make a food the slot took a counter food.
            if (food.onCounterTop.IsPresent())
            {
                food.Unregister();
            }
        }
        else if (food.onCounterTop.IsPresent())
        {
            food.DeliverySuccess();
            food.onCounterTop!.currentFood = food;
        }
        else
        {
            food.SlotChangeFailed();
        }

        food.StopMoving();
        movedFood = null;
    }
}
