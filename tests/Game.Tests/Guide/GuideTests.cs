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
    private const float Frame = 1 / 60f;

    private readonly string _folder = Directory.CreateTempSubdirectory("bc-guide-").FullName;
    private Scene _scene = null!;

    public GuideTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_folder, recursive: true);
    }

    private Game.Guide.Guide Guide => _scene.FindFirst<Game.Guide.Guide>()!;

    private GameEvents Events => GameManager.Instance.Events;

    [Fact]
    public void OnAFirstRunEachStepWaitsForItsOwnEventAndTheLastOneEndsTheGuideForGood()
    {
        Start();
        Assert.Equal(GuideStep.Order, Guide.Step);
        var food = AnyFood();

        // Events that belong to later steps do not skip ahead.
        Events.RaiseFoodDropped(food, DropPlace.Counter);
        Events.RaiseUpgradeBought(GameManager.Instance.incomeUpgrade, 1);
        Assert.Equal(GuideStep.Order, Guide.Step);

        Events.RaiseFoodPickedUp(food);
        Assert.Equal(GuideStep.Merge, Guide.Step);
        Events.RaiseMergeRefused(food, food);
        Events.RaiseFoodDropped(food, DropPlace.Back);
        Assert.Equal(GuideStep.Merge, Guide.Step);

        Events.RaiseFoodCrafted(food);
        Assert.Equal(GuideStep.Serve, Guide.Step);
        Events.RaiseFoodDropped(food, DropPlace.Slot);
        Events.RaiseFoodDropped(food, DropPlace.Bin);
        Assert.Equal(GuideStep.Serve, Guide.Step);

        Events.RaiseFoodDropped(food, DropPlace.Counter);
        Assert.Equal(GuideStep.Upgrade, Guide.Step);
        Assert.False(GameSettings.GetBool(Game.Guide.Guide.DoneKey, false));

        Events.RaiseUpgradeBought(GameManager.Instance.incomeUpgrade, 1);
        Assert.Equal(GuideStep.Watching, Guide.Step);
        Assert.True(GameSettings.GetBool(Game.Guide.Guide.DoneKey, false));

        // The settings file says so: a later first run (the save gone) has no guide.
        Restart(keepSave: false);
        Assert.Equal(GuideStep.Off, Guide.Step);
        Assert.False(Hand().ActiveSelf);
    }

    [Fact]
    public void SkipHidesTheHandAndItsHintAndTheGuideNeverComesBack()
    {
        Start();
        Step(600);
        Events.RaiseFoodPickedUp(AnyFood());
        Step(2);
        Assert.Equal(GuideStep.Merge, Guide.Step);
        Assert.True(Hand().ActiveSelf, "two doughs are on the board: the hand shows the merge");
        var skip = _scene.FindObject("Guide Skip")!.GetComponent<Button>()!;

        skip.Click();
        Step(2);

        Assert.Equal(GuideStep.Off, Guide.Step);
        Assert.False(Hand().ActiveSelf);
        Assert.False(_scene.FindObject("Guide Hint")?.ActiveSelf ?? false);
        Assert.False(skip.SceneObject.ActiveSelf);
        Restart(keepSave: false);
        Assert.Equal(GuideStep.Off, Guide.Step);
    }

    [Fact]
    public void ARunThatStartsWithASaveFileHasNoGuideAndTheHandStaysHidden()
    {
        Start();
        SaveManager.SaveData();
        Assert.True(File.Exists(Path.Combine(_folder, SaveManager.SaveFileName)));

        Restart(keepSave: true);
        Step(30);

        Assert.Equal(GuideStep.Off, Guide.Step);
        Assert.False(Hand().ActiveSelf);
        Assert.Null(_scene.FindObject("Guide Skip"));
    }

    [Fact]
    public void PlayedForRealTheGamesOwnEventsWalkTheGuideThroughPickMergeAndServe()
    {
        Start();
        Step(600);
        Assert.Equal(GuideStep.Order, Guide.Step);
        Assert.True(Hand().ActiveSelf, "a customer is at the head: the hand points at its order");

        var doughs = BoardFoods("dough");
        Assert.True(doughs.Count >= 2, $"{doughs.Count} doughs on the board");
        Drag(doughs[0], doughs[1].Transform.Position);
        Assert.Equal(GuideStep.Serve, Guide.Step);
        Assert.NotEqual("", Guide.Hint);

        var bread = BoardFoods("bread").First();
        var place = _scene.FindAll<CountertopTrigger>().First(p => p.currentFood is null);
        Drag(bread, place.Transform.Position - new Vector3(0, 0.34f, 0));
        Assert.Same(bread, place.currentFood);
        Assert.Equal(GuideStep.Upgrade, Guide.Step);
    }

    [Fact]
    public void TheHandShowsAMixedRecipeOnceWhenBothIngredientsLieOnTheBoard()
    {
        Start();
        Guide.Skip();
        Restart(keepSave: false);
        Assert.Equal(GuideStep.Off, Guide.Step);

        // A first run that has finished its steps watches for mixed recipes.
        GameSettings.SetBool(Game.Guide.Guide.DoneKey, false);
        GameSettings.Flush();
        Restart(keepSave: false);
        var food = AnyFood();
        Events.RaiseFoodPickedUp(food);
        Events.RaiseFoodCrafted(food);
        Events.RaiseFoodDropped(food, DropPlace.Counter);
        Events.RaiseUpgradeBought(GameManager.Instance.incomeUpgrade, 1);
        Assert.Equal(GuideStep.Watching, Guide.Step);

        var slots = BoardSlots();
        var toast = Put("toast", slots[4]);
        Step(2);
        Assert.Equal(GuideStep.Watching, Guide.Step);
        Put("bread", slots[5]);
        Step(2);
        Assert.Equal(GuideStep.MixedRecipe, Guide.Step);
        Assert.Equal("sandwich", Guide.MixedResult!.identifier);
        Assert.Equal("Toast + Bread make Sandwich", Guide.Hint);
        Assert.True(Hand().ActiveSelf);

        Drag(toast, slots[5].Transform.Position);
        Assert.Equal(GuideStep.Watching, Guide.Step);
        Put("toast", slots[4]);
        Put("bread", slots[3]);
        Step(2);
        Assert.Equal(GuideStep.Watching, Guide.Step);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(1920, 800)]
    public void PointingAtAnUpgradeButtonLowOnTheScreenTheWholeHandStaysOnTheScreenOverTheButton(int width, int height)
    {
        Start();
        _scene.ScreenSize = new Vector2(width, height);
        var food = AnyFood();
        Events.RaiseFoodPickedUp(food);
        Events.RaiseFoodCrafted(food);
        Events.RaiseFoodDropped(food, DropPlace.Counter);
        Game.Common.Economy.Instance!.AddCash(1000);
        Step(2);
        Assert.Equal(GuideStep.Upgrade, Guide.Step);
        Assert.True(Hand().ActiveSelf, "a button is affordable: the hand points at it");

        var screen = _scene.ScreenSize;
        var hand = Hand().GetComponent<RectTransform>()!.GetScreenRect(screen);
        Assert.True(hand.X >= 0 && hand.Y >= 0 && hand.X + hand.Width <= width + 0.5f && hand.Y + hand.Height <= height + 0.5f, $"{width}x{height}: the hand at {hand}");
        var button = _scene.FindAll<UpgradeButton>().First(b => b.IsAffordable).GetComponent<RectTransform>()!.GetScreenRect(screen);
        var tip = new Vector2(hand.X + (hand.Width * 0.35f), hand.Y - (hand.Height * 0.12f));
        Assert.True(button.Contains(tip), $"{width}x{height}: the fingertip at {tip} is off the button at {button}");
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
            if (child == subject || !child.ActiveInHierarchy || moving.Contains(child.Name) || child.GetComponent<Image>() is { followWorld: true } || child.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            var other = rect.GetScreenRect(screen);
            var apart = other.X >= at.X + at.Width || at.X >= other.X + other.Width || other.Y >= at.Y + at.Height || at.Y >= other.Y + other.Height;
            Assert.True(apart, $"{width}x{height}: {subject.Name} at {at} covers {child.Name} at {other}");
        }
    }

    private void Start()
    {
        _scene = RestaurantScene.Load(_folder).Scene;
        Step(1);
    }

    private void Restart(bool keepSave)
    {
        SceneManager.UnloadAll();
        if (!keepSave)
        {
            File.Delete(Path.Combine(_folder, SaveManager.SaveFileName));
        }

        Start();
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _scene.Step(Frame);
        }
    }

    private SceneObject Hand() => _scene.FindFirst<Game.Common.UI.Elements.Hand>()?.SceneObject
        ?? _scene.FindObject("Hand")!;

    private Food AnyFood() => GameManager.Instance.foodDatabase[0];

    private List<Food> BoardFoods(string id) =>
        _scene.FindAll<Food>().Where(f => f.identifier == id && f.IsInPlay && !f.isMoving && f.onCounterTop is null).ToList();

    private List<Slot> BoardSlots() =>
        _scene.FindAll<MergeBoard>().Single().SceneObject.GetComponentsInChildren<Slot>();

    /// <summary>A food of the database put into the slot as the spawner puts one, announced as a spawn.</summary>
    private Food Put(string id, Slot slot)
    {
        foreach (var other in BoardFoods(id).Concat(slot.Foods).ToList())
        {
            if (slot.Foods.Contains(other))
            {
                _scene.Destroy(other.SceneObject);
            }
        }

        Step(1);
        var food = _scene.Instantiate(GameManager.GetFood(id)!, slot.Transform.Position, Quaternion.Identity);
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
        Assert.True(camera.WorldToScreenPoint(to, _scene.ScreenSize, out var there));
        _scene.Input.Press(0, from);
        Step(1);
        _scene.Input.Move(0, there);
        Step(3);
        _scene.Input.Release(0);
        Step(1);
    }
}
