/*
 * Follows waiters through their jobs: reserving a line and a food, walking to the counter,
 * pausing, carrying, serving and walking home. Tests set orders and patience on the fixture before
 * the customers concerned appear, step once so that the job is reserved, and then use StepUntil to
 * catch the moment a stage ends. Later tests disturb the job with lost patience, a destroyed food
 * or an empty line, and check that line, customer and food are all let go properly. The cash shows
 * who paid, and for which order.
 */
using System.Numerics;
using Engine.Core;
using Game.Common;
using Game.Selling;
using Game.Tests.Selling;

namespace Game.Tests.Transporting;

public sealed class WaiterTests : IDisposable
{
    private const float Frame = ServingFixture.Frame;
    private static readonly Vector3 WaitSpot = new(4, 0, 0);
    private static readonly Vector3 CounterSpot = new(4, 0, 2);

    private readonly ServingFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AFullJobWalksPausesCarriesServesAndWalksBackTheCustomerPaysPriceTimesIncomeOnce()
    {
        _f.SetIncome(2f);
        // Set before the first step, in which the customer appears and picks its order.
        _f.OrdersOnly(_f.Cake);
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;
        // With 30 seconds between customers nobody follows the first one during the test, so all
        // the cash comes from a single sale.
        var line = _f.AddLine(Vector3.Zero, targetClients: 1, minDelay: 30, maxDelay: 30);
        var waiter = _f.AddWaiter(WaitSpot);
        var place = _f.AddCounterPlace(CounterSpot);
        var cake = _f.PutOnCounter(_f.Cake, place);

        // One step is enough for both: the line was made before the waiter, so its customer is
        // there when the waiter searches in the same frame.
        _f.Step();
        var client = line.clients[0];
        Assert.Same(line, waiter.TargetQueue);
        Assert.Same(cake, waiter.FoundFood);
        Assert.True(line.HasWaiter);
        Assert.True(cake.HasWaiter);
        // A reserved food leaves the manager's list at once, although it still lies on its place,
        // so no other waiter can find it.
        Assert.DoesNotContain(cake, _f.Manager.counterTopFood);
        Assert.True(client.BeingServedNow);
        Assert.Equal("Move", waiter.cAnimator!.LastTrigger);
        var reserved = _f.Seconds;

        // The food becoming a child of the waiter marks the moment it is taken.
        Assert.True(_f.StepUntil(() => cake.Transform.Parent == waiter.Transform, maxSeconds: 1.1f));
        var taken = _f.Seconds;
        // Only the upper limit is firm: the walk lasts one second, but the food is taken as soon
        // as the waiter is within offsetFromFood of it.
        Assert.InRange(taken - reserved, 0f, 1f + Frame);
        Assert.True(Vector3.Distance(waiter.Transform.Position, CounterSpot) < waiter.offsetFromFood + 0.1f);
        Assert.Equal("TakeFood", waiter.cAnimator.LastTrigger);
        Assert.Null(place.currentFood);
        Assert.Null(cake.onCounterTop);

        Assert.True(_f.StepUntil(() => client.foodIsGoing, maxSeconds: 1));
        var setOff = _f.Seconds;
        // The waiter pauses 0.6 seconds with the food before it sets off. The small tolerance
        // covers rounding in the summed time, the two frames the steps in which a stage can end.
        Assert.InRange(setOff - taken, 0.6f - 1e-3f, 0.6f + (2 * Frame));
        Assert.Equal("MoveFood", waiter.cAnimator.LastTrigger);

        Assert.True(_f.StepUntil(() => client.HasBeenServed, maxSeconds: 1.5f));
        var served = _f.Seconds;
        // Carrying the food to the line takes one second again.
        Assert.InRange(served - setOff, 1f, 1f + (2 * Frame));
        // The cake's price of 12 times the income factor of 2.
        Assert.Equal(24f, _f.Cash);
        Assert.Null(waiter.TargetQueue);
        Assert.Null(waiter.foodInHand);
        Assert.False(line.HasWaiter);
        Assert.Same(client.foodPlace, cake.Transform.Parent);
        Assert.Equal("Idle", waiter.cAnimator.LastTrigger);

        // The walk home takes one second, plus a frame to finish.
        _f.StepSeconds(1f + Frame);
        Assert.True(Vector3.Distance(WaitSpot, waiter.Transform.Position) < 1e-3f);
        // A dot product near 1 means the same rotation as at the start, so the waiter also turns
        // back.
        Assert.True(Quaternion.Dot(Quaternion.Identity, waiter.Transform.Rotation) > 0.9999f);
        // Three more seconds would show a second payment for the same food.
        _f.StepSeconds(3);
        Assert.Equal(24f, _f.Cash);
    }

    [Fact]
    public void AWaiterTurnsTowardAHigherFoodAndItsLineWithoutLeaning()
    {
        _f.OrdersOnly(_f.Cake);
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;
        var line = _f.AddLine(new Vector3(0, 0, 0), targetClients: 1, minDelay: 30, maxDelay: 30);
        var waiter = _f.AddWaiter(WaitSpot);
        // The place is 1.2 higher than the waiter, so turning straight at it would tilt the waiter
        // backward.
        var place = _f.AddCounterPlace(new Vector3(4, 1.2f, 2));
        _f.PutOnCounter(_f.Cake, place);

        _f.Step();
        AssertUprightFacing(waiter.Transform, place.Transform.Position);

        // The second turn happens when the waiter sets off for the line, which is when foodIsGoing
        // is set.
        Assert.True(_f.StepUntil(() => line.clients[0].foodIsGoing, maxSeconds: 3));
        AssertUprightFacing(waiter.Transform, line.Transform.Position);
    }

    /// <summary>
    /// Checks that the body stands upright and faces the target seen from above. The target must
    /// not be straight above or below, since the flat direction would then have no length to
    /// normalize.
    /// </summary>
    private static void AssertUprightFacing(Engine.Core.Transform transform, Vector3 target)
    {
        var up = Vector3.Transform(Vector3.UnitY, transform.Rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, transform.Rotation);
        // Height is dropped: from (4, 0, 0) toward (4, 1.2, 2) the flat direction is (0, 0, 1).
        var flat = Vector3.Normalize(new Vector3(target.X - transform.Position.X, 0, target.Z - transform.Position.Z));
        // A limit of 0.9999 allows a lean of about 0.8 degrees.
        Assert.True(Vector3.Dot(up, Vector3.UnitY) > 0.9999f, $"leaning: up is {up}");
        Assert.True(Vector3.Dot(forward, flat) > 0.9999f, $"facing {forward}, not {flat}");
    }

    [Fact]
    public void TwoWaitersTakeTwoLinesEachTheFirstLineWhoseOrderLiesFreeOnTheCounter()
    {
        var first = _f.AddLine(Vector3.Zero, targetClients: 1, minDelay: 30, maxDelay: 30);
        // Starts inactive so that its customer appears only after the orders are switched to soup;
        // the first line's customer has picked the burger by then.
        var second = _f.AddLine(new Vector3(-3, 0, 0), targetClients: 1, minDelay: 30, maxDelay: 30, active: false);
        var burgerPlace = _f.AddCounterPlace(CounterSpot);
        var soupPlace = _f.AddCounterPlace(new Vector3(5, 0, 2));
        var w1 = _f.AddWaiter(WaitSpot);
        var w2 = _f.AddWaiter(new Vector3(6, 0, 0));
        // The waiters are held back until both customers and both foods are there, so that they
        // choose from the full picture in one frame.
        w1.Enabled = w2.Enabled = false;
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;

        _f.OrdersOnly(_f.Burger);
        _f.Step();
        _f.OrdersOnly(_f.Soup);
        second.SceneObject.SetActive(true);
        _f.Step();
        // Soup first in the registry: the first waiter still takes the first line, which wants a burger.
        var soup = _f.PutOnCounter(_f.Soup, soupPlace);
        var burger = _f.PutOnCounter(_f.Burger, burgerPlace);
        w1.Enabled = w2.Enabled = true;

        _f.Step();

        // The order of the lines decides, not the order of the foods on the counter.
        Assert.Same(first, w1.TargetQueue);
        Assert.Same(burger, w1.FoundFood);
        Assert.Same(second, w2.TargetQueue);
        Assert.Same(soup, w2.FoundFood);
        var firstClient = first.clients[0];
        var secondClient = second.clients[0];
        Assert.True(_f.StepUntil(() => firstClient.HasBeenServed && secondClient.HasBeenServed, maxSeconds: 4));
        Assert.Same(firstClient.foodPlace, burger.Transform.Parent);
        Assert.Same(secondClient.foodPlace, soup.Transform.Parent);
        // A burger at 1 and a soup at 5, each paid once.
        Assert.Equal(1f + 5f, _f.Cash);
    }

    [Fact]
    public void ALineBoundToOneWaiterIsSkippedByTheOthers()
    {
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;
        var line = _f.AddLine(Vector3.Zero, targetClients: 1, minDelay: 30, maxDelay: 30);
        var w1 = _f.AddWaiter(WaitSpot);
        var w2 = _f.AddWaiter(new Vector3(6, 0, 0));
        var a = _f.PutOnCounter(_f.Burger, _f.AddCounterPlace(CounterSpot));
        // A second burger that fits the order, so only the line's existing waiter can keep the
        // other one idle.
        var b = _f.PutOnCounter(_f.Burger, _f.AddCounterPlace(new Vector3(5, 0, 2)));

        _f.Step(10);

        Assert.Same(line, w1.TargetQueue);
        Assert.Same(a, w1.FoundFood);
        Assert.Null(w2.TargetQueue);
        Assert.False(b.HasWaiter);
        Assert.Contains(b, _f.Manager.counterTopFood);
        // Compared exactly: an idle waiter must not move even a little.
        Assert.Equal(new Vector3(6, 0, 0), w2.Transform.Position);
        Assert.Equal("Idle", w2.cAnimator!.LastTrigger);
    }

    [Theory]
    [InlineData("dragged")]
    [InlineData("other order")]
    public void AWaiterWithNothingToDoStaysWhereItIsAndIdles(string why)
    {
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;
        _f.AddLine(Vector3.Zero, targetClients: 1);
        var waiter = _f.AddWaiter(WaitSpot);
        // The two cases each break one condition: the right food is still being dragged, or a food
        // lies still but is not what the customer wants.
        var food = _f.PutOnCounter(why == "dragged" ? _f.Burger : _f.Soup, _f.AddCounterPlace(CounterSpot));
        food.isMoving = why == "dragged";

        _f.Step(30);

        Assert.Null(waiter.TargetQueue);
        Assert.False(food.HasWaiter);
        Assert.Equal(WaitSpot, waiter.Transform.Position);
        Assert.Equal("Idle", waiter.cAnimator!.LastTrigger);
    }

    [Fact]
    public void PatienceRunningOutWhileTheFoodIsOnTheWayTheCustomerWaitsAngryIsServedAndPays()
    {
        _f.SetIncome(3f);
        _f.OrdersOnly(_f.Soup);
        // The 1.2 seconds are chosen to end during the carry: the waiter sets off within about 1.1
        // seconds and then needs another second to arrive.
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1.2f;
        var line = _f.AddLine(Vector3.Zero, targetClients: 1, minDelay: 30, maxDelay: 30);
        _f.AddWaiter(WaitSpot);
        _f.PutOnCounter(_f.Soup, _f.AddCounterPlace(CounterSpot));
        _f.Step();
        var client = line.clients[0];

        Assert.True(_f.StepUntil(() => client.foodIsGoing, maxSeconds: 1.1f));
        Assert.True(_f.StepUntil(() => client.AngryTimeLeft <= 0, maxSeconds: 1));
        var frozen = client.Transform.Position;
        _f.Step(10);

        Assert.False(client.HasBeenServed);
        // With the food on its way the customer stays at the head of the line and keeps its order,
        // although its patience is used up.
        Assert.Same(client, line.GetCurrentClient());
        Assert.Equal("soup", client.GetRequestedFood());
        Assert.Equal("angry", ServingFixture.Face(client)!.id);
        Assert.True(client.foodIconObject!.ActiveSelf);

        Assert.True(_f.StepUntil(() => client.HasBeenServed, maxSeconds: 1));
        // The soup's price of 5 times the income factor of 3; being angry does not change the
        // payment.
        Assert.Equal(15f, _f.Cash);
        // Being served and being completed are two moments. The face stays angry between them and
        // turns happy only at the second.
        while (!client.HasBeenCompleted)
        {
            Assert.Equal("angry", ServingFixture.Face(client)!.id);
            _f.Step();
        }

        Assert.Equal("happy", ServingFixture.Face(client)!.id);
        // The customer stood still while it waited, so a different position shows it has moved on.
        Assert.NotEqual(frozen, client.Transform.Position);
        _f.StepSeconds(3);
        Assert.Equal(15f, _f.Cash);
    }

    [Fact]
    public void PatienceRunningOutBeforeTheWaiterSetsOffTheCustomerLeavesAndTheNextOnePaysForItsOwnOrder()
    {
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1f;
        var line = _f.AddLine(Vector3.Zero, targetClients: 2, minDelay: 0.1f, maxDelay: 0.1f);
        var waiter = _f.AddWaiter(WaitSpot);
        // Far away: the waiter sets off only after the first customer gave up.
        var burger = _f.PutOnCounter(_f.Burger, _f.AddCounterPlace(new Vector3(4, 0, 20)));
        _f.Step();
        var first = line.clients[0];
        // The first customer already wants the burger; from here on new ones order cake, so the
        // two can be told apart by what they pay.
        _f.OrdersOnly(_f.Cake);
        _f.StepSeconds(0.2f);
        var second = line.clients[1];
        Assert.Equal("cake", second.GetRequestedFood());

        Assert.True(_f.StepUntil(() => !line.clients.Contains(first), maxSeconds: 1.5f));
        // A customer who walks away gives up its order, which then reads NOT_ALLOWED.
        Assert.Equal(ClientAI.NOT_ALLOWED, first.GetRequestedFood());
        Assert.False(first.HasBeenServed);
        Assert.False(line.HasWaiter);
        // The line no longer counts as taken once the head has left, yet the waiter keeps it as
        // its target and brings the food to whoever is next.
        Assert.Same(line, waiter.TargetQueue);
        Assert.False(first.foodIsGoing);

        Assert.True(_f.StepUntil(() => second.HasBeenServed, maxSeconds: 3));
        Assert.True(second.foodIsGoing);
        Assert.Same(second.foodPlace, burger.Transform.Parent);
        // The second customer receives the burger but pays 12, the price of the cake it ordered:
        // payment follows the order, not the food.
        Assert.Equal(12f, _f.Cash);
        Assert.False(first.HasBeenServed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWaiterWhoseFoodIsDestroyedGivesUpReleasesTheLineAndWalksBack(bool inHand)
    {
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1.2f;
        var line = _f.AddLine(Vector3.Zero, targetClients: 1, minDelay: 0.5f, maxDelay: 0.5f);
        var waiter = _f.AddWaiter(WaitSpot);
        var place = _f.AddCounterPlace(CounterSpot);
        var food = _f.PutOnCounter(_f.Burger, place);
        _f.Step();
        var client = line.clients[0];
        // Only customers who appear later get this long patience; the present one keeps its 1.2
        // seconds.
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;
        if (inHand)
        {
            // Carrying, with the customer out of patience and waiting for it.
            Assert.True(_f.StepUntil(() => client.foodIsGoing && client.AngryTimeLeft <= 0, maxSeconds: 1.5f));
        }

        Assert.Same(line, waiter.TargetQueue);
        // Read before the food is destroyed. The check below that it differs from WaitSpot makes
        // sure there is a real way back to walk.
        var whereItGaveUp = waiter.Transform.Position;
        _f.Scene.Destroy(food.SceneObject);
        // Two steps leave room for the destruction itself and for the waiter's next turn.
        _f.Step(2);

        Assert.Null(waiter.TargetQueue);
        Assert.Null(waiter.FoundFood);
        Assert.Null(waiter.foodInHand);
        Assert.False(line.HasWaiter);
        Assert.False(client.BeingServedNow);
        // Both marks must be cleared. While foodIsGoing is set, running out of patience does not
        // make a customer leave, so it would wait for a food that no longer exists.
        Assert.False(client.foodIsGoing);
        Assert.Equal("Idle", waiter.cAnimator!.LastTrigger);
        Assert.True(_f.Scene.Log.Contains("gave up", LogLevel.Info));
        Assert.NotEqual(WaitSpot, whereItGaveUp);
        _f.StepSeconds(1f);
        Assert.True(Vector3.Distance(WaitSpot, waiter.Transform.Position) < 1e-3f);

        // Its patience counts again: out of it, the customer leaves angry and a new one comes.
        Assert.True(_f.StepUntil(() => client.GetRequestedFood() == ClientAI.NOT_ALLOWED, maxSeconds: 1.5f));
        Assert.True(_f.StepUntil(() => line.clients.Count == 1 && line.clients[0] != client, maxSeconds: 2));
        var next = line.clients[0];
        _f.PutOnCounter(_f.Burger, place);
        Assert.True(_f.StepUntil(() => next.HasBeenServed, maxSeconds: 3));
        // Only the second customer paid, 1 for its burger.
        Assert.Equal(1f, _f.Cash);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWaiterArrivingAtAnEmptyLinePutsTheFoodOnAFreeCounterPlaceOrRemovesIt(bool placeFree)
    {
        // The only customer gives up before the waiter sets off, and nobody takes its place.
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 0.3f;
        // The 30 seconds keep the line empty after its only customer has left.
        var line = _f.AddLine(Vector3.Zero, targetClients: 1, minDelay: 30, maxDelay: 30);
        var waiter = _f.AddWaiter(WaitSpot);
        var place = _f.AddCounterPlace(CounterSpot);
        var food = _f.PutOnCounter(_f.Burger, place);
        _f.Step();
        Assert.True(_f.StepUntil(() => food.Transform.Parent == waiter.Transform, maxSeconds: 1));
        // The place is free again as soon as the waiter has taken the burger, so a soup can block
        // it while the waiter is under way.
        var blocker = placeFree ? null : _f.PutOnCounter(_f.Soup, place);
        Assert.True(_f.StepUntil(() => waiter.TargetQueue is null, maxSeconds: 3));
        Assert.Empty(line.clients);
        // One more step lets the destruction of the carried food finish.
        _f.Step();

        // The carried object goes in both cases: what lies on the counter afterwards is a new food
        // with the same identifier.
        Assert.True(food.SceneObject.IsDestroyed);
        Assert.DoesNotContain(waiter.Transform.Children, c => c.SceneObject.GetComponent<Food>() is not null);
        Assert.Equal(0f, _f.Cash);
        if (placeFree)
        {
            var back = place.currentFood;
            Assert.NotNull(back);
            Assert.Equal("burger", back.identifier);
            Assert.Same(place, back.onCounterTop);
            Assert.False(back.HasWaiter);
            // The new food must not hang on the waiter, or it would be carried along on the walk
            // home.
            Assert.Null(back.Transform.Parent);
            Assert.Equal(CounterSpot, back.Transform.Position);
            Assert.Equal([back], _f.Manager.counterTopFood);

            // Any waiter may take it again for the next customer who wants it.
            _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;
            // Called by hand because the line itself would wait 30 seconds before sending the next
            // customer.
            line.SpawnClient();
            var next = line.clients[0];
            Assert.True(_f.StepUntil(() => next.HasBeenServed, maxSeconds: 5));
            Assert.Same(next.foodPlace, back.Transform.Parent);
            Assert.Equal(1f, _f.Cash);
        }
        else
        {
            Assert.Same(blocker, place.currentFood);
            // The counter is full, so the soup stays untouched and no burger is left anywhere in
            // the scene.
            Assert.Equal([blocker!], _f.Manager.counterTopFood);
            Assert.DoesNotContain(_f.Scene.FindAll<Food>(), f => f.identifier == "burger");
        }
    }
}
