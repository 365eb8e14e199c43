/*
 * Runs the restaurant scene frame by frame and checks what the guide shows: its step, its hint
 * line and where the hand lies on the screen. Start loads the scene from the test's own folder
 * into _scene and must come first, because Guide, Events and the input helpers work on that loaded
 * scene. Restart unloads it and calls Start again, with or without the save file, while the
 * guide's marks in the settings outlive the file. Tests of later steps get there through
 * LearnedEverything, which raises the game's events, or through Finished, which also buys an
 * upgrade and clears the board.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Guide;
using Game.Merging;
using Game.Tests.Restaurant;
using Game.Transporting;
using Game.UI;

namespace Game.Tests.Guide;

/// <summary>The guided start in the real restaurant: first run only, one step per announced deed, and once ended, never again.</summary>
public sealed class GuideTests : IDisposable
{
    /// <summary>
    /// Sixty steps make one second of scene time, so the frame counts below are seconds times 60:
    /// Step(600) is ten seconds.
    /// </summary>
    private const float Frame = 1 / 60f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder
    /// and starts without a save file.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("bc-guide-").FullName;
    /// <summary>
    /// Null until Start has run, and replaced by each Restart: an object taken from the scene
    /// before a restart belongs to the unloaded one.
    /// </summary>
    private Scene _scene = null!;

    /// <summary>
    /// Loaded scenes are static state, so one left by an earlier test is unloaded before this test
    /// loads its own.
    /// </summary>
    public GuideTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        // The scene goes before its folder does, so that nothing loaded is still using the files
        // being deleted.
        SceneManager.UnloadAll();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Looked up anew at each use, so after a Restart it gives the new scene's guide.
    /// </summary>
    private Game.Guide.Guide Guide => _scene.FindFirst<Game.Guide.Guide>()!;

    private GameEvents Events => GameManager.Instance.Events;

    /// <summary>
    /// The seed varies the run and the delay is how long the follower waits after a hint appears.
    /// The follower does nothing else, so a customer lost here means the hints alone, taken that
    /// slowly, were not enough.
    /// </summary>
    [Theory]
    [InlineData(1, 10f)]
    [InlineData(2, 10f)]
    [InlineData(3, 10f)]
    [InlineData(4, 10f)]
    [InlineData(8, 10f)]
    [InlineData(9, 10f)]
    [InlineData(10, 10f)]
    [InlineData(11, 10f)]
    [InlineData(12, 10f)]
    [InlineData(13, 10f)]
    [InlineData(14, 10f)]
    [InlineData(15, 10f)]
    [InlineData(5, 6f)]
    [InlineData(6, 3f)]
    [InlineData(7, 1f)]
    public void APlayerWhoFollowsEachHintWithinTenSecondsLosesNoCustomerAndTheGuideEndsReady(int seed, float delay)
    {
        Start(seed);
        var lost = 0;
        Events.CustomerLeftAngry += _ => lost++;
        // Holds a step each time it changes, not once per frame; a step that comes back later is
        // listed again.
        var steps = new List<GuideStep>();
        // Gathers timed events for the failure messages; no check depends on its content.
        var story = new List<string>();
        Events.CustomerArrived += c => story.Add($"{_scene.Time.TimeSinceStart:0.0} arrives wanting {c.GetRequestedFood()}");
        Events.FoodCrafted += f => story.Add($"{_scene.Time.TimeSinceStart:0.0} made {f.identifier}");
        Events.CustomerPaid += (c, _) => story.Add($"{_scene.Time.TimeSinceStart:0.0} paid for {c.GetRequestedFood()}");
        _scene.Log.Written += e => { if (e.Message.StartsWith("Guide", StringComparison.Ordinal)) story.Add($"{_scene.Time.TimeSinceStart:0.0} {e.Message}"); };
        var follower = new Follower(_scene, Guide, delay);
        // At most 14,400 frames, four minutes of scene time. Watching also stops the loop, so a
        // guide that went past Ready fails the check after it at once instead of running to the
        // limit.
        for (var frame = 0; frame < 60 * 240 && Guide.Step is not (GuideStep.Ready or GuideStep.Watching); frame++)
        {
            // The follower acts before the frame so that the same step handles its input. A drag
            // is pressed on one call, moved on the next 28 (20 travelling, 8 resting) and released
            // on the one after.
            follower.Tick();
            _scene.Step(Frame);
            if (steps.Count == 0 || steps[^1] != Guide.Step)
            {
                steps.Add(Guide.Step);
            }

            // Checked inside the loop, so the message gives the moment and the step at which the
            // customer was lost.
            Assert.True(lost == 0, $"seed {seed}: a customer left angry at {_scene.Time.TimeSinceStart:0.0} s during {Guide.Step}; steps {string.Join(", ", steps)}\n{string.Join("\n", story)}");
        }

        Assert.True(Guide.Step == GuideStep.Ready, $"seed {seed}: the guide did not end within 4 minutes; steps {string.Join(", ", steps)}");
        Assert.Equal(Game.Guide.Guide.ReadyLine, Guide.Hint);
        Assert.True(steps.Contains(GuideStep.Merge), string.Join("\n", story));
        Assert.Contains(GuideStep.Serve, steps);
        // The done mark is already set while the ready line is still on show, so quitting at that
        // point does not bring the guide back.
        Assert.True(GameSettings.GetBool(Game.Guide.Guide.DoneKey, false));

        // The line goes after a few seconds; a later first run (the save gone) has no guide.
        Step((int)((Game.Guide.Guide.ReadySeconds + 0.5f) * 60));
        Assert.Equal(GuideStep.Watching, Guide.Step);
        Assert.Equal("", Guide.Hint);
        // With the save file gone this looks like a first run; the done mark in the settings is
        // what keeps the guide off.
        Restart(keepSave: false);
        Assert.Equal(GuideStep.Off, Guide.Step);
        Assert.False(Hand().ActiveSelf);
    }

    [Fact]
    public void TheFirstStepEndsOnATapOnTheOrderBubbleButNotOnATapElsewhere()
    {
        Start();
        // Ten seconds give the first customer time to reach the head of the queue and show its
        // order.
        Step(600);
        Assert.Equal(GuideStep.Order, Guide.Step);
        Assert.Equal("Tap the customer's order", Guide.Hint);
        // The customer must be first in the queue and its icon visible, as this is the bubble the
        // step waits for a tap on.
        var head = _scene.FindAll<Game.Selling.ClientAI>().First(c => c.FirstInQueue && c.foodIconObject!.ActiveInHierarchy);
        Assert.True(_scene.MainCamera!.WorldToScreenPoint(head.foodIconObject!.Transform.Position, _scene.ScreenSize, out var bubble));
        var tip = Guide.PointFrom!.Value;
        // Screen y grows downwards, so the fingertip has to be more than 20 pixels below the
        // bubble's centre, which leaves the order readable.
        Assert.True(tip.Y > bubble.Y + 20, $"the fingertip at {tip} sits on the bubble at {bubble} and hides it");

        // A point near the left edge at half height, away from the bubble: the tap must leave the
        // step as it is.
        Tap(new Vector2(40, _scene.ScreenSize.Y / 2));
        Assert.Equal(GuideStep.Order, Guide.Step);
        Tap(bubble);
        Assert.NotEqual(GuideStep.Order, Guide.Step);
        Assert.DoesNotContain("bubble", Guide.Hint, StringComparison.Ordinal);
    }

    [Fact]
    public void WhenTheGamePlaysItselfTheGuideShowsNothing()
    {
        Start();
        Step(600);
        Assert.True(Hand().ActiveSelf);
        // Creating the autoplayer is enough to turn the guide off; it is not ticked here.
        _ = new Game.Autoplay.Autoplayer(_scene);
        Step(2);
        Assert.Equal(GuideStep.Off, Guide.Step);
        Assert.False(Hand().ActiveSelf);
        Assert.False(_scene.FindObject("Guide Hint")!.ActiveSelf);
        Assert.False(GameSettings.GetBool(Game.Guide.Guide.DoneKey, false), "not done: a later start guides the player");
    }

    [Fact]
    public void SkipHidesTheHandAndItsHintAndTheGuideNeverComesBack()
    {
        Start();
        Step(600);
        Assert.True(Hand().ActiveSelf, "a customer is at the head: the hand points at its order");
        var skip = _scene.FindObject("Guide Skip")!.GetComponent<Button>()!;

        skip.Click();
        Step(2);

        Assert.Equal(GuideStep.Off, Guide.Step);
        Assert.False(Hand().ActiveSelf);
        // Passes whether the hint is hidden or no longer found, since either way the player does
        // not see it.
        Assert.False(_scene.FindObject("Guide Hint")?.ActiveSelf ?? false);
        Assert.False(skip.SceneObject.ActiveSelf);
        Restart(keepSave: false);
        Assert.Equal(GuideStep.Off, Guide.Step);
    }

    [Fact]
    public void ReplayRunsTheStepsAgainAfterTheGuideWasSkipped()
    {
        Start();
        Guide.Skip();
        // Without this save the restart would count as a first run, and the welcome back panel the
        // test needs would not be there.
        SaveManager.SaveData();
        Restart(keepSave: true);
        Assert.Equal(GuideStep.Off, Guide.Step);

        Step(2);
        var welcome = _scene.FindFirst<WelcomeBack>()!;
        Assert.True(welcome.IsOpen);
        // Replayed while the panel is still open, to check that the guide holds its hand back
        // until the panel is closed.
        Guide.Replay();
        Step(60);
        Assert.False(Hand().ActiveSelf, "the welcome back panel covers the scene: no hand over it");
        welcome.Close();
        Step(600);
        Assert.Equal(GuideStep.Order, Guide.Step);
        Assert.True(Hand().ActiveSelf);
        Assert.False(GameSettings.GetBool(Game.Guide.Guide.DoneKey, false));
    }

    [Fact]
    public void AGuideLeftUnfinishedBeginsAgainAtTheNextStartUntilItIsSkipped()
    {
        Start();
        Step(600);
        Assert.Equal(GuideStep.Order, Guide.Step);
        SaveManager.SaveData();

        // Quit during the steps: the host pauses the scene on its way out.
        _scene.SetPaused(true);
        // A save file alone would mean no guide. Here the started mark is set and the done mark is
        // not, so the steps begin again.
        Restart(keepSave: true);
        // The panel has to be closed first, since the hand stays hidden while it covers the scene.
        _scene.FindFirst<WelcomeBack>()!.Close();
        Step(600);
        Assert.Equal(GuideStep.Order, Guide.Step);
        Assert.True(Hand().ActiveSelf, "the unfinished guide points at the order again");

        Guide.Skip();
        Restart(keepSave: true);
        _scene.FindFirst<WelcomeBack>()!.Close();
        Step(600);
        Assert.Equal(GuideStep.Off, Guide.Step);
    }

    [Fact]
    public void ARunThatStartsWithASaveFileHasNoGuideAndTheHandStaysHidden()
    {
        // A save from before the guide's time: no trace of it in the settings.
        Start();
        // Start has just run a guide, which leaves its started mark; it is taken back here, or the
        // restart would resume an unfinished guide.
        GameSettings.SetBool(Game.Guide.Guide.StartedKey, false);
        GameSettings.Flush();
        SaveManager.SaveData();
        // Guards the set-up: without the file the restart would be a first run and would test
        // something else.
        Assert.True(File.Exists(Path.Combine(_folder, SaveManager.SaveFileName)));

        Restart(keepSave: true);
        Step(30);

        Assert.Equal(GuideStep.Off, Guide.Step);
        Assert.False(Hand().ActiveSelf);
        // The skip button is not in the scene at all here, whereas after a skip it exists but is
        // hidden.
        Assert.Null(_scene.FindObject("Guide Skip"));
    }

    [Fact]
    public void AMixedRecipeIsShownOnceOnlyWhenItLeadsToAFoodTheBoardOrdersAndGoesAfterAWhileOrOnATap()
    {
        Start();
        Finished();
        var slots = FreeSlots();

        // The Small Board orders dough, bread and toast: croissant (bread + dough) leads to none of them.
        Put("bread", slots[0]);
        // With bread and dough both lying on the board a croissant can be made, yet no recipe may
        // show, because the board's orders decide.
        Put("dough", slots[1]);
        Step(2);
        Assert.Equal(GuideStep.Watching, Guide.Step);

        // Toast + bread make a sandwich, which the board does not order either.
        Put("toast", slots[2]);
        Step(2);
        Assert.Equal(GuideStep.Watching, Guide.Step);

        // On a board that orders hot dogs, croissant (on the way to a hot dog) is shown, and sandwich is not.
        var board = GameManager.Instance.AssignedBoard!;
        // The foods already lying there stay and just the orders change, so the recipe that now
        // appears comes from the new orders.
        board.canBeSpawnedOnThisBoard = [GameManager.GetFood("dough")!, GameManager.GetFood("hotdog")!];
        Step(2);
        Assert.Equal(GuideStep.MixedRecipe, Guide.Step);
        Assert.Equal("croissant", Guide.MixedResult!.identifier);
        Assert.Equal("Bread + Dough make Croissant", Guide.Hint);
        Assert.True(Hand().ActiveSelf);
        AssertHintOffThePlayArea();

        // Nobody makes it: gone after 15 s, and never shown again.
        Step((int)(Game.Guide.Guide.MixedSeconds * 60) + 2);
        // The two extra frames carry the run past the limit: at 15 seconds that is 902 frames.
        Assert.Equal(GuideStep.Watching, Guide.Step);
        Assert.Equal("", Guide.Hint);
        Assert.False(Hand().ActiveSelf);
        // Bread and dough still lie there, so a further second shows that the croissant recipe
        // does not come back.
        Step(60);
        Assert.Equal(GuideStep.Watching, Guide.Step);

        // A tap that picks nothing up puts a shown recipe away at once.
        board.canBeSpawnedOnThisBoard = [GameManager.GetFood("sandwich")!];
        Step(2);
        // The toast and bread from before are still on the board, which makes the sandwich recipe
        // available without putting anything new down.
        Assert.True(Guide.MixedResult?.identifier == "sandwich", $"{Guide.Step} {string.Join(",", BoardSlots().Select(x => string.Join("+", x.Foods.Select(f => f.identifier))))}");
        Tap(new Vector2(30, _scene.ScreenSize.Y / 2));
        Assert.Equal(GuideStep.Watching, Guide.Step);
        // Each recipe has its own mark in the settings, made of the prefix and the identifier of
        // the food it makes.
        Assert.True(GameSettings.GetBool(Game.Guide.Guide.ShownKeyPrefix + "sandwich", false));
    }

    [Fact]
    public void AMixedRecipeEndsWhenItIsMade()
    {
        Start();
        Finished();
        var board = GameManager.Instance.AssignedBoard!;
        board.canBeSpawnedOnThisBoard = [GameManager.GetFood("sandwich")!];
        var slots = FreeSlots();
        var toast = Put("toast", slots[2]);
        Put("bread", slots[3]);
        Step(2);
        Assert.Equal(GuideStep.MixedRecipe, Guide.Step);
        Assert.Equal("Toast + Bread make Sandwich", Guide.Hint);

        // Dropping the toast on the bread's slot merges the two, which must end the recipe well
        // before its time runs out.
        Drag(toast, slots[3].Transform.Position);
        Assert.Equal(GuideStep.Watching, Guide.Step);
        // The same pair is laid out again, in part in other slots, to show that a recipe once made
        // is not offered a second time.
        Put("toast", slots[2]);
        Put("bread", slots[1]);
        Step(2);
        Assert.Equal(GuideStep.Watching, Guide.Step);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(1920, 800)]
    public void PointingAtAnUpgradeButtonTheHandStaysOnTheScreenAboveItAndCoversNoneOfItsText(int width, int height)
    {
        Start();
        _scene.ScreenSize = new Vector2(width, height);
        LearnedEverything();
        // Enough cash makes an upgrade button affordable, which the Upgrade step needs before the
        // hand has something to point at.
        Game.Common.Economy.Instance!.AddCash(1000);
        Step(2);
        Assert.Equal(GuideStep.Upgrade, Guide.Step);
        Assert.True(Hand().ActiveSelf, "a button is affordable: the hand points at it");

        var screen = _scene.ScreenSize;
        var hand = Hand().GetComponent<RectTransform>()!.GetScreenRect(screen);
        Assert.True(hand.X >= 0 && hand.Y >= 0 && hand.X + hand.Width <= width + 0.5f && hand.Y + hand.Height <= height + 0.5f, $"{width}x{height}: the hand at {hand}");
        var button = _scene.FindAll<UpgradeButton>().First(b => b.IsAffordable);
        var rect = button.GetComponent<RectTransform>()!.GetScreenRect(screen);
        // The fingertip rests on the button's top edge, so the point tested is 3 pixels lower,
        // where it must be inside the button.
        Assert.True(rect.Contains(Guide.PointFrom!.Value + new Vector2(0, 3)), $"{width}x{height}: the fingertip at {Guide.PointFrom} is off the button at {rect}");
        foreach (var label in button.SceneObject.GetComponentsInChildren<TextLabel>().Where(l => l.text.Length > 0))
        {
            var text = label.GetComponent<RectTransform>()!.GetScreenRect(screen);
            Assert.False(Overlap(hand, text), $"{width}x{height}: the hand at {hand} covers '{label.text}' at {text}");
        }

        Assert.StartsWith("Tap ", Guide.Hint, StringComparison.Ordinal);
        AssertCoversNoWidget(_scene.FindObject("Guide Hint")!, width, height);

        button.OnPressed();
        Step(2);
        Assert.Equal(GuideStep.Ready, Guide.Step);
        Assert.Equal(Game.Guide.Guide.ReadyLine, Guide.Hint);
        Assert.False(Hand().ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(1920, 800)]
    public void TheSkipButtonCoversNoOtherWidgetOfTheScreen(int width, int height)
    {
        Start();
        _scene.ScreenSize = new Vector2(width, height);
        Step(2);
        var skip = _scene.FindObject("Guide Skip")!;
        Assert.True(skip.ActiveInHierarchy);
        AssertCoversNoWidget(skip, width, height);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(1920, 800)]
    public void TheHintBesideTheHeadCustomersOrderCoversNoOtherWidget(int width, int height)
    {
        Start();
        _scene.ScreenSize = new Vector2(width, height);
        Step(600);
        Assert.Equal(GuideStep.Order, Guide.Step);
        Assert.True(Hand().ActiveSelf, "a customer is at the head: the hand points at its order");
        var hint = _scene.FindObject("Guide Hint")!;
        Assert.True(hint.ActiveInHierarchy);
        AssertCoversNoWidget(hint, width, height);
    }

    /// <summary>
    /// <paramref name="subject"/> lies on the screen and overlaps no widget that stands still there (the
    /// hand, the hint and the order bubbles move about).
    /// </summary>
    private void AssertCoversNoWidget(SceneObject subject, int width, int height)
    {
        var screen = _scene.ScreenSize;
        var at = subject.GetComponent<RectTransform>()!.GetScreenRect(screen);
        Assert.True(at.X >= 0 && at.Y >= 0 && at.X + at.Width <= width && at.Y + at.Height <= height, $"{width}x{height}: {subject.Name} at {at}");
        var moving = new[] { "Guide Hint", Hand().Name };
        var canvas = subject.GetComponentInParent<Canvas>()!;
        foreach (var child in canvas.Transform.Children.Select(c => c.SceneObject))
        {
            // Left out are the subject itself, hidden widgets, those that move or follow a point
            // in the world, and children without a rectangle. Only the canvas's direct children
            // are compared, each by its own rectangle.
            if (child == subject || !child.ActiveInHierarchy || moving.Contains(child.Name) || child.GetComponent<Image>() is { followWorld: true } || child.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            var other = rect.GetScreenRect(screen);
            // Edges that just meet count as apart: a widget from x 100 to 150 does not cover one
            // that begins at 150.
            var apart = other.X >= at.X + at.Width || at.X >= other.X + other.Width || other.Y >= at.Y + at.Height || at.Y >= other.Y + other.Height;
            Assert.True(apart, $"{width}x{height}: {subject.Name} at {at} covers {child.Name} at {other}");
        }
    }

    private void Start(int seed = 1)
    {
        _scene = RestaurantScene.Load(_folder, seed).Scene;
        // One frame lets the guide settle on its step, so a test can read it straight after Start
        // or Restart.
        Step(1);
    }

    /// <summary>Tap, merge and serve done through the game's own events, as the player would have.</summary>
    private void LearnedEverything()
    {
        Step(600);
        var food = AnyFood();
        // The events carry a food from the database, not one in the scene: the guide moves on
        // while the board stays untouched. They follow the order of the steps, tap, merge and
        // serve.
        Events.RaiseFoodPickedUp(food);
        Events.RaiseFoodCrafted(food);
        Events.RaiseFoodDropped(food, DropPlace.Counter);
    }

    /// <summary>The steps run to their end: the guide watches for mixed recipes.</summary>
    private void Finished()
    {
        LearnedEverything();
        Game.Common.Economy.Instance!.AddCash(1000);
        Step(2);
        _scene.FindAll<UpgradeButton>().First(b => b.IsAffordable).OnPressed();
        // Waits half a second longer than the ready line stays, so the guide has reached Watching.
        Step((int)((Game.Guide.Guide.ReadySeconds + 0.5f) * 60));
        Assert.Equal(GuideStep.Watching, Guide.Step);
        // A clear board: only what a test puts there.
        foreach (var food in _scene.FindAll<Food>().Where(f => f.IsInPlay))
        {
            _scene.Destroy(food.SceneObject);
        }

        // The upgrade just bought may have been the kitchen's; back at level 0, the tests start
        // from the same board whichever button came first.
        GameManager.Instance.productionUpgrade.CurrentLevel = 0;
        Step(1);
    }

    private void Tap(Vector2 at)
    {
        // Press and release each get a frame of their own, so the scene sees the finger down
        // before it sees it lifted.
        _scene.Input.Press(0, at);
        Step(1);
        _scene.Input.Release(0);
        Step(1);
    }

    private void AssertHintOffThePlayArea()
    {
        var screen = _scene.ScreenSize;
        var hint = _scene.FindObject("Guide Hint")!.GetComponent<RectTransform>()!.GetScreenRect(screen);
        var camera = _scene.MainCamera!;
        var points = BoardSlots().Select(s => s.Transform.Position)
            .Concat(_scene.FindAll<CountertopTrigger>().Select(p => p.Transform.Position));
        foreach (var world in points)
        {
            // Just the centres of the slots and counter places are tested, not their full extent.
            // A centre that cannot be projected to the screen fails the test too.
            Assert.True(camera.WorldToScreenPoint(world, screen, out var p));
            Assert.False(hint.Contains(p), $"the hint at {hint} lies over the board or the counter at {p}");
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: one ending at x 10
    /// and one starting at 10 give false.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private void Restart(bool keepSave)
    {
        // Unloading comes before the delete, so a save written on the way out would be removed as
        // well.
        SceneManager.UnloadAll();
        if (!keepSave)
        {
            File.Delete(Path.Combine(_folder, SaveManager.SaveFileName));
        }

        // Loads with the default seed 1, whatever seed the test began with.
        Start();
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _scene.Step(Frame);
        }
    }

    /// <summary>
    /// Falls back to the object's name when the component is not found, as the tests also ask for
    /// the hand while it is hidden.
    /// </summary>
    private SceneObject Hand() => _scene.FindFirst<Game.Common.UI.Elements.Hand>()?.SceneObject
        ?? _scene.FindObject("Hand")!;

    private Food AnyFood() => GameManager.Instance.foodDatabase[0];

    private List<Food> BoardFoods(string id) =>
        _scene.FindAll<Food>().Where(f => f.identifier == id && f.IsInPlay && !f.isMoving && f.onCounterTop is null).ToList();

    /// <summary>The board's slots but the one the spawner counts down on (its food would land on what a test puts there).</summary>
    private List<Slot> FreeSlots() =>
        BoardSlots().Where(s => !ReferenceEquals(s, GameManager.Instance.AssignedBoard!.ChosenSlot)).ToList();

    /// <summary>
    /// Single throws unless exactly one merge board is found, so the slots cannot come from a
    /// mixture of boards.
    /// </summary>
    private List<Slot> BoardSlots() =>
        _scene.FindAll<MergeBoard>().Single().SceneObject.GetComponentsInChildren<Slot>();

    /// <summary>A food of the database put into the slot as the spawner puts one, announced as a spawn.</summary>
    private Food Put(string id, Slot slot)
    {
        // Only foods in the target slot are destroyed; one of the same kind in another slot stays.
        // The list is a copy, so removing foods cannot disturb the loop.
        foreach (var other in BoardFoods(id).Concat(slot.Foods).ToList())
        {
            if (slot.Foods.Contains(other))
            {
                _scene.Destroy(other.SceneObject);
            }
        }

        // A frame passes so that the destroyed foods are gone before the new one takes the slot.
        Step(1);
        var food = _scene.Instantiate(GameManager.GetFood(id)!, slot.Transform.Position, Quaternion.Identity);
        // Food and slot are each told of the other, and the spawn is announced last, when
        // listeners can already find the food in its place.
        food.EnterSlot(slot);
        slot.AssignFood(food);
        food.SlotChangeSuccess();
        Events.RaiseFoodSpawned(food);
        return food;
    }

    private void Drag(Food food, Vector3 to)
    {
        var camera = _scene.MainCamera!;
        Assert.True(camera.WorldToScreenPoint(food.Transform.Position, _scene.ScreenSize, out var from));
        // Both points are worked out before the press, from world positions, so the moving food
        // cannot shift the target.
        Assert.True(camera.WorldToScreenPoint(to, _scene.ScreenSize, out var there));
        _scene.Input.Press(0, from);
        Step(1);
        // The finger jumps to the target in one move, then stays there for three frames so the
        // food can arrive before it is let go.
        _scene.Input.Move(0, there);
        Step(3);
        _scene.Input.Release(0);
        Step(1);
    }
}
