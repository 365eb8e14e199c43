using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Common;
using Game.Tests.Selling;
using Game.Transporting;

namespace Game.Tests.Transporting;

/// <summary>
/// The player takes a reserved food off the counter while its waiter walks to it. The waiter must not stay
/// at the empty place for good: at the end of its walk it lets go of the job and of the food, so any
/// waiter may take the food once it lies on the counter again.
/// </summary>
public sealed class LostFoodTests : IDisposable
{
    private static readonly Vector3 WaitSpot = new(4, 0, 0);
    private static readonly Vector3 CounterSpot = new(4, 0, 2);
    private static readonly Vector3 OtherCounterSpot = new(9, 0, 2);
    private static readonly Vector3 BoardSpot = new(-3, 0, 4);

    private readonly ServingFixture _f = new();

    public void Dispose() => _f.Dispose();

    // As the finger-down handler does with a counter food.
    private static void Lift(Food food)
    {
        food.StartMoving();
        food.Unregister();
    }

    // As the finger-up handler does for a food let go over a counter place it touched.
    private static void DropOnCounter(Food food, CountertopTrigger place)
    {
        food.Transform.Position = place.Transform.Position;
        food.Register(place);
        food.DeliverySuccess();
        food.LayOnCounter();
        food.StopMoving();
        Hold(food);
    }

    // This fixture has no counter top or board to rest on: a food let go stays where it was put.
    private static void Hold(Food food)
    {
        var body = food.GetComponent<Rigidbody>()!;
        body.useGravity = false;
        body.velocity = Vector3.Zero;
    }

    [Theory]
    [InlineData("left on the board")]
    [InlineData("held in a finger over its place")]
    [InlineData("put on another counter place")]
    public void TheWaiterGivesUpAtTheEndOfItsWalkAndASecondWaiterTakesTheFood(string where)
    {
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;
        var line = _f.AddLine(Vector3.Zero, targetClients: 1, minDelay: 30, maxDelay: 30);
        var first = _f.AddWaiter(WaitSpot);
        var second = _f.AddWaiter(new Vector3(8, 0, 0));
        var place = _f.AddCounterPlace(CounterSpot);
        var other = _f.AddCounterPlace(OtherCounterSpot);
        var food = _f.PutOnCounter(_f.Burger, place);
        _f.Step();
        var client = line.clients[0];
        Assert.Same(food, first.FoundFood);
        Assert.Null(second.TargetQueue);
        var reserved = _f.Seconds;

        Lift(food);
        switch (where)
        {
            case "left on the board":
                food.Transform.Position = BoardSpot;
                food.StopMoving();
                Hold(food);
                break;
            case "held in a finger over its place":
                food.Transform.Position = CounterSpot;
                break;
            case "put on another counter place":
                DropOnCounter(food, other);
                break;
        }

        var everTaken = false;
        Assert.True(_f.StepUntil(
            () =>
            {
                everTaken |= food.Transform.Parent is not null;
                return first.TargetQueue is null;
            },
            maxSeconds: 2));
        var gaveUp = _f.Seconds;

        // Never out of the finger, never from a place it was not walked to; only once the walk was over.
        Assert.False(everTaken);
        Assert.InRange(gaveUp - reserved, 1f - 1e-3f, 1f + (3 * ServingFixture.Frame));
        Assert.True(Vector3.Distance(CounterSpot, first.Transform.Position) < 0.1f);

        Assert.Null(first.FoundFood);
        // Lying on the counter it is free at once: the other waiter, stepping later in the same frame, took
        // the line and the food. Elsewhere both wait.
        var onCounter = where == "put on another counter place";
        Assert.Equal(onCounter, food.HasWaiter);
        Assert.Equal(onCounter, line.HasWaiter);
        Assert.Equal(onCounter, client.BeingServedNow);
        Assert.Equal(onCounter ? food : null, second.FoundFood);
        Assert.True(_f.Scene.Log.Contains("left the counter", LogLevel.Info));
        Assert.Equal(where == "held in a finger over its place", food.isMoving);

        // The first waiter is called away; the food is free, so the other one takes it.
        first.Enabled = false;
        if (!onCounter)
        {
            _f.Step(3);
            Assert.Null(second.TargetQueue);
            DropOnCounter(food, where == "left on the board" ? place : other);
        }

        Assert.True(_f.StepUntil(() => second.FoundFood == food, maxSeconds: 0.5f));
        Assert.Same(line, second.TargetQueue);
        Assert.True(_f.StepUntil(() => client.HasBeenServed, maxSeconds: 4));
        Assert.Same(client.foodPlace, food.Transform.Parent);
        Assert.Equal(1f, _f.Cash);
        Assert.True(Vector3.Distance(WaitSpot, first.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void AFoodLiftedAndPutBackOnItsPlaceBeforeTheWaiterArrivesIsStillTakenByIt()
    {
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;
        var line = _f.AddLine(Vector3.Zero, targetClients: 1, minDelay: 30, maxDelay: 30);
        var waiter = _f.AddWaiter(WaitSpot);
        var place = _f.AddCounterPlace(CounterSpot);
        var food = _f.PutOnCounter(_f.Burger, place);
        _f.Step();
        var client = line.clients[0];

        Lift(food);
        _f.Step(5);
        DropOnCounter(food, place);

        Assert.True(_f.StepUntil(() => client.HasBeenServed, maxSeconds: 4));
        Assert.Same(client.foodPlace, food.Transform.Parent);
        Assert.False(_f.Scene.Log.Contains("gave up", LogLevel.Info));
        Assert.Null(waiter.TargetQueue);
    }
}
