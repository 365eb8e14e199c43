using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Common.UI.Elements;
using Game.Selling;
using Game.Transporting;
using Game.UI;

namespace Game.Guide;

/// <summary>
/// The guided start, on a first run only (no save file when the game started): the hand element shows the
/// new player, over the real scene, one thing at a time — the head customer's order, a merge of two
/// matching foods, an ordered food onto a free counter place, the first upgrade once it is affordable —
/// each with a one-line hint beside it, and later each mixed recipe once, when both its ingredients are on
/// the board. A step ends when the game announces that the player did it; "Skip" ends the guide. Once
/// finished or skipped it never shows again (kept in the settings file). It changes no rule of the game:
/// it only moves the hand and its hint.
/// </summary>
public sealed class Guide : Component
{
    /// <summary>Settings key: the guide was finished or skipped.</summary>
    public const string DoneKey = "guide.done";

    /// <summary>Settings key of a mixed recipe the guide has shown, followed by its result's identifier.</summary>
    public const string ShownKeyPrefix = "guide.shown.";

    /// <summary>Seconds of one shown drag: press, carry, let go, rest.</summary>
    public const float DragLoopSeconds = 2.4f;

    public Hand? hand;

    private readonly List<ClientAI> _clients = new();
    private readonly List<CountertopTrigger> _places = new();
    private readonly List<UpgradeButton> _buttons = new();
    private GameManager _manager = null!;
    private Canvas? _canvas;
    private RecipeBook? _book;
    private RectTransform? _handRect;
    private Image? _handImage;
    private SceneObject? _hint;
    private TextLabel? _hintText;
    private SceneObject? _skip;
    private float _clock;
    private Food? _mixedResult;
    private string _mixedHint = "";

    // The settings key of each food's shown hint, made once: building it every frame was most of the frame's garbage.
    private readonly Dictionary<string, string> _shownKeys = new();

    /// <summary>Where the guide is.</summary>
    public GuideStep Step { get; private set; } = GuideStep.Off;

    /// <summary>The hint beside the hand now ("" while there is none).</summary>
    public string Hint => _hintText?.text ?? "";

    /// <summary>The mixed recipe being shown, while <see cref="Step"/> is <see cref="GuideStep.MixedRecipe"/>.</summary>
    public Food? MixedResult => _mixedResult;

    /// <summary>Ends the guide for good (its "Skip" button).</summary>
    public void Skip()
    {
        if (Step is GuideStep.Off)
        {
            return;
        }

        Finish();
        End();
    }

    protected override void Start()
    {
        hand ??= Scene.FindFirst<Hand>();
        if (!SaveManager.IsLoaded)
        {
            SaveManager.LoadData();
        }

        var canvas = hand?.SceneObject.GetComponentInParent<Canvas>();
        if (!SaveManager.StartedWithoutSaveFile || GameSettings.GetBool(DoneKey, false) || canvas is null)
        {
            return;
        }

        _manager = GameManager.Instance;
        _canvas = canvas;
        _book = Scene.FindFirst<RecipeBook>();
        _handRect = hand!.rt;
        _handImage = hand.img;
        MakeWidgets(canvas);
        var events = _manager.Events;
        events.FoodPickedUp += _ => Advance(GuideStep.Order, GuideStep.Merge);
        events.FoodCrafted += OnCrafted;
        events.FoodDropped += (_, place) =>
        {
            if (place == DropPlace.Counter)
            {
                Advance(GuideStep.Serve, GuideStep.Upgrade);
            }
        };
        events.UpgradeBought += (_, _) =>
        {
            if (Step == GuideStep.Upgrade)
            {
                Finish();
                Enter(GuideStep.Watching);
            }
        };
        Enter(GuideStep.Order);
    }

    protected override void Update()
    {
        if (Step is GuideStep.Off)
        {
            return;
        }

        _clock += Time.DeltaTime;
        if (Step == GuideStep.Watching)
        {
            LookForMixedRecipe();
        }

        Show();
    }

    private void OnCrafted(Food result)
    {
        if (Step == GuideStep.Merge)
        {
            Enter(GuideStep.Serve);
        }
        else if (Step == GuideStep.MixedRecipe && result.identifier == _mixedResult?.identifier)
        {
            GameSettings.SetBool(ShownKey(result.identifier), true);
            GameSettings.Flush();
            _mixedResult = null;
            Enter(GuideStep.Watching);
        }
    }

    private void Advance(GuideStep from, GuideStep to)
    {
        if (Step == from)
        {
            Enter(to);
        }
    }

    private void Enter(GuideStep step)
    {
        Step = step;
        _clock = 0;
        Show();
    }

    /// <summary>The steps are done: the guide will not start again, though it still shows mixed recipes this time.</summary>
    private void Finish()
    {
        GameSettings.SetBool(DoneKey, true);
        GameSettings.Flush();
    }

    private void End()
    {
        Step = GuideStep.Off;
        hand?.SceneObject.SetActive(false);
        _hint?.SetActive(false);
        _skip?.SetActive(false);
    }

    /// <summary>The first mixed recipe not yet shown whose two ingredients both lie on the board now.</summary>
    private void LookForMixedRecipe()
    {
        foreach (var food in _manager.foodDatabase)
        {
            if (food is null || food.recipe.Count != 2 || food.recipe[0] == food.recipe[1] || GameSettings.GetBool(ShownKey(food.identifier), false))
            {
                continue;
            }

            if (BoardFood(food.recipe[0], null) is { } first && BoardFood(food.recipe[1], first) is not null)
            {
                _mixedResult = food;
                _mixedHint = $"{Name(food.recipe[0])} + {Name(food.recipe[1])} make {food.foodName}";
                Enter(GuideStep.MixedRecipe);
                return;
            }
        }
    }

    private string ShownKey(string identifier)
    {
        if (!_shownKeys.TryGetValue(identifier, out var key))
        {
            key = ShownKeyPrefix + identifier;
            _shownKeys.Add(identifier, key);
        }

        return key;
    }

    /// <summary>Puts the hand and its hint where this step shows something, or hides the hand while there is nothing to show yet.</summary>
    private void Show()
    {
        var screen = Scene.ScreenSize;
        var camera = Scene.MainCamera;
        Vector2? from = null;
        Vector2? to = null;
        string hint;
        switch (Step)
        {
            case GuideStep.Order:
                from = HeadOrder(camera, screen);
                hint = from is null ? "Customers come in and order food" : "This customer wants the food in the bubble";
                break;
            case GuideStep.Merge:
                {
                    var pair = MatchingPair();
                    from = ScreenOf(pair.A, camera, screen);
                    to = ScreenOf(pair.B, camera, screen);
                    hint = pair.A is null ? "Wait for two matching foods on the board" : "Drag a food onto a matching one to cook";
                    break;
                }

            case GuideStep.Serve:
                {
                    var ordered = OrderedBoardFood();
                    var place = FreeCounterPlace();
                    from = ScreenOf(ordered, camera, screen);
                    to = place is null ? null : ScreenOf(place.Transform.Position, camera, screen);
                    hint = ordered is null ? "Cook what a customer ordered" : "Drag the ordered food onto the counter";
                    break;
                }

            case GuideStep.Upgrade:
                {
                    var button = AffordableButton();
                    from = button is null ? null : Centre(button, screen);
                    hint = button is null ? "Serve customers to earn cash" : "Buy an upgrade";
                    break;
                }

            case GuideStep.MixedRecipe:
                {
                    var a = BoardFood(_mixedResult!.recipe[0], null);
                    var b = BoardFood(_mixedResult.recipe[1], a);
                    from = ScreenOf(a, camera, screen);
                    to = ScreenOf(b, camera, screen);
                    hint = _mixedHint;
                    break;
                }

            default:
                hint = "";
                break;
        }

        if (_book is { IsOpen: true })
        {
            // The open book covers the scene: nothing to point at until it closes.
            from = null;
            hint = "";
        }

        var scale = _canvas!.ScaleFactor(screen);
        PlaceHand(from, to, scale, screen);
        PlaceHint(hint, from / scale, to / scale, scale, screen);
        _skip!.SetActive(Step != GuideStep.Watching);
    }

    /// <summary>Points at <paramref name="from"/>, or shows a drag from it to <paramref name="to"/>, pressed while carrying.</summary>
    private void PlaceHand(Vector2? from, Vector2? to, float scale, Vector2 screen)
    {
        var handObject = hand!.SceneObject;
        if (from is not { } start)
        {
            handObject.SetActive(false);
            return;
        }

        handObject.SetActive(true);
        var point = start;
        var pressed = false;
        if (to is { } end)
        {
            // Press at the food, carry it over, let go, rest.
            var t = _clock % DragLoopSeconds;
            pressed = t is >= 0.35f and < 1.75f;
            var k = Math.Clamp((t - 0.55f) / 1.0f, 0, 1);
            k = k * k * (3 - (2 * k));
            point = Vector2.Lerp(start, end, t >= 1.75f ? 1 : k);
        }
        else
        {
            // A tap, over and over.
            pressed = _clock % 1.2f is >= 0.6f and < 0.85f;
        }

        // The fingertip is the top of the picture: it sits just below and right of the point, which stays in view.
        _handRect!.anchor = Vector2.Zero;
        _handRect.pivot = new Vector2(0.5f, 0.5f);
        // Near an edge (an upgrade button at the bottom) the whole picture stays on the screen, its tip a little off the point.
        var size = _handRect.size;
        var centre = (point / scale) + new Vector2(size.X * 0.15f, size.Y * 0.62f);
        var room = (screen / scale) - (size / 2);
        _handRect.anchoredPosition = Vector2.Clamp(centre, size / 2, Vector2.Max(room, size / 2));
        if (_handImage is not null)
        {
            _handImage.sprite = pressed ? hand.handDown : hand.handUp;
        }
    }

    /// <summary>
    /// The hint stays put while the hand moves: beside what the hand points at, or above both ends of a
    /// drag so the foods stay in view. With nothing to point at, it waits at the top in the middle.
    /// </summary>
    private void PlaceHint(string hint, Vector2? from, Vector2? to, float scale, Vector2 screen)
    {
        _hintText!.text = hint;
        if (hint.Length == 0)
        {
            _hint!.SetActive(false);
            return;
        }

        _hint!.SetActive(true);
        var rect = _hint.GetComponent<RectTransform>()!;
        rect.size = new Vector2(28 + (hint.Length * 11.5f), 44);
        rect.anchor = Vector2.Zero;
        var width = screen.X / scale;
        var height = screen.Y / scale;
        if (from is not { } at)
        {
            rect.pivot = new Vector2(0.5f, 0);
            rect.anchoredPosition = new Vector2(width / 2, 14);
            return;
        }

        var half = rect.size.X / 2;
        if (to is { } end)
        {
            rect.pivot = new Vector2(0.5f, 1);
            var x = Math.Clamp((at.X + end.X) / 2, half + 8, width - half - 8);
            rect.anchoredPosition = new Vector2(x, Math.Max(rect.size.Y + 8, Math.Min(at.Y, end.Y) - 44));
            return;
        }

        // Beside the point, level with the hand's picture: right of it, else left, else under the hand (over it,
        // low on the screen), the first of these that has room and covers no other widget (the goals).
        // Low on the screen (an upgrade button), the hint goes above the point instead.
        var low = at.Y > height * 0.6f;
        var y = Math.Clamp(low ? at.Y - 80 : at.Y + 40, 30, height - 30);
        var size = rect.size;
        Span<Vector2> centres = stackalloc Vector2[3];
        centres[0] = new Vector2(at.X + 56 + half, y);
        centres[1] = new Vector2(at.X - 40 - half, y);
        centres[2] = new Vector2(Math.Clamp(at.X, half + 8, width - half - 8), low ? y : Math.Min(at.Y + 100, height - 30));
        var chosen = centres[2];
        var found = false;
        for (var i = 0; i < centres.Length && !found; i++)
        {
            var c = centres[i];
            if (c.X - half >= 8 && c.X + half <= width - 8 && !CoversWidget(c, size, scale, screen))
            {
                chosen = c;
                found = true;
            }
        }

        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = chosen;
    }

    /// <summary>Whether a hint centred at <paramref name="centre"/> (reference pixels) would cover a widget that stays put on the canvas.</summary>
    private bool CoversWidget(Vector2 centre, Vector2 size, float scale, Vector2 screen)
    {
        var left = (centre.X - (size.X / 2)) * scale;
        var top = (centre.Y - (size.Y / 2)) * scale;
        var right = left + (size.X * scale);
        var bottom = top + (size.Y * scale);
        var children = _canvas!.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var widget = children[i].SceneObject;
            if (widget == _hint || widget == hand!.SceneObject || !widget.ActiveInHierarchy || widget.GetComponent<Image>() is { followWorld: true } || widget.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            var other = rect.GetScreenRect(screen);
            if (other.X < right && left < other.X + other.Width && other.Y < bottom && top < other.Y + other.Height)
            {
                return true;
            }
        }

        return false;
    }

    private void MakeWidgets(Canvas canvas)
    {
        _hint = GuideWidgets.Box(Scene, canvas.Transform, "Guide Hint", Vector2.Zero, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(300, 44), GuideWidgets.Panel, takesPresses: false);
        _hintText = GuideWidgets.Label(Scene, _hint, "", 20, Color.White, bold: true);
        // Left of the recipe book's button, level with it: the goals stand under that button.
        _skip = GuideWidgets.Box(Scene, canvas.Transform, "Guide Skip", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-196, 18), new Vector2(110, 40), GuideWidgets.Panel, takesPresses: true);
        GuideWidgets.Clickable(_skip, this, nameof(Skip));
        GuideWidgets.Label(Scene, _skip, "Skip", 19, new Color(1, 1, 1, 0.85f), bold: false);
        // Last among the canvas's children, the hand is drawn over the hint and the buttons.
        hand!.Transform.SetParent(null);
        hand.Transform.SetParent(canvas.Transform);
    }

    private Vector2? HeadOrder(Engine.Rendering.Camera? camera, Vector2 screen)
    {
        Scene.FindAll(_clients);
        foreach (var client in _clients)
        {
            if (client.FirstInQueue && !client.HasBeenServed && client.foodIconObject is { ActiveInHierarchy: true } icon)
            {
                return ScreenOf(icon.Transform.Position, camera, screen);
            }
        }

        return null;
    }

    /// <summary>Two foods on the board that make a recipe together, the first found in board order.</summary>
    private (Food? A, Food? B) MatchingPair()
    {
        var foods = _manager.mergeableFood;
        for (var i = 0; i < foods.Count; i++)
        {
            if (!OnBoard(foods[i]))
            {
                continue;
            }

            for (var j = i + 1; j < foods.Count; j++)
            {
                if (OnBoard(foods[j]) && foods[j].identifier == foods[i].identifier && ResultOf(_manager.foodDatabase, foods[i].identifier, foods[j].identifier) is not null)
                {
                    return (foods[i], foods[j]);
                }
            }
        }

        return (null, null);
    }

    /// <summary>A food on the board that a head customer ordered.</summary>
    private Food? OrderedBoardFood()
    {
        Scene.FindAll(_clients);
        foreach (var client in _clients)
        {
            if (client.FirstInQueue && !client.HasBeenServed && BoardFood(client.GetRequestedFood(), null) is { } food)
            {
                return food;
            }
        }

        return null;
    }

    private CountertopTrigger? FreeCounterPlace()
    {
        Scene.FindAll(_places);
        foreach (var place in _places)
        {
            if (!place.currentFood.IsPresent())
            {
                return place;
            }
        }

        return null;
    }

    private UpgradeButton? AffordableButton()
    {
        Scene.FindAll(_buttons);
        foreach (var button in _buttons)
        {
            if (button.IsAffordable && button.SceneObject.ActiveInHierarchy)
            {
                return button;
            }
        }

        return null;
    }

    /// <summary>A food with this identifier lying on the active board, other than <paramref name="not"/>.</summary>
    private Food? BoardFood(string identifier, Food? not)
    {
        foreach (var food in _manager.mergeableFood)
        {
            if (!ReferenceEquals(food, not) && OnBoard(food) && food.identifier == identifier)
            {
                return food;
            }
        }

        return null;
    }

    private static bool OnBoard(Food food) =>
        food.IsInPlay && food.SceneObject.ActiveInHierarchy && !food.isMoving && !food.IsCarried && !food.onCounterTop.IsPresent() && !food.HasWaiter;

    private string Name(string identifier) => _manager.foodDatabase.FirstOrDefault(f => f?.identifier == identifier)?.foodName ?? identifier;

    private static Vector2? ScreenOf(Food? food, Engine.Rendering.Camera? camera, Vector2 screen) =>
        food is null ? null : ScreenOf(food.Transform.Position, camera, screen);

    private static Vector2? ScreenOf(Vector3 world, Engine.Rendering.Camera? camera, Vector2 screen) =>
        camera is not null && camera.WorldToScreenPoint(world, screen, out var point) ? point : null;

    private static Vector2? Centre(Component widget, Vector2 screen) =>
        widget.GetComponent<RectTransform>() is { } rect ? rect.GetScreenRect(screen).Center : null;

    /// <summary>
    /// What two foods dropped together make, as a slot decides it: the first database food whose recipe
    /// has two entries and holds both identifiers; none when no recipe takes them.
    /// </summary>
    public static Food? ResultOf(List<Food> database, string a, string b)
    {
        foreach (var food in database)
        {
            if (food is not null && food.recipe.Count == 2 && food.recipe.Contains(a) && food.recipe.Contains(b))
            {
                return food;
            }
        }

        return null;
    }
}
