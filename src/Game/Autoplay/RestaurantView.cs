using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Common;
using Game.Merging;
using Game.Selling;
using Game.Transporting;
using Game.UI;
using Game.Upgrades;

namespace Game.Autoplay;

/// <summary>
/// What the autoplayer looks at, asked without changing anything, and only what a player sees: the foods a
/// finger can reach, the counter, the order bubbles and faces at the heads of the lines, the buttons and
/// their prices, where the bin is. Never a patience timer or the game's random numbers. <see cref="Look"/>
/// takes in the scene once per decision; the other queries answer from that look or from the scene as it stands.
/// </summary>
internal sealed class RestaurantView
{
    // The game's drag ray reaches this far from the camera.
    private const float DragRayLength = 10;

    // Points of a food a finger may try, from its middle toward its far and side edges.
    private static readonly Vector3[] PickOffsets =
    [
        Vector3.Zero,
        new(0, 0.1f, 0),
        new(0, 0.1f, -0.2f),
        new(-0.2f, 0.1f, -0.2f),
        new(0.2f, 0.1f, -0.2f),
    ];

    private readonly Scene _scene;

    // Filled again at each look, so that looking allocates nothing once they have grown.
    private readonly List<ScreenRect> _widgetRects = new();
    private readonly List<Food> _foods = new();
    private readonly HashSet<Food> _seenFoods = new();
    private readonly List<CountertopTrigger> _places = new();
    private readonly List<UpgradeButton> _buttons = new();
    private readonly List<Image> _images = new();
    private readonly List<HeadOrder> _heads = new();
    private readonly List<Food> _counter = new();
    private readonly List<Slot> _emptySlots = new();
    private readonly List<UpgradeOffer> _offers = new();
    private DeleteTrigger? _bin;

    public RestaurantView(Scene scene) => _scene = scene;

    public GameManager Manager { get; private set; } = null!;

    public MergeBoard Board { get; private set; } = null!;

    /// <summary>Foods resting on the board that a finger can touch, in slot order.</summary>
    public List<Food> Foods => _foods;

    /// <summary>
    /// Takes in the scene for one decision. False when there is nothing to decide: no restaurant, no board in
    /// use, no camera, or a food is already being dragged.
    /// </summary>
    public bool Look()
    {
        var manager = GameManager.Instance;
        var board = manager?.AssignedBoard;
        if (!manager.IsPresent() || !board.IsPresent() || _scene.MainCamera is null || manager.HasMovedFood)
        {
            return false;
        }

        Manager = manager;
        Board = board;
        GatherWidgetRects();
        GatherFoods();
        GatherHeads();
        GatherCounter();
        GatherOffers();
        return true;
    }

    /// <summary>The heads of the open lines whose order bubble shows, in line order.</summary>
    public List<HeadOrder> Heads => _heads;

    /// <summary>Foods lying on the counter, in counter order.</summary>
    public List<Food> Counter => _counter;

    /// <summary>Slots of the board with nothing on them, in slot order.</summary>
    public List<Slot> EmptySlots => _emptySlots;

    /// <summary>The upgrade buttons on the screen that take a press and have a next level.</summary>
    public List<UpgradeOffer> Offers => _offers;

    /// <summary>Seconds between two spawns, as the kitchen button shows it.</summary>
    public float SpawnSeconds => Manager.productionUpgrade.Value;

    /// <summary>The food the board spawns: the one every recipe comes down to.</summary>
    public Food? SpawnedFood => Manager.foodDatabase.Count > 0 ? Manager.foodDatabase[0] : null;

    public int FreeCounterPlaces()
    {
        var count = 0;
        _scene.FindAll(_places);
        foreach (var place in _places)
        {
            count += place.IsFree ? 1 : 0;
        }

        return count;
    }

    public CountertopTrigger? FreeCounterPlace()
    {
        _scene.FindAll(_places);
        foreach (var place in _places)
        {
            if (place.IsFree)
            {
                return place;
            }
        }

        return null;
    }

    /// <summary>The middle of the bin's opening in the world, or null when the scene has no bin.</summary>
    public Vector3? BinPoint()
    {
        if (!_bin.IsPresent())
        {
            var bins = _scene.FindAll<DeleteTrigger>(includeInactive: true);
            _bin = bins.Count > 0 ? bins[0] : null;
        }

        if (_bin is null)
        {
            return null;
        }

        var box = _bin.GetComponent<BoxCollider>();
        return box is null ? _bin.Transform.Position : _bin.Transform.TransformPoint(box.center);
    }

    /// <summary>The food that two foods make together: the first of the database whose two-food recipe they fill.</summary>
    public Food? RecipeResult(string a, string b) => Slot.ResultOf(Manager.foodDatabase, a, b);

    /// <summary>
    /// Where a finger can touch the food: a point of it that no screen widget covers and where the drag ray
    /// meets this food first. Like a person, it tries the middle, then the edges that show.
    /// </summary>
    public bool TryPickPoint(Food food, out Vector2 screen)
    {
        var camera = _scene.MainCamera!;
        var mask = Layers.AllBut(Layers.NameToLayer("Ignore Raycast"));
        foreach (var offset in PickOffsets)
        {
            if (!camera.WorldToScreenPoint(food.Transform.Position + offset, _scene.ScreenSize, out screen)
                || !OnScreen(screen)
                || _scene.Input.HitButton(screen) is not null
                || CoveredByWidget(screen))
            {
                continue;
            }

            if (_scene.Physics.Raycast(camera.ScreenPointToRay(screen, _scene.ScreenSize), DragRayLength, mask, out var hit)
                && ReferenceEquals(hit.Collider.SceneObject, food.SceneObject))
            {
                return true;
            }
        }

        screen = default;
        return false;
    }

    public bool ToScreen(Vector3 world, out Vector2 screen) => _scene.MainCamera!.WorldToScreenPoint(world, _scene.ScreenSize, out screen);

    public Vector2 ScreenCentre(Button button) => button.GetScreenRect(_scene.ScreenSize).Center;

    // Same count and the same two identifiers, in either order: how a slot matches two foods.
    private static UpgradeKind KindOf(UpgradeButton button) => button switch
    {
        CashUpgradeButton => UpgradeKind.Registers,
        IncomeUpgradeButton => UpgradeKind.Income,
        ProductionUpgradeButton => UpgradeKind.Production,
        HelperUpgradeButton => UpgradeKind.Helper,
        _ => UpgradeKind.Waiters,
    };

    // A finger cannot touch outside the screen.
    private bool OnScreen(Vector2 screen) =>
        screen.X >= 0 && screen.Y >= 0 && screen.X <= _scene.ScreenSize.X && screen.Y <= _scene.ScreenSize.Y;

    private void GatherWidgetRects()
    {
        _widgetRects.Clear();
        _scene.FindAll(_images);
        foreach (var image in _images)
        {
            // An object's first image decides, as it does for a finger.
            if (image is { raycastTarget: true, Enabled: true, followWorld: false }
                && ReferenceEquals(image.SceneObject.GetComponent<Image>(), image)
                && image.SceneObject.GetComponent<RectTransform>() is { } rect)
            {
                _widgetRects.Add(rect.GetScreenRect(_scene.ScreenSize));
            }
        }
    }

    private bool CoveredByWidget(Vector2 screen)
    {
        foreach (var rect in _widgetRects)
        {
            if (rect.Contains(screen))
            {
                return true;
            }
        }

        return false;
    }

    private void GatherHeads()
    {
        _heads.Clear();
        foreach (var line in Manager.queues)
        {
            if (!line.IsPresent() || !line.IsActiveAndEnabled || line.clients.Count == 0)
            {
                continue;
            }

            // Only a bubble that shows tells the order; a customer walking out shows none.
            var client = line.clients[0];
            if (!client.IsPresent() || client.HasBeenServed || client.foodIconObject is not { ActiveInHierarchy: true })
            {
                continue;
            }

            var order = client.GetRequestedFood();
            if (order.Length > 0 && order != ClientAI.NOT_ALLOWED)
            {
                var face = client.clientMeshRenderer?.MainMaterial?.face ?? FaceKind.None;
                _heads.Add(new HeadOrder(line, order, face, line.HasWaiter));
            }
        }
    }

    private void GatherCounter()
    {
        _counter.Clear();
        foreach (var food in Manager.counterTopFood)
        {
            if (food.IsInPlay && !food.isMoving)
            {
                _counter.Add(food);
            }
        }
    }

    private void GatherOffers()
    {
        _offers.Clear();
        var economy = Economy.Instance;
        if (!economy.IsPresent())
        {
            return;
        }

        _scene.FindAll(_buttons);
        foreach (var upgradeButton in _buttons)
        {
            var button = upgradeButton.GetComponent<Button>();
            var kind = KindOf(upgradeButton);
            var upgrade = upgradeButton.Offered;
            if (button is null || !button.interactable || float.IsNaN(upgrade.Price))
            {
                continue;
            }

            _offers.Add(new UpgradeOffer(button, kind, upgrade.Price, economy.HasCash(upgrade.Price)));
        }
    }

    /// <summary>Foods resting on the board, free to be picked up, that a finger can touch.</summary>
    private void GatherFoods()
    {
        _foods.Clear();
        _seenFoods.Clear();
        _emptySlots.Clear();
        foreach (var slot in Board.slots)
        {
            if (!slot.IsPresent())
            {
                continue;
            }

            if (!slot.HasFood)
            {
                _emptySlots.Add(slot);
            }

            var slotFoods = slot.Foods;
            for (var i = 0; i < slotFoods.Count; i++)
            {
                var food = slotFoods[i];
                if (food.IsInPlay && !food.isMoving && !food.IsCarried && !food.onCounterTop.IsPresent() && _seenFoods.Add(food)
                    && TryPickPoint(food, out _))
                {
                    _foods.Add(food);
                }
            }
        }
    }
}
