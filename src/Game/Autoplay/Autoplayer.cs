using System.Numerics;
using Engine;
using Game.Common;
using Game.Merging;
using Game.Selling;
using Game.Transporting;
using Game.UI;
using Game.Upgrades;

namespace Game.Autoplay;

/// <summary>
/// Plays the restaurant through the same finger a person uses: it drags ordered foods onto the counter,
/// drags foods onto each other to merge them, throws food into the bin when the board is jammed and taps
/// the upgrade buttons. It reads the scene to choose what to do and never changes the game's state itself.
/// Call <see cref="Tick"/> once per frame, before the scene steps, so the frame dispatches what it fed.
/// </summary>
public sealed class Autoplayer
{
    // A person's drag takes a fraction of a second and a short look before the next one.
    private const int MoveFrames = 12;
    private const int HoldFrames = 3;
    private const int MinThinkFrames = 6;
    private const int MaxThinkFrames = 18;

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
    private readonly int _finger;
    private Gesture? _gesture;
    private bool _pickChecked;
    private Vector2 _fingerAt;
    private bool _thinkNext;

    // The screen rects of the widgets that catch touches, gathered once per decision.
    private readonly List<ScreenRect> _widgetRects = new();
    private readonly HashSet<Food> _seenFoods = new();

    // Lists filled again for each decision, so that playing allocates nothing once they have grown.
    private readonly Gesture _action = new();
    private readonly Gesture _pause = new();
    private readonly List<Food> _boardFoods = new();
    private readonly List<Food> _foods = new();
    private readonly List<string> _counterFoods = new();
    private readonly List<string> _headOrders = new();
    private readonly List<string> _allHeadOrders = new();
    private readonly List<string> _nextOrders = new();
    private readonly List<string> _ready = new();
    private readonly List<string> _none = new();
    private readonly List<string> _pair = new();
    private readonly HashSet<string> _lineOrders = new(StringComparer.Ordinal);
    private readonly List<CountertopTrigger> _places = new();
    private readonly List<UpgradeButton> _buttons = new();
    private readonly List<ClientAI> _clients = new();
    private readonly List<DeleteTrigger> _bins = new();
    private readonly List<Image> _images = new();

    /// <summary>The finger it plays with unless told otherwise: clear of the mouse's finger 0, so a person can still click alongside.</summary>
    public const int DefaultFinger = 1;

    public Autoplayer(Scene scene, int finger = DefaultFinger)
    {
        _scene = scene;
        _finger = finger;
    }

    /// <summary>Drags begun toward the counter for a waiting order.</summary>
    public int Deliveries { get; private set; }

    /// <summary>Drags begun onto another food to merge them.</summary>
    public int Merges { get; private set; }

    /// <summary>Drags begun toward the bin.</summary>
    public int Binned { get; private set; }

    /// <summary>Taps on upgrade buttons.</summary>
    public int Purchases { get; private set; }

    /// <summary>Drags let go at once because the finger did not catch the food it aimed at.</summary>
    public int MissedPicks { get; private set; }

    /// <summary>Feeds this frame's finger action. Call before <see cref="Scene.Step"/>.</summary>
    public void Tick()
    {
        if (_gesture is { Food: not null, PressDone: true } && !_pickChecked)
        {
            _pickChecked = true;
            if (!ReferenceEquals(GameManager.Instance.MovedFood, _gesture.Food))
            {
                MissedPicks++;
                _gesture.Abort(_fingerAt);
            }
        }

        if (_gesture is null || _gesture.IsDone)
        {
            _gesture = _thinkNext ? _pause.Pause(_scene.Random.Range(MinThinkFrames, MaxThinkFrames + 1)) : Decide();
            _thinkNext = _gesture is not null && !_thinkNext;
            _pickChecked = false;
            if (_gesture is null)
            {
                return;
            }
        }

        var step = _gesture.Next();
        switch (step.Kind)
        {
            case GestureStepKind.Press:
                _scene.Input.Press(_finger, step.Screen);
                _gesture.PressDone = true;
                break;
            case GestureStepKind.Move:
                _scene.Input.Move(_finger, step.Screen);
                break;
            case GestureStepKind.Release:
                _scene.Input.Release(_finger, step.Screen);
                break;
            case GestureStepKind.Wait:
                return;
        }

        _fingerAt = step.Screen;
    }

    private Gesture? Decide()
    {
        var manager = GameManager.Instance;
        var board = manager?.AssignedBoard;
        if (!manager.IsPresent() || !board.IsPresent() || _scene.MainCamera is null || manager!.MovedFood.IsPresent())
        {
            return null;
        }

        GatherWidgetRects();
        BoardFoods(board!, _boardFoods);
        var foods = _foods;
        foods.Clear();
        foreach (var food in _boardFoods)
        {
            if (TryPickPoint(food, out _))
            {
                foods.Add(food);
            }
        }

        CounterFoods(manager, _counterFoods);
        var headOrders = OrdersWithoutFood(manager, 0, _counterFoods, _headOrders);
        return Serve(manager, foods, headOrders)
            ?? ServeAhead(manager, foods, headOrders)
            ?? Buy(manager)
            ?? Merge(board!, foods, headOrders)
            ?? ThrowAway(board!, foods, headOrders);
    }

    private Gesture? Serve(GameManager manager, List<Food> foods, List<string> headOrders)
    {
        if (headOrders.Count == 0)
        {
            return null;
        }

        Food? wanted = null;
        foreach (var order in headOrders)
        {
            wanted = FirstWithId(foods, order, null);
            if (wanted is not null)
            {
                break;
            }
        }

        if (wanted is null)
        {
            return null;
        }

        var place = FreeCounterPlace(manager);
        if (place is not null)
        {
            Deliveries++;
            return DragTo(wanted, place.Transform.Position);
        }

        // The counter is full of food nobody in line wants: clear a place for one that is wanted.
        var stale = StaleCounterFood(manager);
        return stale is null ? null : DragToBin(stale);
    }

    /// <summary>
    /// With room to spare on the counter, puts out what the customers next in line ordered, so a waiter can
    /// take it as soon as they reach the head.
    /// </summary>
    private Gesture? ServeAhead(GameManager manager, List<Food> foods, List<string> headOrders)
    {
        if (FreeCounterPlaces(manager) < 2)
        {
            return null;
        }

        // Counter food that no head is waiting for is what lies ready for the next ones.
        var ready = CounterFoods(manager, _ready);
        foreach (var order in OrdersWithoutFood(manager, 0, _none, _allHeadOrders))
        {
            ready.Remove(order);
        }

        foreach (var order in OrdersWithoutFood(manager, 1, ready, _nextOrders))
        {
            var food = FirstWithId(foods, order, headOrders);
            if (food is not null)
            {
                Deliveries++;
                return DragTo(food, FreeCounterPlace(manager)!.Transform.Position);
            }
        }

        return null;
    }

    private Gesture? Buy(GameManager manager)
    {
        var economy = Economy.Instance;
        if (!economy.IsPresent())
        {
            return null;
        }

        Button? cheapest = null;
        var cheapestPrice = float.PositiveInfinity;
        _scene.FindAll(_buttons);
        foreach (var upgradeButton in _buttons)
        {
            var button = upgradeButton.GetComponent<Button>();
            var price = UpgradeOf(manager, upgradeButton).Price;
            if (button is null || !button.interactable || !economy!.HasCash(price) || price >= cheapestPrice)
            {
                continue;
            }

            cheapest = button;
            cheapestPrice = price;
        }

        if (cheapest is null)
        {
            return null;
        }

        Purchases++;
        return _action.Tap(cheapest.GetScreenRect(_scene.ScreenSize).Center);
    }

    private Gesture? Merge(MergeBoard board, List<Food> foods, List<string> headOrders)
    {
        var full = IsFull(board);
        var topPrice = TopOrderablePrice(board);
        var lineOrders = AllLineOrders();
        Food? bestA = null;
        Food? bestB = null;
        var bestScore = 0f;
        for (var i = 0; i < foods.Count; i++)
        {
            for (var j = i + 1; j < foods.Count; j++)
            {
                var a = foods[i];
                var b = foods[j];
                var result = RecipeResult(a.identifier, b.identifier);
                if (result is null || Consumes(foods, headOrders, a, b))
                {
                    continue;
                }

                // Beyond what this board's customers order a merge only frees a slot: worth it when jammed.
                var useful = result.price <= topPrice;
                if (!useful && !full)
                {
                    continue;
                }

                var score = headOrders.Contains(result.identifier) ? 3f
                    : lineOrders.Contains(result.identifier) ? 2f
                    : useful ? 1f : 0.5f;
                // Among equals, clear the cheap end of the board first.
                score -= (a.price + b.price) / 100000f;
                if (score > bestScore)
                {
                    bestScore = score;
                    bestA = a;
                    bestB = b;
                }
            }
        }

        if (bestA is null || bestB is null)
        {
            return null;
        }

        Merges++;
        return DragTo(bestA, bestB.Transform.Position);
    }

    private Gesture? ThrowAway(MergeBoard board, List<Food> foods, List<string> headOrders)
    {
        if (!IsFull(board) || foods.Count == 0)
        {
            return null;
        }

        var topPrice = TopOrderablePrice(board);
        Food? pick = null;
        foreach (var food in foods)
        {
            if (headOrders.Contains(food.identifier) && food.price <= topPrice)
            {
                continue;
            }

            // Food no customer here can order goes first, then the cheapest.
            if (pick is null || Rank(food, topPrice) < Rank(pick, topPrice))
            {
                pick = food;
            }
        }

        pick ??= Cheapest(foods);
        return pick is null ? null : DragToBin(pick);
    }

    // The first of the cheapest, as MinBy gives it.
    private static Food? Cheapest(List<Food> foods)
    {
        Food? cheapest = null;
        foreach (var food in foods)
        {
            if (cheapest is null || Comparer<float>.Default.Compare(food.price, cheapest.price) < 0)
            {
                cheapest = food;
            }
        }

        return cheapest;
    }

    /// <summary>The first food with the identifier, skipping those whose identifier <paramref name="except"/> holds.</summary>
    private static Food? FirstWithId(List<Food> foods, string id, List<string>? except)
    {
        foreach (var food in foods)
        {
            if (string.Equals(food.identifier, id, StringComparison.Ordinal) && (except is null || !except.Contains(food.identifier)))
            {
                return food;
            }
        }

        return null;
    }

    private static float Rank(Food food, float topPrice) => food.price > topPrice ? -1 : food.price;

    private Gesture? DragToBin(Food food)
    {
        _scene.FindAll(_bins, includeInactive: true);
        var bin = _bins.Count > 0 ? _bins[0] : null;
        if (bin is null)
        {
            return null;
        }

        var box = bin.GetComponent<BoxCollider>();
        var at = box is null ? bin.Transform.Position : bin.Transform.TransformPoint(box.center);
        Binned++;
        return DragTo(food, at);
    }

    private Gesture? DragTo(Food food, Vector3 world)
    {
        var camera = _scene.MainCamera!;
        if (!TryPickPoint(food, out var from) || !camera.WorldToScreenPoint(world, _scene.ScreenSize, out var to))
        {
            return null;
        }

        return _action.Drag(food, from, to, MoveFrames, HoldFrames);
    }

    /// <summary>
    /// Where a finger can touch the food: a point of it that no screen widget covers and where the drag ray
    /// meets this food first. Like a person, it tries the middle, then the edges that show.
    /// </summary>
    private bool TryPickPoint(Food food, out Vector2 screen)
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

    /// <summary>Foods resting on the board, free to be picked up.</summary>
    private void BoardFoods(MergeBoard board, List<Food> foods)
    {
        foods.Clear();
        _seenFoods.Clear();
        foreach (var slot in board.slots)
        {
            if (!slot.IsPresent())
            {
                continue;
            }

            var slotFoods = slot.Foods;
            for (var i = 0; i < slotFoods.Count; i++)
            {
                var food = slotFoods[i];
                if (food.IsInPlay && !food.isMoving && !food.IsCarried && !food.onCounterTop.IsPresent() && _seenFoods.Add(food))
                {
                    foods.Add(food);
                }
            }
        }
    }

    /// <summary>
    /// What the customers at <paramref name="position"/> of the open lines ordered (at the head: only lines
    /// without a waiter on the way), less the foods of <paramref name="onCounter"/>.
    /// </summary>
    private static List<string> OrdersWithoutFood(GameManager manager, int position, List<string> onCounter, List<string> orders)
    {
        orders.Clear();
        foreach (var line in manager.queues)
        {
            if (!line.IsPresent() || !line.IsActiveAndEnabled || (position == 0 && line.HasWaiter) || line.clients.Count <= position)
            {
                continue;
            }

            var client = line.clients[position];
            if (!client.IsPresent() || client.HasBeenServed || client.HasBeenCompleted)
            {
                continue;
            }

            var order = client.GetRequestedFood();
            if (order.Length > 0 && order != ClientAI.NOT_ALLOWED)
            {
                orders.Add(order);
            }
        }

        foreach (var id in onCounter)
        {
            orders.Remove(id);
        }

        return orders;
    }

    private HashSet<string> AllLineOrders()
    {
        var orders = _lineOrders;
        orders.Clear();
        _scene.FindAll(_clients);
        foreach (var client in _clients)
        {
            if (!client.HasBeenServed && !client.HasBeenCompleted)
            {
                orders.Add(client.GetRequestedFood());
            }
        }

        return orders;
    }

    private static List<string> CounterFoods(GameManager manager, List<string> into)
    {
        into.Clear();
        foreach (var food in manager.counterTopFood)
        {
            if (food.IsPresent())
            {
                into.Add(food.identifier);
            }
        }

        return into;
    }

    private int FreeCounterPlaces(GameManager manager)
    {
        var count = 0;
        _scene.FindAll(_places);
        foreach (var place in _places)
        {
            if (IsFree(manager, place))
            {
                count++;
            }
        }

        return count;
    }

    private static bool IsFree(GameManager manager, CountertopTrigger place)
    {
        if (place.currentFood.IsPresent())
        {
            return false;
        }

        foreach (var food in manager.counterTopFood)
        {
            if (food.IsPresent() && ReferenceEquals(food.onCounterTop, place))
            {
                return false;
            }
        }

        return true;
    }

    private CountertopTrigger? FreeCounterPlace(GameManager manager)
    {
        _scene.FindAll(_places);
        foreach (var place in _places)
        {
            if (IsFree(manager, place))
            {
                return place;
            }
        }

        return null;
    }

    private Food? StaleCounterFood(GameManager manager)
    {
        var lineOrders = AllLineOrders();
        foreach (var food in manager.counterTopFood)
        {
            if (food.IsPresent() && !food.HasWaiter && !food.isMoving && !lineOrders.Contains(food.identifier))
            {
                return food;
            }
        }

        return null;
    }

    /// <summary>Whether merging a and b would use up a food that a head is waiting for.</summary>
    private static bool Consumes(List<Food> foods, List<string> headOrders, Food a, Food b)
    {
        return UsesUp(foods, headOrders, a, b, a.identifier)
            || (!string.Equals(b.identifier, a.identifier, StringComparison.Ordinal) && UsesUp(foods, headOrders, a, b, b.identifier));
    }

    private static bool UsesUp(List<Food> foods, List<string> headOrders, Food a, Food b, string id)
    {
        var wanted = 0;
        foreach (var order in headOrders)
        {
            wanted += string.Equals(order, id, StringComparison.Ordinal) ? 1 : 0;
        }

        if (wanted == 0)
        {
            return false;
        }

        var have = 0;
        foreach (var food in foods)
        {
            have += string.Equals(food.identifier, id, StringComparison.Ordinal) ? 1 : 0;
        }

        var used = (a.identifier == id ? 1 : 0) + (b.identifier == id ? 1 : 0);
        return have - used < wanted;
    }

    /// <summary>The food that two foods make together: the first of the database whose two-food recipe they fill.</summary>
    private Food? RecipeResult(string a, string b)
    {
        var identifiers = _pair;
        identifiers.Clear();
        identifiers.Add(a);
        identifiers.Add(b);
        foreach (var candidate in GameManager.Instance.foodDatabase)
        {
            if (candidate is not null && Slot.RecipeMatches(candidate.recipe, identifiers))
            {
                return candidate;
            }
        }

        return null;
    }

    private static float TopOrderablePrice(MergeBoard board)
    {
        var top = 0f;
        foreach (var food in board.canBeSpawnedOnThisBoard)
        {
            if (food is not null)
            {
                top = MathF.Max(top, food.price);
            }
        }

        return top;
    }

    private static bool IsFull(MergeBoard board) => board.slots.TrueForAll(s => !s.IsPresent() || s.HasFood);

    private static GenericUpgrade UpgradeOf(GameManager manager, UpgradeButton button) => button switch
    {
        CashUpgradeButton => manager.cashUpgrade,
        IncomeUpgradeButton => manager.incomeUpgrade,
        ProductionUpgradeButton => manager.productionUpgrade,
        _ => manager.waiterUpgrade,
    };
}
