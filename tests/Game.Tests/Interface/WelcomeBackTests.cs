/*
 * Drives the restaurant through a quit and a second start, and checks the panel that greets a
 * returning player. Restarted plays a first session, unloads it and loads the same folder again,
 * so the tests that use it begin with the panel expected to be open. They then send touches
 * through the scene's input, or let frames pass, and check that the game behind the panel does not
 * react until it has closed. Input is acted on during a frame, so each press or release is
 * followed by a Step.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Autoplay;
using Game.Common;
using Game.Goals;
using Game.Tests.Reliability;
using Game.Tests.Restaurant;
using Game.UI;

namespace Game.Tests.Interface;

/// <summary>The welcome back panel of the real restaurant: up at a start with a save, gone at the first touch,
/// which does nothing else.</summary>
public sealed class WelcomeBackTests : IDisposable
{
    private const float Frame = 1f / 60;

    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AFirstStartShowsNoWelcome()
    {
        // The folder is still empty here, so there is no save to welcome anyone back to.
        var (scene, _) = RestaurantScene.Load(_folder.Path);
        scene.Step(Frame);
        scene.Step(Frame);

        Assert.False(scene.FindFirst<WelcomeBack>()!.IsOpen);
    }

    [Fact]
    public void AStartWithASaveSaysWhatWaitsAndTheFirstTouchOnlyClosesIt()
    {
        var scene = Restarted();
        var welcome = scene.FindFirst<WelcomeBack>()!;
        Assert.True(welcome.IsOpen);
        // In play and not on the counter means lying on the board; the same test gives the count
        // expected in BoardLine.
        var food = scene.FindAll<Food>().First(f => f.IsInPlay && f.onCounterTop is null);
        var onBoard = scene.FindAll<Food>().Count(f => f.IsInPlay && f.onCounterTop is null);
        Assert.Contains($"{onBoard} food", welcome.BoardLine);
        var tracker = scene.FindFirst<GoalTracker>()!;
        Assert.All(tracker.Shown, g => Assert.Contains(GoalText.Describe(g), welcome.GoalsLine));

        // The first touch lands on a food: the panel closes and the food stays where it is.
        var picked = 0;
        // Subscribed before the tap, so a pick-up caused by the closing touch would be counted.
        GameManager.Instance.Events.FoodPickedUp += _ => picked++;
        Tap(scene, food.Transform.Position);
        Assert.False(welcome.IsOpen);
        Assert.Equal(0, picked);
        Assert.False(food.isMoving);

        // The next touch is the player's.
        scene.Input.Press(0, ScreenOf(scene, food.Transform.Position));
        // Not released, so the food is still held when isMoving is read.
        scene.Step(Frame);
        Assert.Equal(1, picked);
        Assert.True(food.isMoving);
    }

    [Fact]
    public void TheFirstTouchOnAnAffordableUpgradeButtonBuysNothing()
    {
        var scene = Restarted();
        var economy = Economy.Instance!;
        // Far more than needed, so a lack of cash cannot be what stops the purchase.
        economy.AddCash(10_000);
        var button = scene.FindFirst<ProductionUpgradeButton>()!;
        var level = GameManager.Instance.productionUpgrade.CurrentLevel;
        // Read after the cash was added, and compared exactly once the touch is over.
        var cash = economy.cash.GetValue();
        var rect = button.GetComponent<RectTransform>()!.GetScreenRect(scene.ScreenSize);

        // The middle of the button in screen coordinates, where a press would count if the panel
        // let it through.
        scene.Input.Press(0, new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
        scene.Step(Frame);
        scene.Input.Release(0);
        scene.Step(Frame);

        Assert.False(scene.FindFirst<WelcomeBack>()!.IsOpen);
        Assert.Equal(level, GameManager.Instance.productionUpgrade.CurrentLevel);
        Assert.Equal(cash, economy.cash.GetValue());
    }

    [Fact]
    public void TheFirstTouchOnTheRecipeBookButtonOpensNoBook()
    {
        var scene = Restarted();
        var book = scene.FindFirst<Game.Guide.RecipeBook>()!;
        var button = scene.FindObject("Recipe Book Button")!.GetComponent<RectTransform>()!.GetScreenRect(scene.ScreenSize);

        scene.Input.Press(0, new Vector2(button.X + (button.Width / 2), button.Y + (button.Height / 2)));
        scene.Step(Frame);
        scene.Input.Release(0);
        scene.Step(Frame);

        Assert.False(scene.FindFirst<WelcomeBack>()!.IsOpen);
        // The touch must have closed the panel without also reaching the button beneath it.
        Assert.False(book.IsOpen);
    }

    [Fact]
    public void WhileThePanelIsUpTheGameStandsStillNoPatienceRunsOutAndNothingSpawns()
    {
        var scene = Restarted();
        var welcome = scene.FindFirst<WelcomeBack>()!;
        Assert.True(welcome.IsOpen);
        var events = GameManager.Instance.Events;
        int left = 0, arrived = 0, spawned = 0;
        events.CustomerLeftAngry += _ => left++;
        events.CustomerArrived += _ => arrived++;
        events.FoodSpawned += _ => spawned++;
        // Notes the patience left to each customer at the head of a queue, keyed by the customer,
        // so the same ones can be compared later.
        var heads = scene.FindAll<Game.Selling.ClientAI>().Where(c => c.FirstInQueue).ToDictionary(c => c, c => c.AngryTimeLeft);
        var board = GameManager.Instance.AssignedBoard!;
        var timer = board.SpawnTimer;

        // Two minutes behind the panel: longer than any patience.
        for (var i = 0; i < 7_200; i++)
        {
            scene.Step(Frame);
        }

        Assert.True(welcome.IsOpen);
        Assert.Equal((0, 0, 0), (left, arrived, spawned));
        // Compared exactly: even one frame of lost patience would fail.
        Assert.All(heads, h => Assert.Equal(h.Value, h.Key.AngryTimeLeft));
        Assert.Equal(timer, board.SpawnTimer);

        // Closed, the game goes on.
        welcome.Close();
        // Ten seconds of play, in which a customer or a food has to appear.
        for (var i = 0; i < 600; i++)
        {
            scene.Step(Frame);
        }

        Assert.True(arrived + spawned > 0, "nothing came after the panel closed");
        // A head customer's patience must have dropped, unless the customer was served or
        // completed meanwhile, when the time left no longer has to be lower.
        Assert.All(heads, h => Assert.True(h.Key.AngryTimeLeft < h.Value || h.Key.HasBeenServed || h.Key.HasBeenCompleted));
    }

    /// <summary>A minute or so of autoplay, the host's quit, and a new start over the same folder.</summary>
    private Scene Restarted()
    {
        var (first, _) = RestaurantScene.Load(_folder.Path, seed: 21);
        var player = new Autoplayer(first);
        // A minute, then on until a slot holds a food at rest (a quick hand may have used every one just then).
        for (var i = 0; i < 3_600 || (i < 7_200 && !first.FindAll<Game.Merging.Slot>().Any(s => s.Foods.Any(f => f.IsInPlay && !f.isMoving))); i++)
        {
            // The autoplayer acts before each frame. The loop runs at least 3,600 frames, one
            // minute, and gives up waiting for a resting food at 7,200, two minutes.
            player.Tick();
            first.Step(Frame);
        }

        // Pausing makes the game write its state, so it has to come before the unload.
        first.SetPaused(true);
        SceneManager.UnloadAll();
        // Another seed, so what is found again comes from the folder and not from the same random
        // run repeated.
        var (scene, _) = RestaurantScene.Load(_folder.Path, seed: 22);
        scene.Step(Frame);
        scene.Step(Frame);
        // Checks the ground the tests stand on: without a food on the board, the touch test would
        // have nothing to tap.
        Assert.Contains(scene.FindAll<Food>(), f => f.IsInPlay && f.onCounterTop is null);
        return scene;
    }

    private static void Tap(Scene scene, Vector3 world)
    {
        // Press and release fall in separate frames, so the game sees a whole touch and no finger
        // is left down for the next one.
        scene.Input.Press(0, ScreenOf(scene, world));
        scene.Step(Frame);
        scene.Input.Release(0);
        scene.Step(Frame);
    }

    private static Vector2 ScreenOf(Scene scene, Vector3 world)
    {
        // The conversion reports whether it succeeded; asserting it keeps a touch from landing at
        // a meaningless point.
        Assert.True(scene.MainCamera!.WorldToScreenPoint(world, scene.ScreenSize, out var point));
        return point;
    }
}
