using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Game.Merging;
using Game.Transporting;

namespace Game.Common;

/// <summary>A food on the board, on the counter or in someone's hands, and the prototypes they are copied from.</summary>
public class Food : Component
{
    public List<string> recipe;
    public string identifier;
    public string foodName;
    public bool canBeOrdered;
    public float price;
    private WaiterAI? waiter;
    public Sprite? foodSprite;
    public CountertopTrigger? onCounterTop;
    public bool isMoving;
    private Slot? currentVirtualSlot;
    private Slot? currentRealSlot;
    private Rigidbody? rb;
    // Fetched with the body at creation; nothing reads it yet.
    private Collider? col;
    public bool inDeleteTrigger;

    public Food()
    {
        recipe = new List<string>();
        canBeOrdered = true;
        identifier = "";
        foodName = "";
        price = 1;
    }

    /// <summary>The food's place in the food database, -1 when it is not there; nothing in the game reads it.</summary>
    public int FoodNumber => GameManager.GetFoodId(identifier);

    public bool HasWaiter => waiter.IsPresent();

    public bool HasVirtualSlot => currentVirtualSlot.IsPresent();

    public bool IsSlotOkay => ReferenceEquals(currentVirtualSlot, currentRealSlot);

    /// <summary>
    /// Still part of the game: not destroyed and not about to be at the end of this frame. Slots and
    /// recipes look only at these, so a food on its way out never fills a slot or joins a craft.
    /// </summary>
    public bool IsInPlay => this.IsPresent() && !SceneObject.IsDestroyPending;

    /// <summary>A waiter or customer holds it: it moves with them and no finger, slot or counter place may touch it.</summary>
    public bool IsCarried => Transform.Parent is not null;

    internal Slot? RealSlot => currentRealSlot;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        col = GetComponent<Collider>();
        GameManager.RegisterMergeableFood(this);
    }

    protected override void OnDestroy()
    {
        // This object may come back as another food: no list may keep it.
        GameManager.ForgetFood(this);
        if (currentRealSlot is not null)
        {
            currentRealSlot.MakeFoodDelivered(this);
        }

        if (!onCounterTop.IsPresent())
        {
            return;
        }

        LeavePlace();
        GameManager.UnregisterCounterFood(this);
    }

    public Slot? GetVirtualSlot() => currentVirtualSlot;

    /// <summary>An authoring action on prototypes: the identifier from the name, spaces made underscores. Nothing calls it in play.</summary>
    public void CreateIdentifierFromName()
    {
        if (string.IsNullOrEmpty(identifier))
        {
            identifier = foodName.Replace(" ", "_", StringComparison.Ordinal);
        }
        else
        {
            Log.Error("Identifier must be empty to use this action!");
        }
    }

    public void AssignWaiter(WaiterAI waiterAI)
    {
        waiter = waiterAI;
        GameManager.UnregisterCounterFood(this);
    }

    /// <summary>
    /// Clears the reservation <paramref name="waiterAI"/> holds on this food. Lying on a counter place, the
    /// food is a counter food again at once; elsewhere it becomes one when it is put back on the counter.
    /// </summary>
    public void ReleaseWaiter(WaiterAI waiterAI)
    {
        if (!ReferenceEquals(waiter, waiterAI))
        {
            return;
        }

        waiter = null;
        if (onCounterTop.IsPresent() && !IsCarried)
        {
            GameManager.RegisterCounterFood(this);
        }
    }

    // The counter link. Which counter place holds the food is written only here: Register links the food
    // to a place it is dragged over, LayOnCounter makes it that place's current food once it is let go
    // there, and Unregister (or the food's destruction) undoes both.

    public void Register(CountertopTrigger ctt)
    {
        GameManager.RegisterCounterFood(this);
        GameManager.UnregisterMergeableFood(this);
        onCounterTop = ctt;
    }

    /// <summary>Puts the food down at the counter place it is linked to: it becomes that place's current food.</summary>
    public void LayOnCounter()
    {
        onCounterTop!.currentFood = this;
    }

    /// <summary>
    /// Takes the food off its counter place and back into play. Safe without a counter link: a reserved
    /// food that the player already lifted off the counter is still taken by its waiter later.
    /// </summary>
    public void Unregister()
    {
        GameManager.UnregisterCounterFood(this);
        GameManager.RegisterMergeableFood(this);
        LeavePlace();
        onCounterTop = null;
    }

    // The place forgets the food only when it is the one lying there.
    private void LeavePlace()
    {
        if (onCounterTop is not null && ReferenceEquals(onCounterTop.currentFood, this))
        {
            onCounterTop.currentFood = null;
        }
    }

    public void StartMoving()
    {
        isMoving = true;
        if (rb is not null)
        {
            rb.useGravity = false;
        }

        SceneObject.Layer = Layers.NameToLayer("Ignore Raycast");
        GameManager.Instance.ToggleFoodDestroyer(true);
    }

    public void OnMoveTick(Finger finger)
    {
        if (!isMoving)
        {
            return;
        }

        var ray = Input.GetRay(finger);
        if (ray is { } r && Physics.Raycast(r, 10, Layers.AllBut(Layers.NameToLayer("Ignore Raycast")), out var hit))
        {
            Transform.Position = hit.Point;
        }
    }

    public void StopMoving()
    {
        isMoving = false;
        if (rb is not null)
        {
            rb.useGravity = true;
        }

        SceneObject.Layer = Layers.NameToLayer("Food");
        GameManager.Instance.ToggleFoodDestroyer(false);
        if (onCounterTop.IsPresent())
        {
            Transform.Position = onCounterTop.Transform.Position;
        }

        if (inDeleteTrigger)
        {
            Destroy(SceneObject);
        }
    }

    public void EnterSlot(Slot s) => currentVirtualSlot = s;

    public void ExitSlot(Slot s)
    {
        if (ReferenceEquals(currentVirtualSlot, s))
        {
            currentVirtualSlot = null;
        }
    }

    public void DeliverySuccess()
    {
        if (currentRealSlot.IsPresent())
        {
            currentRealSlot.MakeFoodDelivered(this);
        }
    }

    /// <summary>
    /// Moves the food onto its virtual slot and makes that its real slot. The former slot forgets it, so a
    /// slot never keeps counting a food that has moved on.
    /// </summary>
    public void SlotChangeSuccess()
    {
        if (!currentVirtualSlot.IsPresent())
        {
            return;
        }

        if (currentRealSlot.IsPresent() && !ReferenceEquals(currentRealSlot, currentVirtualSlot))
        {
            currentRealSlot.MakeFoodDelivered(this);
        }

        Transform.Position = currentVirtualSlot.Transform.Position;
        currentRealSlot = currentVirtualSlot;
    }

    public void SlotChangeFailed()
    {
        if (currentRealSlot.IsPresent())
        {
            Transform.Position = currentRealSlot.Transform.Position;
        }
    }
}
