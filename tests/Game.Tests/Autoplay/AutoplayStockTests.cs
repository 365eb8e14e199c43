using Engine.Core;
using Game.Autoplay;
using Game.Tests.Restaurant;

namespace Game.Tests.Autoplay;

/// <summary>The autoplayer keeps the counter stocked with what the line orders when the kitchen has food to spare.</summary>
public sealed class AutoplayStockTests : IDisposable
{
    private readonly string _saves = Directory.CreateTempSubdirectory("bc-stock-").FullName;

    public AutoplayStockTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_saves, recursive: true);
    }

    // Customers who order only dough are served faster than the one waiter can carry, so food is to
    // spare: beside the food for the customer at the head, one more lies ready for the next.
    [Theory]
    [InlineData(AutoplayPace.Fast)]
    [InlineData(AutoplayPace.Human)]
    public void WithFoodToSpareTheCounterHoldsTheNextOrderBeforeItIsSeen(AutoplayPace pace)
    {
        var (scene, _) = RestaurantScene.LoadBusy(_saves, seed: 3);
        var manager = GameManager.Instance;
        var dough = manager.foodDatabase[0];
        var menu = manager.boardAssignments[0].board!.canBeSpawnedOnThisBoard;
        menu.Clear();
        menu.Add(dough);
        // Goals' rewards would buy a second waiter early, and then no food is to spare.
        scene.FindFirst<Game.Goals.GoalTracker>()!.table!.goals.Clear();
        // A waiter quicker than the shipped one carries what the kitchen makes, so the spare food goes to the
        // counter rather than filling the board until something must be thrown away.
        Assert.Single(scene.FindAll<Game.Transporting.WaiterAI>()).waiterSpeedInSeconds = 1;
        var player = new Autoplayer(scene, pace: pace, seed: 3);
        var places = scene.FindAll<Game.Transporting.CountertopTrigger>();

        // Counted as the player sees them: the head's food lies there until its waiter has walked to it.
        var most = 0;
        for (var frame = 0; frame < 3 * 60 * 60; frame++)
        {
            player.Tick();
            scene.Step(1f / 60);
            most = Math.Max(most, places.Count(p => p.currentFood.IsPresent()));
            Assert.All(manager.counterTopFood, f => Assert.Equal(dough.identifier, f.identifier));
        }

        Assert.True(player.Deliveries > 10, $"{player.Deliveries} deliveries");
        Assert.True(most >= 2, $"at most {most} foods on the counter");
        Assert.Equal(0, player.Binned);
    }
}
