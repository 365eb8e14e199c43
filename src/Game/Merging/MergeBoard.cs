using System.Numerics;
using Engine;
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
            var empty = EmptySlots();
            var index = Random.Range(0, empty.Count);
            if (index < 0 || index >= empty.Count)
            {
                return;
            }

            chosenSlot = empty[index];
            chosenSlot.FillObject?.SetActive(true);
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

        var slot = chosenSlot!;
        var copy = Instantiate(food, slot.Transform.Position, Quaternion.Identity);
        Place(copy, slot);
        slot.FillObject?.SetActive(false);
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
            return;
        }

        var empty = EmptySlots();
        if (empty.Count > 0)
        {
            var other = empty[Random.Range(0, empty.Count)];
            copy.EnterSlot(other);
            other.AssignFood(copy);
            copy.SlotChangeSuccess();
            return;
        }

        GameManager.UnregisterMergeableFood(copy);
        Destroy(copy.SceneObject);
    }

    private List<Slot> EmptySlots()
    {
        var empty = new List<Slot>();
        foreach (var slot in slots)
        {
            if (slot.IsPresent() && !slot.HasFood)
            {
                empty.Add(slot);
            }
        }

        return empty;
    }

    private void RefreshSlotTimerUi()
    {
        var filler = chosenSlot!.Filler;
        if (filler is not null)
        {
            filler.fillAmount = Math.Clamp(1 - (spawnTimer / cachedSpawnDelay), 0, 1);
        }
    }
}
