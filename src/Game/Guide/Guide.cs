using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Common.UI.Elements;
using Game.Merging;
using Game.Selling;
using Game.Transporting;
using Game.UI;

namespace Game.Guide;

/// <summary>
/// The guided start, on a first run: the hand element shows the new player, over the real scene, one
/// gesture at a time — tap the head customer's order, merge two matching foods toward what a customer
/// waits for, drag the ordered food onto the counter, buy an upgrade once one is affordable — each with a
/// one-line hint that names that gesture, and ends with a short "you're ready" line. Until then it keeps
/// pointing at what the waiting customers need, so a player who follows it loses nobody. Later it shows
/// each mixed recipe worth making on the board in use once. "Skip" ends it for good. It changes no rule
/// of the game: it only moves the hand and its hint. Left unfinished, it starts again at the next start.
/// </summary>
public sealed class Guide : Component
{
    /// <summary>Settings key: the guide was finished or skipped.</summary>
    public const string DoneKey = "guide.done";

    /// <summary>Settings key: the guide was under way (a first gesture, or a quit during its steps); until it is done it begins again at each start.</summary>
    public const string StartedKey = "guide.started";

    /// <summary>Settings key of a mixed recipe the guide has shown, followed by its result's identifier.</summary>
    public const string ShownKeyPrefix = "guide.shown.";

    /// <summary>Seconds of one shown drag: press, carry, let go, rest.</summary>
    public const float DragLoopSeconds = 2.4f;

    /// <summary>Seconds the "you're ready" line stays.</summary>
    public const float ReadySeconds = 4f;

    /// <summary>Seconds a mixed recipe's hint stays when nobody makes it.</summary>
    public const float MixedSeconds = 15f;

    /// <summary>The line the guide ends with.</summary>
    public const string ReadyLine = "You're ready! Keep your customers happy";

    // Hand picture size in canvas pixels; the fingertip is at its top edge.
    private const float HandSize = 64;

    public Hand? hand;

    private static readonly Sprite PointDown = new() { shape = SpriteShape.Circle, color = new Color(1, 1, 1, 0.9f), outline = new Color(0.17f, 0.18f, 0.21f), glyph = "\u261F", glyphColor = new Color(0.17f, 0.18f, 0.21f) };
    private static readonly Sprite PointDownPressed = new() { shape = SpriteShape.Circle, color = new Color(1, 0.85f, 0.35f, 0.94f), outline = new Color(0.17f, 0.18f, 0.21f), glyph = "\u261F", glyphColor = new Color(0.17f, 0.18f, 0.21f) };

    private readonly List<ClientAI> _clients = new();
    private readonly List<CountertopTrigger> _places = new();
    private readonly List<UpgradeButton> _buttons = new();
    private readonly List<ScreenRect> _avoid = new();
    private readonly Dictionary<string, string> _shownKeys = new();
    private GameManager _manager = null!;
    private Canvas? _canvas;
    private RecipeBook? _book;
    private WelcomeBack? _welcome;
    private RectTransform? _handRect;
    private Image? _handImage;
    private SceneObject? _hint;
    private TextLabel? _hintText;
    private SceneObject? _skip;
    private float _clock;
    private bool _standAside;
    private bool _started;
    private bool _stocked;
    private float _underWay;

    // What the player has done while the steps ran.
    private bool _tapped;
    private bool _merged;
    private bool _served;

    // What the hand shows this moment, kept so the hint's text is built only when it changes.
    private Food? _from;
    private Food? _onto;
    private UpgradeButton? _button;
    private ClientAI? _head;
    private Food? _mixedResult;
    private GuideStep _hintStep = GuideStep.Off;
    private string _hintFor = "";
    private (GuideStep, Food?, Food?, UpgradeButton?, ClientAI?, Food?, bool, bool) _logged;
    private Vector2? _loggedAt;

    /// <summary>Where the guide is.</summary>
    public GuideStep Step { get; private set; } = GuideStep.Off;

    /// <summary>The hint shown now ("" while there is none).</summary>
    public string Hint => _hintText is { } text && _hint is { ActiveSelf: true } ? text.text : "";

    /// <summary>The mixed recipe being shown, while <see cref="Step"/> is <see cref="GuideStep.MixedRecipe"/>.</summary>
    public Food? MixedResult => _mixedResult;

    /// <summary>Where the hand's fingertip points (screen pixels), or none while the hand is hidden.</summary>
    public Vector2? PointFrom { get; private set; }

    /// <summary>Where a shown drag ends (screen pixels), or none for a tap.</summary>
    public Vector2? PointTo { get; private set; }

    /// <summary>True once the steps have run to their end (or were skipped) this run or earlier.</summary>
    public bool IsDone => GameSettings.GetBool(DoneKey, false);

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

    /// <summary>The game plays itself: the guide shows nothing and keeps its place for a later start.</summary>
    public void StandAside()
    {
        _standAside = true;
        if (Step is not GuideStep.Off)
        {
            End();
        }
    }

    /// <summary>Runs the steps again from the first, whatever was done before (the pause menu's "Replay the guide").</summary>
    public void Replay()
    {
        if (_standAside || !Prepare())
        {
            return;
        }

        GameSettings.SetBool(DoneKey, false);
        GameSettings.Flush();
        _tapped = _merged = _served = false;
        Enter(GuideStep.Order);
    }

    protected override void Start()
    {
        hand ??= Scene.FindFirst<Hand>();
        if (!SaveManager.IsLoaded)
        {
            SaveManager.LoadData();
        }

        var firstRun = SaveManager.StartedWithoutSaveFile;
        if (_standAside || IsDone || !(firstRun || GameSettings.GetBool(StartedKey, false)) || !Prepare())
        {
            return;
        }

        if (firstRun)
        {
            // A new kitchen gets something cooked at the first tap, so the first customers need a drag or a merge each.
            _stocked = false;
        }

        Enter(GuideStep.Order);
    }

    /// <summary>Finds the guide's parts and listens to the game, once; false when the scene has no hand on a canvas.</summary>
    private bool Prepare()
    {
        if (_started)
        {
            return true;
        }

        var canvas = hand?.SceneObject.GetComponentInParent<Canvas>();
        if (canvas is null || GameManager.Instance is not { } manager)
        {
            return false;
        }

        _started = true;
        _stocked = true;
        _manager = manager;
        _canvas = canvas;
        _book = Scene.FindFirst<RecipeBook>();
        _welcome = Scene.FindFirst<WelcomeBack>();
        _handRect = hand!.rt;
        _handImage = hand.img;
        MakeWidgets(canvas);
        var events = _manager.Events;
        events.FoodPickedUp += _ =>
        {
            if (Step == GuideStep.Order)
            {
                // The player went ahead on their own: no cooked food for them.
                _tapped = true;
                KeepUnfinished();
            }
        };
        events.FoodCrafted += OnCrafted;
        events.FoodDropped += (_, place) =>
        {
            if (place == DropPlace.Counter && IsStep(Step))
            {
                _served = true;
            }
        };
        events.UpgradeBought += (_, _) =>
        {
            if (Step == GuideStep.Upgrade)
            {
                Finish();
                Enter(GuideStep.Ready);
            }
        };
        events.CustomerLeftAngry += _ =>
        {
            if (IsStep(Step))
            {
                Log.Info("Guide: a customer left angry during the guided start");
            }
        };
        events.BoardInUse += _ =>
        {
            if (Step == GuideStep.MixedRecipe)
            {
                Enter(GuideStep.Watching);
            }
        };
        // After the game manager's own handler (subscribed at its creation): a pick-up is known by then.
        Scene.Input.OnFingerDown.Subscribe(OnFingerDown);
        return true;
    }

    protected override void Update()
    {
        if (Step is GuideStep.Off)
        {
            return;
        }

        _clock += Time.DeltaTime;
        if (IsStep(Step))
        {
            _underWay += Time.DeltaTime;
        }

        switch (Step)
        {
            case GuideStep.Ready when _clock >= ReadySeconds:
                Enter(GuideStep.Watching);
                break;
            case GuideStep.Watching:
                LookForMixedRecipe();
                break;
            case GuideStep.MixedRecipe when _clock >= MixedSeconds:
                MixedShown();
                break;
            case GuideStep.Ready or GuideStep.MixedRecipe:
                break;
            default:
                // Mid-drag the player is doing what was asked: the step holds until the food lands.
                if (!_manager.HasMovedFood)
                {
                    Choose();
                }

                break;
        }

        Show();
    }

    private void Tapped()
    {
        _tapped = true;
        KeepUnfinished();
        if (!_stocked)
        {
            _stocked = true;
            Stock();
        }
    }

    /// <summary>
    /// On a first run, the tap on the first order fills the board's free slots with what its customers order, up to two
    /// of each (in the spawner's way), so the first customers need one drag or one merge each. The spawner
    /// goes on filling what stays free.
    /// </summary>
    private void Stock()
    {
        if (_manager.AssignedBoard is not { } board || !board.IsPresent())
        {
            return;
        }

        var slots = board.slots;
        var next = 0;
        var ordered = _head is null ? null : GameManager.GetFood(_head.GetRequestedFood());
        for (var round = 0; round <= 2; round++)
        {
            // First what the customer just tapped wants, then one and two of each the board orders.
            for (var i = round == 0 ? -1 : 0; i < (round == 0 ? 0 : board.canBeSpawnedOnThisBoard.Count); i++)
            {
                var food = i < 0 ? ordered : board.canBeSpawnedOnThisBoard[i];
                if (food is null || CountOnBoard(food.identifier) >= Math.Max(1, round))
                {
                    continue;
                }

                // Not the slot the spawner counts down on: its food would land on this one.
                while (next < slots.Count && (!slots[next].IsPresent() || slots[next].HasFood || ReferenceEquals(slots[next], board.ChosenSlot)))
                {
                    next++;
                }

                if (next == slots.Count)
                {
                    return;
                }

                var slot = slots[next];
                var copy = Scene.Instantiate(food, slot.Transform.Position, Quaternion.Identity);
                copy.EnterSlot(slot);
                slot.AssignFood(copy);
                copy.SlotChangeSuccess();
            }
        }
    }

    private int CountOnBoard(string identifier)
    {
        var count = 0;
        foreach (var food in _manager.mergeableFood)
        {
            if (OnBoard(food) && food.identifier == identifier)
            {
                count++;
            }
        }

        return count;
    }

    private const float UnderWaySeconds = 5;

    /// <summary>At the quit (and any pause) a guide still under way is marked to begin again at the next start.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        // A glimpse of the first hint before quitting is no guide under way; a while of it is.
        if (paused && IsStep(Step) && _underWay >= UnderWaySeconds)
        {
            KeepUnfinished();
        }
    }

    /// <summary>The guide is under way: until done, it begins again at each start, with a save or not.</summary>
    private void KeepUnfinished()
    {
        if (!GameSettings.GetBool(StartedKey, false))
        {
            GameSettings.SetBool(StartedKey, true);
            GameSettings.Flush();
        }
    }

    private static bool IsStep(GuideStep step) => step is GuideStep.Order or GuideStep.Merge or GuideStep.Serve or GuideStep.Upgrade or GuideStep.Wait;

    private void OnFingerDown(Finger finger)
    {
        if (Step == GuideStep.Order && _head is { } head && TouchesCustomer(head, finger))
        {
            Tapped();
            Choose();
        }
        else if (Step == GuideStep.MixedRecipe && !_manager.HasMovedFood)
        {
            // A tap that picks up nothing puts the hint away.
            MixedShown();
        }
    }

    private void OnCrafted(Food result)
    {
        if (IsStep(Step))
        {
            _merged = true;
        }
        else if (Step == GuideStep.MixedRecipe && result.identifier == _mixedResult?.identifier)
        {
            MixedShown();
        }
    }

    private void MixedShown()
    {
        if (_mixedResult is not null)
        {
            GameSettings.SetBool(ShownKey(_mixedResult.identifier), true);
            GameSettings.Flush();
        }

        _mixedResult = null;
        Enter(GuideStep.Watching);
    }

    /// <summary>The next gesture the player needs, from what is on the screen now.</summary>
    private void Choose()
    {
        _from = _onto = null;
        _button = null;
        if (!_tapped)
        {
            // With no customer yet, the first step waits for one; the customer pointed at stays until served.
            if (_head is null || !_head.IsPresent() || !_head.FirstInQueue || _head.HasBeenServed || _head.HasBeenCompleted)
            {
                _head = NeediestHead(includeHandled: true);
            }

            Enter(GuideStep.Order, keepClock: true);
            return;
        }

        if (_merged && _served && AffordableButton() is { } button)
        {
            _button = button;
            Enter(GuideStep.Upgrade, keepClock: true);
            return;
        }

        _head = NeediestHead(includeHandled: false);
        if (_head is not null)
        {
            var wanted = _head.GetRequestedFood();
            if (BoardFood(wanted, null) is { } ordered)
            {
                _from = ordered;
                Enter(GuideStep.Serve, keepClock: true);
                return;
            }

            var (a, b) = MatchingPair(wanted);
            if (a is not null)
            {
                _from = a;
                _onto = b;
                Enter(GuideStep.Merge, keepClock: true);
                return;
            }
        }
        else if (!_merged && MatchingPair(null) is ({ } a, var b))
        {
            // Every customer is looked after: time to show a merge.
            _from = a;
            _onto = b;
            Enter(GuideStep.Merge, keepClock: true);
            return;
        }

        Enter(GuideStep.Wait, keepClock: true);
    }

    private void Enter(GuideStep step, bool keepClock = false)
    {
        if (!keepClock || step != Step)
        {
            _clock = 0;
        }

        Step = step;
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
        PointFrom = PointTo = null;
        hand?.SceneObject.SetActive(false);
        _hint?.SetActive(false);
        _skip?.SetActive(false);
    }

    /// <summary>The first mixed recipe not yet shown whose two ingredients both lie on the board and whose food leads to one the board's customers order.</summary>
    private void LookForMixedRecipe()
    {
        foreach (var food in _manager.foodDatabase)
        {
            if (food is null || food.recipe.Count != 2 || food.recipe[0] == food.recipe[1] || GameSettings.GetBool(ShownKey(food.identifier), false) || !BoardOrdersFrom(food))
            {
                continue;
            }

            if (BoardFood(food.recipe[0], null) is { } first && BoardFood(food.recipe[1], first) is not null)
            {
                _mixedResult = food;
                Enter(GuideStep.MixedRecipe);
                return;
            }
        }
    }

    /// <summary>Whether <paramref name="food"/> is, or goes into, a food the board in use orders.</summary>
    private bool BoardOrdersFrom(Food food)
    {
        if (_manager.AssignedBoard is not { } board || !board.IsPresent())
        {
            return false;
        }

        foreach (var ordered in board.canBeSpawnedOnThisBoard)
        {
            if (ordered is not null && LeadsTo(food.identifier, ordered.identifier, 8))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a food <paramref name="made"/> is <paramref name="wanted"/> or an ingredient on its way.</summary>
    private static bool LeadsTo(string made, string wanted, int depth)
    {
        if (made == wanted)
        {
            return true;
        }

        if (depth == 0 || GameManager.GetFood(wanted) is not { } target)
        {
            return false;
        }

        foreach (var ingredient in target.recipe)
        {
            if (ingredient != wanted && LeadsTo(made, ingredient, depth - 1))
            {
                return true;
            }
        }

        return false;
    }

    private string ShownKey(string identifier)
    {
        if (!_shownKeys.TryGetValue(identifier, out var key))
        {
            key = ShownKeyPrefix + identifier;
            _shownKeys[identifier] = key;
        }

        return key;
    }

    /// <summary>Puts the hand and its hint where this step shows something, or hides the hand while there is nothing to show.</summary>
    private void Show()
    {
        var screen = Scene.ScreenSize;
        var camera = Scene.MainCamera;
        var scale = _canvas!.ScaleFactor(screen);
        Vector2? from = null;
        Vector2? to = null;
        var tapAbove = false;
        var kind = HintPlace.Top;
        switch (Step)
        {
            case GuideStep.Order when _head is not null && _head.foodIconObject is { ActiveInHierarchy: true } icon:
                // The fingertip touches the bubble's lower edge, so the order stays in view.
                if (ScreenOf(icon.Transform.Position, camera, screen) is { } bubble)
                {
                    from = bubble + new Vector2(0, BubbleRadius(icon) * scale);
                    kind = HintPlace.Beside;
                }

                break;
            case GuideStep.Merge:
            case GuideStep.MixedRecipe:
                {
                    var a = _from;
                    var b = _onto;
                    if (Step == GuideStep.MixedRecipe)
                    {
                        a = BoardFood(_mixedResult!.recipe[0], null);
                        b = BoardFood(_mixedResult.recipe[1], a);
                    }

                    from = ScreenOf(a, camera, screen);
                    to = ScreenOf(b, camera, screen);
                    kind = HintPlace.Aside;
                    break;
                }

            case GuideStep.Serve:
                {
                    from = ScreenOf(_from, camera, screen);
                    to = FreeCounterPlace() is { } place ? ScreenOf(place.Transform.Position, camera, screen) : null;
                    kind = HintPlace.Aside;
                    break;
                }

            case GuideStep.Upgrade when _button is not null && _button.GetComponent<RectTransform>() is { } rect:
                {
                    // Pointing down at the button's top edge from above, near its right end: its title, value,
                    // price and the line over it stay in view.
                    var r = rect.GetScreenRect(screen);
                    from = new Vector2(r.X + (r.Width * 0.96f), r.Y);
                    tapAbove = true;
                    kind = HintPlace.AboveHand;
                    break;
                }
        }

        if (from is null || (to is null && (Step is GuideStep.Merge or GuideStep.Serve or GuideStep.MixedRecipe)))
        {
            // The second end is missing (the counter is full, a food just went): no half-shown drag.
            from = to = null;
            kind = HintPlace.Top;
        }

        var hint = HintText();
        if (_book is { IsOpen: true } || _welcome is { IsOpen: true })
        {
            // The open book or the welcome panel covers the scene: nothing to point at until it closes.
            from = to = null;
            hint = "";
        }

        PointFrom = from;
        PointTo = to;
        PlaceHand(from, to, tapAbove, scale, screen);
        PlaceHint(hint, kind, from, scale, screen);
        _skip!.SetActive(IsStep(Step) && hint.Length > 0);
        LogTarget(from, to);
    }

    /// <summary>The hint for what is shown now, rebuilt only when that changes.</summary>
    private string HintText()
    {
        var subject = Step switch
        {
            GuideStep.Order => _head is null ? "" : "head",
            GuideStep.Merge => _from?.identifier ?? "",
            GuideStep.Serve => _from?.identifier ?? "",
            GuideStep.Upgrade => _button?.SceneObject.Name ?? "",
            GuideStep.MixedRecipe => _mixedResult?.identifier ?? "",
            GuideStep.Wait => WaitReason(),
            _ => "",
        };
        if (Step == _hintStep && subject == _hintFor)
        {
            return _hintText!.text;
        }

        _hintStep = Step;
        _hintFor = subject;
        return Step switch
        {
            GuideStep.Order => _head is null ? "Customers come in and order food" : "Tap the customer's order",
            GuideStep.Merge when _from is not null && _onto is not null => $"Drag a {_from.foodName} onto a {_onto.foodName} to make {ResultName(_from, _onto)}",
            GuideStep.Serve when _from is not null => $"Drag the {_from.foodName} onto the counter",
            GuideStep.Upgrade when _button is not null => $"Tap {ButtonTitle(_button)} to upgrade",
            GuideStep.MixedRecipe when _mixedResult is { } food => $"{Name(food.recipe[0])} + {Name(food.recipe[1])} make {food.foodName}",
            GuideStep.Ready => ReadyLine,
            GuideStep.Wait => subject,
            _ => "",
        };
    }

    private string WaitReason()
    {
        if (!_tapped)
        {
            return "Customers come in and order food";
        }

        if (_head is null && NeediestHead(includeHandled: true) is not null)
        {
            return "A waiter carries the food to the customer";
        }

        return _head is null ? "Customers come in and order food" : "New dough is on its way";
    }

    private string ResultName(Food a, Food b) => Slot.ResultOf(_manager.foodDatabase, a.identifier, b.identifier)?.foodName ?? "";

    private static string ButtonTitle(UpgradeButton button)
    {
        foreach (var label in button.SceneObject.GetComponentsInChildren<TextLabel>())
        {
            if (label.SceneObject.Name == "Title")
            {
                return label.text;
            }
        }

        return button.SceneObject.Name;
    }

    /// <summary>One log line each time the hand's target changes, so a window test can follow the guide as a player would.</summary>
    private void LogTarget(Vector2? from, Vector2? to)
    {
        // Only a new step, a new target or one that moved on (a customer walking up) makes a line; the hand's small sways do not.
        var target = (Step, _from, _onto, _button, _head, _mixedResult, from.HasValue, to.HasValue);
        var moved = Step == GuideStep.Order && from is { } now && _loggedAt is { } then && Vector2.Distance(now, then) > 24;
        if (target.Equals(_logged) && !moved)
        {
            return;
        }

        _logged = target;
        _loggedAt = from;
        // One call per form, so each line is formed in the log's buffer rather than made a string first.
        if (from is not { } a)
        {
            Log.Info($"Guide: {Step}");
        }
        else if (to is { } b)
        {
            Log.Info($"Guide: {Step}, drag {a.X:0},{a.Y:0} to {b.X:0},{b.Y:0}");
        }
        else
        {
            Log.Info($"Guide: {Step}, tap {a.X:0},{a.Y:0}");
        }
    }

    /// <summary>Points at <paramref name="from"/>, or shows a drag from it to <paramref name="to"/>, pressed while carrying.</summary>
    private void PlaceHand(Vector2? from, Vector2? to, bool pointDown, float scale, Vector2 screen)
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

        _handRect!.anchor = Vector2.Zero;
        _handRect.pivot = new Vector2(0.5f, 0.5f);
        _handRect.size = new Vector2(HandSize, HandSize);
        var size = _handRect.size;
        // The fingertip is the picture's top edge (its bottom edge when pointing down); a tap dips it a little.
        var dip = pressed && to is null ? 4 : 0;
        var centre = pointDown
            ? (point / scale) + new Vector2(0, -(size.Y / 2) - 2 + dip)
            : (point / scale) + new Vector2(to is null ? 0 : size.X * 0.15f, (size.Y / 2) + 2 - dip);
        var room = (screen / scale) - (size / 2);
        _handRect.anchoredPosition = Vector2.Clamp(centre, size / 2, Vector2.Max(room, size / 2));
        if (_handImage is not null)
        {
            _handImage.sprite = pointDown ? (pressed ? PointDownPressed : PointDown) : pressed ? hand.handDown : hand.handUp;
        }
    }

    private enum HintPlace
    {
        /// <summary>At the top in the middle.</summary>
        Top,

        /// <summary>Right or left of a tapped point, level with the hand.</summary>
        Beside,

        /// <summary>Beside the board, off the board, the counter and the customers.</summary>
        Aside,

        /// <summary>Over a hand that points down at a button.</summary>
        AboveHand,
    }

    /// <summary>
    /// The hint stays put while the hand moves, and never lies over the board, the counter, the customers
    /// (where payouts rise) or another widget: the first of its places that is free, else at the top.
    /// </summary>
    private void PlaceHint(string hint, HintPlace kind, Vector2? from, float scale, Vector2 screen)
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
        rect.pivot = new Vector2(0.5f, 0.5f);
        var width = screen.X / scale;
        var height = screen.Y / scale;
        var size = rect.size;
        var half = size / 2;
        CollectPlayArea(screen, kind == HintPlace.Beside);
        Span<Vector2> centres = stackalloc Vector2[4];
        var count = 0;
        if (from is { } point)
        {
            var at = point / scale;
            switch (kind)
            {
                case HintPlace.Beside:
                    centres[count++] = new Vector2(at.X + (HandSize / 2) + 16 + half.X, at.Y + (HandSize / 2));
                    centres[count++] = new Vector2(at.X - (HandSize / 2) - 16 - half.X, at.Y + (HandSize / 2));
                    break;
                case HintPlace.AboveHand:
                    centres[count++] = new Vector2(Math.Clamp(at.X, half.X + 8, width - half.X - 8), at.Y - HandSize - 12 - half.Y);
                    centres[count++] = new Vector2(at.X + (HandSize / 2) + 12 + half.X, at.Y - (HandSize / 2) - 4);
                    centres[count++] = new Vector2(at.X - (HandSize / 2) - 12 - half.X, at.Y - (HandSize / 2) - 4);
                    break;
                case HintPlace.Aside when BoardRect(screen) is { } board:
                    var left = board.X / scale;
                    var right = (board.X + board.Width) / scale;
                    var middle = (board.Y + (board.Height / 2)) / scale;
                    centres[count++] = new Vector2(left - 16 - half.X, middle);
                    centres[count++] = new Vector2(right + 16 + half.X, middle);
                    break;
            }
        }

        var top = new Vector2(width / 2, 14 + half.Y);
        var chosen = top;
        for (var i = 0; i < count; i++)
        {
            var c = centres[i];
            if (c.X - half.X >= 8 && c.X + half.X <= width - 8 && c.Y - half.Y >= 8 && c.Y + half.Y <= height - 8 && !Covers(c, size, scale, screen))
            {
                chosen = c;
                break;
            }
        }

        rect.anchoredPosition = chosen;
    }

    /// <summary>The screen rectangles no hint may cover: the board in use, the counter and, unless <paramref name="boardOnly"/>, the customers.</summary>
    private void CollectPlayArea(Vector2 screen, bool boardOnly)
    {
        _avoid.Clear();
        if (BoardRect(screen) is { } board)
        {
            _avoid.Add(board);
        }

        var camera = Scene.MainCamera;
        var scale = _canvas!.ScaleFactor(screen);
        Scene.FindAll(_places);
        ScreenRect? counter = null;
        foreach (var place in _places)
        {
            if (ScreenOf(place.Transform.Position, camera, screen) is { } p)
            {
                counter = Grow(counter, p, 70 * scale, 45 * scale, 45 * scale);
            }
        }

        if (counter is { } c)
        {
            _avoid.Add(c);
        }

        if (boardOnly)
        {
            return;
        }

        Scene.FindAll(_clients);
        foreach (var client in _clients)
        {
            if (!client.HasBeenCompleted && ScreenOf(client.Transform.Position, camera, screen) is { } p)
            {
                // A payout rises from the customer's head.
                _avoid.Add(new ScreenRect(p.X - (70 * scale), p.Y - (170 * scale), 140 * scale, 230 * scale));
            }
        }
    }

    /// <summary>The board in use on the screen: the bounds of its slots, with half a slot around.</summary>
    private ScreenRect? BoardRect(Vector2 screen)
    {
        if (_manager.AssignedBoard is not { } board || !board.IsPresent())
        {
            return null;
        }

        var camera = Scene.MainCamera;
        var scale = _canvas!.ScaleFactor(screen);
        ScreenRect? rect = null;
        foreach (var slot in board.slots)
        {
            if (slot is not null && ScreenOf(slot.Transform.Position, camera, screen) is { } p)
            {
                rect = Grow(rect, p, 60 * scale, 60 * scale, 60 * scale);
            }
        }

        return rect;
    }

    private static ScreenRect Grow(ScreenRect? rect, Vector2 p, float side, float up, float down)
    {
        var left = p.X - side;
        var top = p.Y - up;
        var right = p.X + side;
        var bottom = p.Y + down;
        if (rect is { } r)
        {
            left = Math.Min(left, r.X);
            top = Math.Min(top, r.Y);
            right = Math.Max(right, r.X + r.Width);
            bottom = Math.Max(bottom, r.Y + r.Height);
        }

        return new ScreenRect(left, top, right - left, bottom - top);
    }

    /// <summary>Whether a hint centred at <paramref name="centre"/> (canvas pixels) would cover the play area or a widget that stays put on the canvas.</summary>
    private bool Covers(Vector2 centre, Vector2 size, float scale, Vector2 screen)
    {
        var box = new ScreenRect((centre.X - (size.X / 2)) * scale, (centre.Y - (size.Y / 2)) * scale, size.X * scale, size.Y * scale);
        foreach (var area in _avoid)
        {
            if (Overlap(box, area))
            {
                return true;
            }
        }

        var children = _canvas!.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var widget = children[i].SceneObject;
            if (widget == _hint || !widget.ActiveInHierarchy || widget.GetComponent<Image>() is { followWorld: true } || widget.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            if (Overlap(box, rect.GetScreenRect(screen)))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private void MakeWidgets(Canvas canvas)
    {
        _hint = GuideWidgets.Box(Scene, canvas.Transform, "Guide Hint", Vector2.Zero, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(300, 44), GuideWidgets.Panel, takesPresses: false);
        _hintText = GuideWidgets.Label(Scene, _hint, "", 20, Color.White, bold: true);
        // Left of the recipe book's button, level with it: the goals stand under that button.
        _skip = GuideWidgets.Box(Scene, canvas.Transform, "Guide Skip", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-196, 18), new Vector2(110, 40), GuideWidgets.Panel, takesPresses: true);
        GuideWidgets.Clickable(_skip, this, nameof(Skip));
        GuideWidgets.Label(Scene, _skip, "Skip", 19, new Color(1, 1, 1, 0.85f), bold: false);
        _hint.SetActive(false);
        _skip.SetActive(false);
        // Last among the canvas's children, the hand is drawn over the hint and the buttons.
        hand!.Transform.SetParent(null);
        hand.Transform.SetParent(canvas.Transform);
    }

    /// <summary>
    /// The head customer who waits longest without help: at the head of a line, not served or leaving,
    /// with its food neither on the counter nor on its way (unless <paramref name="includeHandled"/>).
    /// </summary>
    private ClientAI? NeediestHead(bool includeHandled)
    {
        Scene.FindAll(_clients);
        ClientAI? best = null;
        foreach (var client in _clients)
        {
            if (!client.FirstInQueue || client.HasBeenServed || client.HasBeenCompleted || client.AngryTimeLeft <= 0 || client.CurrentQueue is null)
            {
                continue;
            }

            var wanted = client.GetRequestedFood();
            if (wanted == ClientAI.NOT_ALLOWED || (!includeHandled && (client.foodIsGoing || client.BeingServedNow || OnCounter(wanted))))
            {
                continue;
            }

            if (best is null || client.AngryTimeLeft < best.AngryTimeLeft)
            {
                best = client;
            }
        }

        return best;
    }

    private bool OnCounter(string identifier)
    {
        foreach (var food in _manager.counterTopFood)
        {
            if (food.IsInPlay && food.identifier == identifier && !food.HasWaiter)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a press at <paramref name="screenPoint"/> lands on the customer, its order bubble or the hand over it.</summary>
    private bool TouchesCustomer(ClientAI client, Finger finger)
    {
        var screenPoint = finger.ScreenPosition;
        var screen = Scene.ScreenSize;
        var camera = Scene.MainCamera;
        var scale = _canvas!.ScaleFactor(screen);
        if (client.foodIconObject is { } icon && ScreenOf(icon.Transform.Position, camera, screen) is { } bubble
            && Vector2.Distance(bubble, screenPoint) <= BubbleRadius(icon) * scale * 1.25f)
        {
            return true;
        }

        if (_handRect is not null && hand!.SceneObject.ActiveSelf && _handRect.GetScreenRect(screen).Contains(screenPoint))
        {
            return true;
        }

        if (Scene.Input.GetRay(finger) is { } ray && Physics.Raycast(ray, 30, Layers.AllBut(Layers.NameToLayer("Ignore Raycast")), out var hit))
        {
            return hit.Collider.SceneObject.GetComponentInParent<ClientAI>() == client;
        }

        return false;
    }

    private static float BubbleRadius(SceneObject icon) => (icon.GetComponent<RectTransform>()?.size.Y ?? 64) / 2;

    /// <summary>
    /// Two alike foods on the board that make a recipe together, the first found in board order; with
    /// <paramref name="toward"/>, only a pair whose food is that one or goes into it, the nearest first.
    /// </summary>
    private (Food? A, Food? B) MatchingPair(string? toward)
    {
        var foods = _manager.mergeableFood;
        (Food? A, Food? B) found = (null, null);
        var foundDirect = false;
        for (var i = 0; i < foods.Count; i++)
        {
            if (!OnBoard(foods[i]))
            {
                continue;
            }

            for (var j = i + 1; j < foods.Count; j++)
            {
                if (!OnBoard(foods[j]) || foods[j].identifier != foods[i].identifier || Slot.ResultOf(_manager.foodDatabase, foods[i].identifier, foods[j].identifier) is not { } result)
                {
                    continue;
                }

                if (toward is null)
                {
                    return (foods[i], foods[j]);
                }

                if (result.identifier == toward)
                {
                    return (foods[i], foods[j]);
                }

                // A pair further along the way beats one at its start: fewer merges are left.
                if (LeadsTo(result.identifier, toward, 8) && (found.A is null || (!foundDirect && result.price > Slot.ResultOf(_manager.foodDatabase, found.A.identifier, found.A.identifier)!.price)))
                {
                    found = (foods[i], foods[j]);
                }
            }
        }

        return found;
    }

    private CountertopTrigger? FreeCounterPlace()
    {
        Scene.FindAll(_places);
        foreach (var place in _places)
        {
            if (!place.currentFood.IsPresent() && place.SceneObject.ActiveInHierarchy)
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

    private static string Name(string identifier) => GameManager.GetFood(identifier)?.foodName ?? identifier;

    private static Vector2? ScreenOf(Food? food, Engine.Rendering.Camera? camera, Vector2 screen) =>
        food is null || !food.IsInPlay ? null : ScreenOf(food.Transform.Position, camera, screen);

    private static Vector2? ScreenOf(Vector3 world, Engine.Rendering.Camera? camera, Vector2 screen) =>
        camera is not null && camera.WorldToScreenPoint(world, screen, out var point) ? point : null;
}
