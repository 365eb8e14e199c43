using Engine.Core;
using Game.Autoplay;
using Game.Common;
using Game.Transporting;

namespace Game.Tests.Restaurant;

/// <summary>
/// The real restaurant with its one waiter: the player snatches the food the waiter is walking to and drops
/// it on the board. The waiter must let go of the job, and the restaurant must go on earning.
/// </summary>
public sealed class LostFoodInRestaurantTests : IDisposable
{
    private const float Frame = 1f / 60;
    private const int PlayerFinger = 5;

    private readonly string _saves = Directory.CreateTempSubdirectory("bc-lost-food-").FullName;

    public LostFoodInRestaurantTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_saves, recursive: true);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void AFoodSnatchedFromAWalkingWaiterOntoTheBoardDoesNotStopTheRestaurant(int seed)
    {
        var (scene, _) = RestaurantScene.Load(_saves, seed);
        var manager = GameManager.Instance;
        var player = new Autoplayer(scene);
        var summary = new HeadlessSummary(scene);
        var waiter = Assert.Single(scene.FindAll<WaiterAI>());

        // Autoplay until the waiter has just set off for a food, with no drag going on.
        Food? food = null;
        for (var i = 0; i < 120 * 60 && food is null; i++)
        {
            player.Tick();
            scene.Step(Frame);
            summary.Observe();
            if (waiter.FoundFood is { } f && waiter.foodInHand is null && manager.MovedFood is null
                && f.onCounterTop is not null && waiter.Transform.Position != f.Transform.Position)
            {
                food = f;
            }
        }

        Assert.NotNull(food);
        var camera = scene.MainCamera!;
        Assert.True(camera.WorldToScreenPoint(food.Transform.Position, scene.ScreenSize, out var from));
        var slot = manager.AssignedBoard!.slots.First(s => !s.HasFood);
        Assert.True(camera.WorldToScreenPoint(slot.Transform.Position, scene.ScreenSize, out var to));

        scene.Input.Press(PlayerFinger, from);
        scene.Step(Frame);
        Assert.Same(food, manager.MovedFood);
        scene.Input.Move(PlayerFinger, to);
        scene.Step(Frame);
        scene.Step(Frame);
        scene.Input.Release(PlayerFinger, to);
        scene.Step(Frame);
        Assert.Null(manager.MovedFood);
        Assert.Contains(food, slot.Foods);

        // The waiter notices once its walk ends where the food was, so it gives up within one walk.
        var steps = 0;
        var walk = (int)MathF.Ceiling((waiter.waiterSpeedInSeconds + 0.5f) / Frame);
        while (waiter.TargetQueue is not null && steps++ < walk)
        {
            scene.Step(Frame);
        }

        Assert.Null(waiter.TargetQueue);
        Assert.Null(waiter.FoundFood);
        Assert.False(food.HasWaiter);
        Assert.Null(food.Transform.Parent);
        Assert.DoesNotContain(manager.queues, line => line.HasWaiter);

        // Playing on, customers are served again.
        var servedBefore = summary.Served;
        for (var i = 0; i < 60 * 60; i++)
        {
            player.Tick();
            scene.Step(Frame);
            summary.Observe();
        }

        Assert.True(summary.Served > servedBefore, $"nobody was served after the food was snatched: {summary.Line()}");
        Assert.Empty(scene.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }
}
