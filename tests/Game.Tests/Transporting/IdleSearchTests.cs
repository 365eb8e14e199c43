/*
 * Checks that a waiter's search for work does not hold on to an earlier "nothing found" once the
 * scene has changed, even within one frame. Each case of the theory sets up a line and a counter
 * with one thing missing, steps a frame in which both waiters stay idle, and hands the missing
 * change to the FrameChange for the next frame. CheckedWorkSearch then compares the manager's
 * search with a plain walk over lines and counter.
 */
using System.Numerics;
using Engine.Physics;
using Game.Tests.Selling;
using Game.Transporting;

namespace Game.Tests.Transporting;

/// <summary>
/// Two idle waiters with a change made between their turns in one frame: the first finds nothing, and
/// the second must find what the change made possible.
/// </summary>
public sealed class IdleSearchTests : IDisposable
{
    private static readonly Vector3 CounterSpot = new(4, 0, 2);

    private readonly ServingFixture _f = new();
    private readonly CountertopTrigger _place;
    private readonly WaiterAI _first;
    private readonly FrameChange _between;
    private readonly WaiterAI _second;

    public IdleSearchTests()
    {
        // Patience of 1000 seconds keeps customers from leaving by themselves, which would be a
        // second change.
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;
        _place = _f.AddCounterPlace(CounterSpot);
        _first = _f.AddWaiter(new Vector3(4, 0, 0));
        // Has to be created between the two waiters, because objects take their turns in the order
        // they were made.
        _between = _f.Scene.CreateObject("Change").AddComponent<FrameChange>();
        _second = _f.AddWaiter(new Vector3(6, 0, 0));
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("food put on the counter")]
    [InlineData("drag let go on the counter")]
    [InlineData("food named")]
    [InlineData("first customer joins the line")]
    [InlineData("head walks away")]
    [InlineData("head served")]
    [InlineData("line let go by its waiter")]
    [InlineData("waiter gives up a food moved on the counter")]
    public void TheSecondIdleWaiterOfTheFrameTakesTheJobTheChangeMade(string change)
    {
        // In these two cases the head wants soup and hides a second customer who wants the burger.
        // The orders are switched after the first step, once the head has made its choice.
        _f.OrdersOnly(change is "head walks away" or "head served" ? _f.Soup : _f.Burger);
        // The delay of 0.1 lets the second customer arrive within the 0.2 seconds stepped below.
        // An inactive line stays empty until the change calls SpawnClient.
        var line = _f.AddLine(Vector3.Zero, targetClients: 2, minDelay: 0.1f, maxDelay: 0.1f, active: change != "first customer joins the line");
        _f.Step();
        _f.OrdersOnly(_f.Burger);
        _f.StepSeconds(0.2f);
        var burger = change == "food put on the counter" ? null : _f.PutOnCounter(_f.Burger, _place);
        var absent = _f.AddWaiter(new Vector3(8, 0, 0));
        // Disabled, so it takes no turns of its own; the cases call it directly when they need a
        // third waiter holding a line or a food.
        absent.Enabled = false;
        switch (change)
        {
            case "drag let go on the counter":
                burger!.isMoving = true;
                break;
            case "food named":
                burger!.identifier = "";
                burger.foodName = "burger";
                break;
            case "line let go by its waiter":
                // A line that has a waiter is skipped by the search, although its order lies
                // ready.
                line.Assign(absent);
                break;
            case "waiter gives up a food moved on the counter":
                // Reserved, then moved by the player to a place away from the end of the waiter's walk.
                absent.ProcessAI();
                Assert.Same(burger, absent.FoundFood);
                burger!.StartMoving();
                burger.Unregister();
                var other = _f.AddCounterPlace(new Vector3(12, 0, 2));
                burger.Register(other);
                burger.LayOnCounter();
                burger.StopMoving();
                // Nothing here holds the food up, so with gravity on it would fall from its new
                // place.
                burger.GetComponent<Rigidbody>()!.useGravity = false;
                // The walk lasts one second, so it is over by now, but the disabled waiter has not
                // noticed. Its next ProcessAI finds the food gone from the place and gives it up.
                _f.StepSeconds(1.1f);
                break;
        }

        _f.Step();
        // Proves the starting point: before the change there is no job for either waiter.
        Assert.Null(_first.TargetQueue);
        Assert.Null(_second.TargetQueue);

        // The action is only stored here. Values such as line.clients[0] are read when it runs, in
        // the middle of the next step.
        _between.next = change switch
        {
            "food put on the counter" => () => burger = _f.PutOnCounter(_f.Burger, _place),
            "drag let go on the counter" => () => burger!.StopMoving(),
            "food named" => () => burger!.CreateIdentifierFromName(),
            "first customer joins the line" => line.SpawnClient,
            "head walks away" => () => line.InfoClientWalkingAway(line.clients[0]),
            "head served" => () => line.Serve(absent, _f.Scene.Instantiate(_f.Soup, Vector3.Zero, Quaternion.Identity).Transform),
            "line let go by its waiter" => () => line.Release(absent),
            "waiter gives up a food moved on the counter" => absent.ProcessAI,
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        _f.Step();

        // The first waiter had its turn before the change, so the job is left for the second.
        Assert.Null(_first.TargetQueue);
        Assert.Same(line, _second.TargetQueue);
        Assert.Same(burger, _second.FoundFood);
        Assert.True(CheckedWorkSearch.Agrees(_f.Manager, out _));
    }

    [Fact]
    public void WithNothingTheyCanServeBothIdleWaitersStayIdle()
    {
        _f.OrdersOnly(_f.Soup);
        _f.AddLine(Vector3.Zero, targetClients: 1);
        var burger = _f.PutOnCounter(_f.Burger, _place);
        _f.Step(3);

        _f.Step();

        Assert.True(CheckedWorkSearch.Agrees(_f.Manager, out var found));
        // Agreement alone would also hold if both searches found a job, so the empty result is
        // checked separately.
        Assert.False(found);
        Assert.Null(_first.TargetQueue);
        Assert.Null(_second.TargetQueue);
        Assert.False(burger.HasWaiter);
        Assert.Equal("Idle", _second.cAnimator!.LastTrigger);
    }

    // A field set from outside the game code, between two direct calls in one frame.
    [Fact]
    public void ADirectCallAfterAFieldIsSetSearchesAgainInTheSameFrame()
    {
        _f.AddLine(Vector3.Zero, targetClients: 1);
        var burger = _f.PutOnCounter(_f.Burger, _place);
        burger.isMoving = true;
        _f.Step(3);
        _first.ProcessAI();
        Assert.Null(_first.TargetQueue);

        // Unlike StopMoving, a plain assignment runs no game code that could announce the change,
        // so the second search has to notice the value itself. No step lies between the two
        // ProcessAI calls.
        burger.isMoving = false;
        _second.ProcessAI();

        Assert.NotNull(_second.TargetQueue);
        Assert.Same(burger, _second.FoundFood);
    }
}
