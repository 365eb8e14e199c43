/*
 * Drives single customers through a small simulated restaurant and checks what they order, how
 * their patience and face change, how they walk, and what they pay. Each test tunes the fixture's
 * customer prototype and board first, since new customers take their settings from these, then
 * adds a line, steps frames and inspects the customers in it. Most customers come from the line
 * itself; tests with a target of zero call Summon directly. The expected times rest on the
 * fixture's geometry: customers start 8 units behind the line, the head stands 1 unit behind it,
 * and they walk 3 units a second.
 */
using System.Numerics;
using Game.Selling;

namespace Game.Tests.Selling;

public sealed class ClientAITests : IDisposable
{
    private readonly ServingFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The target of zero keeps the line from spawning by itself, so the customers looked at are
    /// the ones summoned here. Thirty draws from a board of two foods must produce both names and
    /// no third, which shows that orders follow the board's list and not the whole food database.
    /// </summary>
    [Fact]
    public void ASummonedCustomerStandsAtTheSpawnPointOrdersFromTheBoardAndShowsThatFoodsIcon()
    {
        _f.Board.canBeSpawnedOnThisBoard.Clear();
        _f.Board.canBeSpawnedOnThisBoard.AddRange(new[] { _f.Soup, _f.Cake });
        var line = _f.AddLine(new Vector3(2, 0, 0), targetClients: 0);
        // The manager takes up an assigned board on its next frame, so one frame has to pass
        // before Summon can find anything to order.
        _f.Step();

        var orders = new HashSet<string>();
        for (var i = 0; i < 30; i++)
        {
            var client = ClientAI.Summon(line);
            Assert.Same(line.clientSpawnPoint, client.Transform.Parent);
            Assert.Equal(line.clientSpawnPoint!.Position, client.Transform.Position);
            Assert.Equal(Quaternion.Identity, client.Transform.Rotation);
            Assert.InRange(client.AngryTime, 3f, 5f);
            Assert.Equal(client.AngryTime, client.AngryTimeLeft);
            var order = client.GetRequestedFood();
            orders.Add(order);
            Assert.Same(GameManager.GetFood(order)!.foodSprite, client.foodIconRenderer!.sprite);
            Assert.Same(GameManager.GetFood(order), client.FoodReference);
        }

        Assert.Equal(new HashSet<string> { "soup", "cake" }, orders);
    }

    [Fact]
    public void EqualPatienceBoundsGiveExactlyThatPatience()
    {
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 4.25f;
        var line = _f.AddLine(Vector3.Zero, targetClients: 0);
        _f.Step();

        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(4.25f, ClientAI.Summon(line).AngryTime);
        }
    }

    /// <summary>
    /// With 3 seconds of patience, sixty percent is 1.8 s left, reached after 1.2 s at the head,
    /// and thirty percent is 0.9 s left, reached after 2.1 s. The rows lie on both sides of these
    /// points: 1.1 is still happy and 1.3 sad, 2.0 still sad and 2.2 angry.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "happy")]
    [InlineData(1.1f, "happy")]
    [InlineData(1.3f, "sad")]
    [InlineData(2.0f, "sad")]
    [InlineData(2.2f, "angry")]
    [InlineData(2.9f, "angry")]
    public void TheHeadsFaceTurnsSadBelowSixtyAndAngryBelowThirtyPercentOfItsPatience(float atHead, string face)
    {
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 3f;
        var line = _f.AddLine(Vector3.Zero, targetClients: 1);
        _f.Step(2);
        var client = line.clients[0];

        // The customer is head from the moment it appears, even while walking in, and has already
        // waited about one frame, which is taken off here.
        _f.StepSeconds(atHead - ServingFixture.Frame);

        Assert.Equal(face, ServingFixture.Face(client)!.id);
        // Only the first material is the face; the clothes in the second must survive a change of
        // face.
        Assert.Equal("clothes", client.clientMeshRenderer!.materials[1].id);
        Assert.True(client.foodIconObject!.ActiveSelf);
    }

    [Fact]
    public void OnlyTheHeadLosesPatienceAndShowsItsIcon()
    {
        // Two seconds is short enough for the head to give up during the test, while delays of 0.1
        // s bring the second customer in long before that.
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 2f;
        var line = _f.AddLine(Vector3.Zero, targetClients: 2, minDelay: 0.1f, maxDelay: 0.1f);
        _f.StepSeconds(1f);
        var head = line.clients[0];
        var second = line.clients[1];

        Assert.True(head.foodIconObject!.ActiveSelf);
        Assert.False(second.foodIconObject!.ActiveSelf);
        // Exact equality is meant: the second customer has been in line for most of a second and
        // must not have lost even one frame of patience.
        Assert.Equal(2f, second.AngryTimeLeft);
        Assert.Equal("happy", ServingFixture.Face(second)!.id);

        // The head runs out of patience and leaves the list, which moves the second customer to
        // index 0. Its icon and countdown must start only then.
        Assert.True(_f.StepUntil(() => line.clients[0] == second, maxSeconds: 3));
        _f.Step(2);
        Assert.True(second.foodIconObject.ActiveSelf);
        Assert.True(second.AngryTimeLeft < 2f);
    }

    [Fact]
    public void ACustomerOutOfPatienceStepsAsideLeavesTheLineAndWalksToTheExitWithoutPaying()
    {
        // The walk in takes 7 / 3, about 2.33 s, so with 3.5 s of patience the customer is
        // standing at its place when it gives up. The delay of 30 s keeps a replacement from
        // arriving, so the line can be seen to become empty.
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 3.5f;
        var origin = new Vector3(1, 0, 2);
        var line = _f.AddLine(origin, targetClients: 1, minDelay: 30, maxDelay: 30);
        _f.Step();
        var client = line.clients[0];
        Assert.True(_f.StepUntil(() => client.GetRequestedFood() == ClientAI.NOT_ALLOWED, maxSeconds: 4));

        _f.Step();
        Assert.False(client.foodIconObject!.ActiveSelf);
        Assert.Equal("angry", ServingFixture.Face(client)!.id);
        // A customer that has given up stays head until its side step is done. Meanwhile the line
        // passes on NOT_ALLOWED in place of a food name.
        Assert.Same(client, line.GetCurrentClient());
        Assert.Equal(ClientAI.NOT_ALLOWED, line.GetCurrentlyRequestedFood());

        // 0.5 to the side at 3 units a second: about 0.17 s.
        Assert.True(_f.StepUntil(() => line.clients.Count == 0, maxSeconds: 0.3f));
        Assert.InRange(client.Transform.Position.X, origin.X - 0.6f, origin.X - 0.4f);
        Assert.True(client.HasBeenCompleted);

        // The exit is half a unit to the side and six behind the line. From the head's place that
        // leaves 5 units to walk back, about 1.67 s, so 3 seconds are enough.
        var exit = new Vector3(origin.X - 0.5f, origin.Y, origin.Z - 6);
        _f.StepSeconds(3);
        Assert.True(Vector3.Distance(exit, client.Transform.Position) < 1e-3f);
        Assert.Equal(0f, _f.Cash);
    }

    [Fact]
    public void EachCustomerHasOneWalkAtATimeAndStillArrivesOnTime()
    {
        // Patience of 1000 s rules out anyone leaving on their own, so the walks seen come from
        // the line's places alone.
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;
        var line = _f.AddLine(Vector3.Zero, targetClients: 2, minDelay: 0.5f, maxDelay: 0.5f);
        _f.Step();
        var head = line.clients[0];
        var headPlace = new Vector3(0, 0, -1);

        // 7 units at 3 units a second.
        var walk = 7f / 3f;
        while (_f.Seconds < walk + (3 * ServingFixture.Frame))
        {
            _f.Step();
            AssertOneWalkPerCustomer();
            if (_f.Seconds < walk * 0.5f)
            {
                // At half the time about 3.5 units should remain. Being within 1 unit would mean
                // the customer moves faster than its speed, as it could if several walks pushed it
                // at once.
                Assert.True(Vector3.Distance(headPlace, head.Transform.Position) > 1f, "arrived far too early");
            }
        }

        Assert.True(Vector3.Distance(headPlace, head.Transform.Position) < 0.01f);

        // The second customer appears after about 0.5 s and has 6 units to go, 2 seconds, so it
        // has arrived by now.
        _f.StepSeconds(3);
        var second = line.clients[1];
        Assert.True(Vector3.Distance(new Vector3(0, 0, -2), second.Transform.Position) < 0.01f);
        // Lowering the target first makes the remaining customer fill the line, so no newcomer
        // adds a walk of its own. The head is then reported as leaving and destroyed, so it is
        // counted neither as a customer nor as a walker.
        line.targetClients = 1;
        line.InfoClientWalkingAway(head);
        _f.Scene.Destroy(head.SceneObject);

        // Moving up one place: 1 unit, a third of a second.
        var moveStart = _f.Seconds;
        _f.Step();
        while (_f.Seconds < moveStart + (1f / 3f) + (3 * ServingFixture.Frame))
        {
            _f.Step();
            AssertOneWalkPerCustomer();
        }

        Assert.True(Vector3.Distance(headPlace, second.Transform.Position) < 0.01f);
    }

    [Fact]
    public void ANewPlaceReplacesTheRunningWalk()
    {
        // The second customer appears after about 0.2 s, so at 0.5 s it has covered roughly 1 of
        // its 6 units and its first walk is certainly still running.
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;
        var line = _f.AddLine(Vector3.Zero, targetClients: 2, minDelay: 0.2f, maxDelay: 0.2f);
        _f.StepSeconds(0.5f);
        var head = line.clients[0];
        var second = line.clients[1];

        // The second customer is still on its way to place 1 when the head leaves.
        line.targetClients = 1;
        line.InfoClientWalkingAway(head);
        _f.Scene.Destroy(head.SceneObject);
        _f.Step();
        for (var i = 0; i < 30; i++)
        {
            _f.Step();
            AssertOneWalkPerCustomer();
        }

        // The longest possible walk is 7 units, 2.33 s. Ending at -1 and not at -2 shows that the
        // earlier walk no longer has a say in where the customer stops.
        _f.StepSeconds(3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), second.Transform.Position) < 0.01f);
    }

    [Fact]
    public void ACustomerAlreadyCloseToItsPlaceDoesNotMove()
    {
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;
        var line = _f.AddLine(Vector3.Zero, targetClients: 1);
        // This start is about 0.14 units from the head's place at (0, 0, -1), near enough to count
        // as arrived. The position must stay exactly equal and no timed move may be started.
        line.clientSpawnPoint!.Position = new Vector3(0.1f, 0, -1.1f);
        _f.Step();
        var client = line.clients[0];

        _f.Step(10);

        Assert.Equal(new Vector3(0.1f, 0, -1.1f), client.Transform.Position);
        Assert.Equal(0, _f.Scene.Tweens.ActiveCount);
    }

    /// <summary>
    /// Payment is the price of the order times the income, such as 5 * 1.5 = 7.5. The last row
    /// delivers a burger to a customer who ordered cake and still expects 12 * 3 = 36, so the
    /// delivered food's own price plays no part.
    /// </summary>
    [Theory]
    [InlineData("burger", "burger", 1f, 2f, 2f)]
    [InlineData("soup", "soup", 5f, 1.5f, 7.5f)]
    [InlineData("cake", "burger", 12f, 3f, 36f)]
    public void AServedCustomerPaysItsOrdersPriceTimesTheIncomeOnceTakesTheFoodAndWalksOut(
        string ordered, string delivered, float price, float income, float paid)
    {
        _f.SetIncome(income);
        Assert.Equal(price, _f.Prototype(ordered).price);
        _f.Board.canBeSpawnedOnThisBoard.Clear();
        _f.Board.canBeSpawnedOnThisBoard.Add(_f.Prototype(ordered));
        var line = _f.AddLine(Vector3.Zero, targetClients: 1, minDelay: 30, maxDelay: 30);
        var waiter = _f.AddWaiter(new Vector3(6, 0, 0));
        // A disabled waiter does not act by itself, which leaves Assign and Serve to the test.
        waiter.Enabled = false;
        _f.StepSeconds(3);
        var client = line.clients[0];
        var food = _f.Scene.Instantiate(_f.Prototype(delivered), new Vector3(0, 1, 0), Quaternion.Identity);

        line.Assign(waiter);
        line.Serve(waiter, food.Transform);

        // Serve settles all of this at once, before another frame runs: the money, the waiter's
        // release, the customer's place in line and the food's new parent.
        Assert.Equal(paid, _f.Cash);
        Assert.False(line.HasWaiter);
        Assert.Empty(line.clients);
        Assert.Same(client.foodPlace, food.Transform.Parent);
        Assert.Equal("TakeFood", client.cAnimator!.LastTrigger);

        _f.Step();
        Assert.Equal("happy", ServingFixture.Face(client)!.id);
        Assert.False(client.foodIconObject!.ActiveSelf);
        // The food is attached to the hand place immediately but needs a moment to glide to its
        // centre.
        _f.StepSeconds(0.25f);
        Assert.Equal(Vector3.Zero, food.Transform.LocalPosition);
        _f.StepSeconds(4);
        Assert.True(client.HasBeenCompleted);
        Assert.True(Vector3.Distance(new Vector3(-0.5f, 0, -6), client.Transform.Position) < 1e-3f);
        // Checked again after the walk out, so that a second payment on the way would show.
        Assert.Equal(paid, _f.Cash);
    }

    /// <summary>
    /// Between giving up and finishing the side step the customer is still head, so a waiter can
    /// reach it with food. It takes the plate, but no money comes in and no error is logged.
    /// </summary>
    [Fact]
    public void ACustomerWhoLeftAngryAndIsServedAnywayPaysNothing()
    {
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 0.5f;
        var line = _f.AddLine(Vector3.Zero, targetClients: 1, minDelay: 30, maxDelay: 30);
        var waiter = _f.AddWaiter(new Vector3(6, 0, 0));
        waiter.Enabled = false;
        _f.Step();
        var client = line.clients[0];
        Assert.True(_f.StepUntil(() => client.GetRequestedFood() == ClientAI.NOT_ALLOWED, maxSeconds: 1));
        var food = _f.Scene.Instantiate(_f.Burger, new Vector3(0, 1, 0), Quaternion.Identity);

        line.Serve(waiter, food.Transform);

        Assert.Equal(0f, _f.Cash);
        Assert.Same(client.foodPlace, food.Transform.Parent);
        Assert.Equal(0, _f.Scene.Log.ErrorCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void EmoteShowsTheFaceOfTheEmotion(int emote)
    {
        var line = _f.AddLine(Vector3.Zero, targetClients: 0);
        _f.Step();
        var client = ClientAI.Summon(line);

        client.Emote((ClientEmote)emote);

        var expected = new[] { _f.HappyFace, _f.SadFace, _f.AngryFace }[emote];
        Assert.Same(expected, ServingFixture.Face(client));
        // A value outside the enum's three emotions must leave the current face as it is.
        client.Emote((ClientEmote)7);
        Assert.Same(expected, ServingFixture.Face(client));
    }

    /// <summary>
    /// Compares the scene's running timed moves with its customers, so it suits tests where walking
    /// is the only timed move. One customer with two walks gives 2 against 1 and fails; a customer
    /// standing still lowers the count, which is allowed.
    /// </summary>
    private void AssertOneWalkPerCustomer()
    {
        var customers = _f.Scene.FindAll<ClientAI>().Count;
        Assert.True(_f.Scene.Tweens.ActiveCount <= customers,
            $"{_f.Scene.Tweens.ActiveCount} timed moves for {customers} customers");
    }
}
