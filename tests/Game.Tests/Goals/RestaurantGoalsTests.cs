using Engine.Core;
using Game.Autoplay;
using Game.Goals;
using Game.Merging;
using Game.Tests.Reliability;
using Game.Tests.Restaurant;

namespace Game.Tests.Goals;

/// <summary>The restaurant's own goal table, and its goals through a restart.</summary>
public sealed class RestaurantGoalsTests : IDisposable
{
    private const float Frame = 1f / 60;

    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void EveryBoardIsOfferedAtLeastTenGoalsOfThreeKindsAllAboutFoodsItOrders()
    {
        var (scene, loaded) = RestaurantScene.Load(_folder.Path);
        scene.Step(Frame);
        var tracker = scene.FindFirst<GoalTracker>()!;
        var goals = tracker.table!.goals;
        foreach (var board in scene.FindAll<MergeBoard>(includeInactive: true))
        {
            var orders = board.canBeSpawnedOnThisBoard.Select(f => f.identifier).ToHashSet();
            var offered = goals.Where(g => g.kind is not (GoalKind.Serve or GoalKind.Make) || orders.Contains(g.food)).ToList();
            Assert.True(offered.Count >= 10, $"{board.SceneObject.Name}: {offered.Count} goals");
            // Not only the earn and buy goals every board is offered: most are about what this board makes.
            var aboutItsFoods = offered.Count(g => g.kind is GoalKind.Serve or GoalKind.Make);
            Assert.True(aboutItsFoods >= 6, $"{board.SceneObject.Name}: {aboutItsFoods} goals about its foods");
            Assert.All(board.canBeSpawnedOnThisBoard, f => Assert.Contains(offered, g => g.kind == GoalKind.Serve && g.food == f.identifier));
            Assert.True(offered.Select(g => g.kind).Distinct().Count() >= 3, $"{board.SceneObject.Name}: kinds {string.Join(", ", offered.Select(g => g.kind).Distinct())}");
        }

        // A goal about a food no board orders would never be offered at all.
        var ordered = scene.FindAll<MergeBoard>(includeInactive: true).SelectMany(b => b.canBeSpawnedOnThisBoard).Select(f => f.identifier).ToHashSet();
        Assert.All(goals.Where(g => g.kind is GoalKind.Serve or GoalKind.Make), g => Assert.Contains(g.food, ordered));
        Assert.Equal(GoalTracker.SHOWN, tracker.Shown.Count);
        Assert.True(loaded.TryGet("goalTable", out _));
    }

    // At the small board's last kitchen level the next purchase brings the medium board, which orders bread
    // but no dough: a goal about dough would vanish unfinished, so it waits; one level lower it is offered.
    [Theory]
    [InlineData(2, "serve-bread earn-1")]
    [InlineData(1, "serve-dough serve-bread earn-1")]
    public void AFoodGoalIsNotOfferedWhenTheNextKitchenLevelLeavesItsFood(int kitchen, string shown)
    {
        var (scene, _) = RestaurantScene.Load(_folder.Path);
        var tracker = scene.FindFirst<GoalTracker>()!;
        tracker.table!.goals.Clear();
        tracker.table.goals.AddRange([
            new GoalEntry { id = "serve-dough", kind = GoalKind.Serve, food = "dough", amount = 5 },
            new GoalEntry { id = "serve-bread", kind = GoalKind.Serve, food = "bread", amount = 5 },
            new GoalEntry { id = "earn-1", kind = GoalKind.Earn, amount = 1 },
        ]);
        GameManager.Instance.productionUpgrade.CurrentLevel = kitchen;
        scene.Step(Frame);

        Assert.Equal("Small Board", GameManager.Instance.AssignedBoard!.SceneObject.Name);
        Assert.Equal(shown, string.Join(" ", tracker.Shown.Select(g => g.id)));
    }

    // The kitchen helper's goals: hiring it only until it is hired, then quicker levels one at a time (never two
    // goals about it at once), and none once its table is used up.
    [Theory]
    [InlineData(0, "hire-helper earn-1")]
    [InlineData(1, "speed-helper earn-1")]
    [InlineData(-1, "earn-1")]
    public void TheHelperIsOfferedAsAGoalForLevelsStillToBuy(int level, string shown)
    {
        var (scene, _) = RestaurantScene.Load(_folder.Path);
        var helper = scene.FindFirst<KitchenHelper>()!.helperUpgrade;
        helper.CurrentLevel = level >= 0 ? level : helper.data.entries.Count - 1;
        var tracker = TrackOnly(scene, HelperGoals());
        scene.Step(Frame);

        Assert.Equal(shown, string.Join(" ", tracker.Shown.Select(g => g.id)));
    }

    // Bought at its own button while the goal is on show: the purchase counts, as the others' do.
    [Fact]
    public void AHelperLevelBoughtAtItsButtonReachesTheHelperGoal()
    {
        var (scene, _) = RestaurantScene.Load(_folder.Path);
        var tracker = TrackOnly(scene, HelperGoals());
        var paid = new List<string>();
        GameManager.Instance.Events.GoalCompleted += (goal, _) => paid.Add(goal.id);
        scene.Step(Frame);
        var button = scene.FindFirst<Game.UI.HelperUpgradeButton>()!;

        foreach (var expected in new[] { "hire-helper", "speed-helper" })
        {
            Game.Common.Economy.Instance!.cash.SetValue(button.Offered.Price);
            button.OnPressed();
            for (var i = 0; i < 30 && !paid.Contains(expected); i++)
            {
                Game.Common.Data.Saving.SaveManager.WaitUntilWritten(TimeSpan.FromSeconds(5));
                scene.Step(Frame);
            }

            Assert.Contains(expected, paid);
        }

        Assert.Equal("Speed up the helper ×2", GoalText.Describe(HelperGoals()[2]));
        Assert.Equal(["speed-helper-2", "earn-1"], tracker.Shown.Select(g => g.id));
    }

    private static GoalEntry[] HelperGoals() =>
    [
        new GoalEntry { id = "hire-helper", kind = GoalKind.Buy, upgrade = "helper", below = 1, amount = 1 },
        new GoalEntry { id = "speed-helper", kind = GoalKind.Buy, upgrade = "helper", amount = 1 },
        new GoalEntry { id = "speed-helper-2", kind = GoalKind.Buy, upgrade = "helper", amount = 2 },
        new GoalEntry { id = "earn-1", kind = GoalKind.Earn, amount = 1_000_000 },
    ];

    // The restaurant's tracker with only these goals, before its first frame.
    private static GoalTracker TrackOnly(Scene scene, GoalEntry[] goals)
    {
        var tracker = scene.FindFirst<GoalTracker>()!;
        tracker.table!.goals.Clear();
        tracker.table.goals.AddRange(goals);
        return tracker;
    }

    [Fact]
    public void TheGoalsOnShowAndTheirProgressAreTheSameAfterARestart()
    {
        var (scene, _) = RestaurantScene.LoadBusy(_folder.Path, seed: 5);
        var player = new Autoplayer(scene);
        var tracker = scene.FindFirst<GoalTracker>()!;
        for (var i = 0; i < 7_200; i++)
        {
            player.Tick();
            scene.Step(Frame);
        }

        Assert.True(tracker.Completed >= 3, $"{tracker.Completed} goals reached in two minutes of autoplay");
        scene.SetPaused(true);
        var before = tracker.Shown.Select(g => (g.id, tracker.Progress(g))).ToList();
        Assert.Contains(before, g => g.Item2 > 0);
        SceneManager.UnloadAll();

        var (again, _) = RestaurantScene.LoadBusy(_folder.Path, seed: 6);
        again.Step(Frame);
        var restarted = again.FindFirst<GoalTracker>()!;
        Assert.Equal(before, restarted.Shown.Select(g => (g.id, restarted.Progress(g))).ToList());
    }
}
