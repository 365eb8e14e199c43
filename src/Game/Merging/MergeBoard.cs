using System.Numerics;
using Engine.Core;
using Game.Common;

namespace Game.Merging;

/// <summary>A group of slots that the board fills with fresh food on a timer while it is the board in use.</summary>
public class MergeBoard : Component
{
    public List<Slot> slots;
    public List<Food> canBeSpawnedOnThisBoard;
    private float spawnTimer;
    private Slot? chosenSlot;
    private float cachedSpawnDelay;

    public MergeBoard()
    {
        slots = new List<Slot>();
        canBeSpawnedOnThisBoard = new List<Food>();
        spawnTimer = 1;
    }

    public float SpawnDelay => GameManager.Instance.productionUpgrade.Value;

    internal float SpawnTimer => spawnTimer;

    internal Slot? ChosenSlot => chosenSlot;

    protected override void Awake()
    {
        slots = GetComponentsInChildren<Slot>();
        spawnTimer = SpawnDelay;
    }

    protected override void Update()
    {
        if (!chosenSlot.IsPresent())
        {
            // Counted in place: while the board is full this runs every frame.
            var emptyCount = CountEmptySlots();
            var index = Random.Range(0, emptyCount);
            if (index < 0 || index >= emptyCount)
            {
                return;
            }

            chosenSlot = EmptySlotAt(index);
            chosenSlot.ToggleFillUi(true);
            cachedSpawnDelay = SpawnDelay;
        }

        if (spawnTimer > 0)
        {
            spawnTimer -= Time.DeltaTime;
            RefreshSlotTimerUi();
        }

        if (spawnTimer > 0)
        {
            return;
        }

        var food = GameManager.ComputeFirstMissingFood();
        if (food is null)
        {
            return;
        }

        var slot = chosenSlot;
        var copy = Instantiate(food, slot.Transform.Position, Quaternion.Identity);
        Place(copy, slot);
        slot.ToggleFillUi(false);
        chosenSlot = null;
        spawnTimer = SpawnDelay;
    }

    /// <summary>
    /// The chosen slot may have been filled by the player during the countdown with a food that does not
    /// merge with the new one. The new food then goes to another empty slot, or is dropped when there is
    /// none, so that no food ever lies on a slot that does not list it.
    /// </summary>
    private void Place(Food copy, Slot slot)
    {
        copy.EnterSlot(slot);
        if (slot.AssignFood(copy))
        {
            copy.SlotChangeSuccess();
            Spawned(copy);
            return;
        }

        var emptyCount = CountEmptySlots();
        if (emptyCount > 0)
        {
            var other = EmptySlotAt(Random.Range(0, emptyCount));
            copy.EnterSlot(other);
            other.AssignFood(copy);
            copy.SlotChangeSuccess();
            Spawned(copy);
            return;
        }

        GameManager.UnregisterMergeableFood(copy);
        Destroy(copy.SceneObject);
    }

    // A spawn that merged at once with a food the player had put there is told as the craft, not as a spawn.
    private static void Spawned(Food copy)
    {
        if (copy.IsInPlay)
        {
            GameManager.Instance.Events.RaiseFoodSpawned(copy);
        }
    }

    private static bool IsEmpty(Slot slot) => slot.IsPresent() && !slot.HasFood;

    private int CountEmptySlots()
    {
        var count = 0;
        foreach (var slot in slots)
        {
            if (IsEmpty(slot))
            {
                count++;
            }
        }

        return count;
    }

    private Slot EmptySlotAt(int index)
    {
        foreach (var slot in slots)
        {
            if (IsEmpty(slot) && index-- == 0)
            {
                return slot;
            }
        }

        throw new InvalidOperationException("fewer empty slots than counted");
    }

    private void RefreshSlotTimerUi()
    {
        chosenSlot!.UpdateFillUi(Math.Clamp(1 - (spawnTimer / cachedSpawnDelay), 0, 1));
    }
}
