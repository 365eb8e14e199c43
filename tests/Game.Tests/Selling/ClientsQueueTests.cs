/*
 * Checks how a line fills, orders and empties itself: when customers arrive, where they stand, who
 * is head, and how waiters and departures change its state. Tests add a line with a target count
 * and delay bounds, step frames and read its customer list, in which index 0 is the head. The
 * first customer comes without a delay and later ones after a drawn delay. Long patience is set
 * where a customer leaving by itself would disturb the count.
 */
using System.Numerics;
using Engine.Core;
using Game.Selling;

namespace Game.Tests.Selling;

public sealed class ClientsQueueTests : IDisposable
{
    private readonly ServingFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void FirstCustomerComesOnTheLinesFirstFrame()
    {
        var line = _f.AddLine(Vector3.Zero, targetClients: 3);

        _f.Step();

        var client = Assert.Single(line.clients);
        Assert.Same(line.clientSpawnPoint, client.Transform.Parent);
        Assert.Same(line, client.CurrentQueue);
    }

    /// <summary>
    /// Records the time before each frame that adds a customer and checks the gaps between
    /// arrivals. The equal bounds of the second row cover a fixed delay, for which the check on
    /// spread is skipped.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.2f, 2f)]
    public void NewCustomersComeAfterARandomDelayWithinTheBounds(float min, float max)
    {
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;
        var line = _f.AddLine(Vector3.Zero, targetClients: 8, minDelay: min, maxDelay: max);
        var arrivals = new List<float>();
        while (arrivals.Count < 8 && _f.Seconds < 60)
        {
            var before = _f.Seconds;
            var count = line.clients.Count;
            _f.Step();
            // At most one customer may join per frame, and none may leave.
            Assert.InRange(line.clients.Count, count, count + 1);
            if (line.clients.Count > count)
            {
                arrivals.Add(before);
            }
        }

        Assert.Equal(8, arrivals.Count);
        Assert.Equal(0, arrivals[0]);
        var gaps = arrivals.Zip(arrivals.Skip(1), (a, b) => b - a).ToList();
        // A delay can end between two frames and is noticed only on the next one, so a gap may
        // exceed the maximum by a frame: with bounds of 1 and 3, up to about 3.017 s.
        Assert.All(gaps, gap => Assert.InRange(gap, min - 1e-4f, max + ServingFixture.Frame + 1e-4f));
        if (max - min > 0.5f)
        {
            // The delays are drawn, not fixed.
            Assert.True(gaps.Max() - gaps.Min() > ServingFixture.Frame, "every delay came out the same");
        }
    }

    [Fact]
    public void AFreedPlaceIsRefilledOnTheSameFrameAfterAFullPeriodTheNextOneWaitsANewDelay()
    {
        var line = _f.AddLine(Vector3.Zero, targetClients: 3, minDelay: 0.5f, maxDelay: 1f);
        Assert.True(_f.StepUntil(() => line.clients.Count == 3));
        // Longer than the maximum delay of 1 s, so the waiting period is over before any place is
        // freed.
        _f.StepSeconds(1.5f);

        line.InfoClientWalkingAway(line.clients[0]);
        // The list has moved up by now, so this sends away the customer who was second. One
        // remains.
        line.InfoClientWalkingAway(line.clients[0]);
        _f.Step();

        // One stayed and one came at once. The other free place has to wait for a newly drawn
        // delay.
        Assert.Equal(2, line.clients.Count);
        // This makes 29 frames, about 0.483 s, just short of the smallest delay. The extra 1e-4
        // keeps rounding from turning it into 30. The next wait brings the total to at least 1 s,
        // the largest delay.
        _f.StepSeconds(0.5f - ServingFixture.Frame - 1e-4f);
        Assert.Equal(2, line.clients.Count);
        _f.StepSeconds(0.5f + ServingFixture.Frame);
        Assert.Equal(3, line.clients.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void ALineWithATargetOfZeroOrLessNeverSpawns(int target)
    {
        var line = _f.AddLine(Vector3.Zero, targetClients: target);

        _f.StepSeconds(10);

        Assert.Empty(line.clients);
        Assert.Empty(_f.Scene.FindAll<ClientAI>());
    }

    [Fact]
    public void ALineActivatedLateGetsItsFirstCustomerOnItsFirstActiveFrame()
    {
        var line = _f.AddLine(Vector3.Zero, targetClients: 2, active: false);
        _f.StepSeconds(5);
        Assert.Empty(line.clients);

        line.SceneObject.SetActive(true);
        _f.Step();

        Assert.Single(line.clients);
    }

    /// <summary>
    /// The expected place is the start offset plus one further offset per customer ahead, taken
    /// along world Z. In the last row the third customer stands 2 + 1.25 * 2 = 4.5 behind the line,
    /// at z = 4 - 4.5 = -0.5, although the line is turned by 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(1.5f, 0.75f, 0f)]
    [InlineData(2f, 1.25f, 90f)]
    public void CustomersStandBehindTheLineAlongWorldZ(float fromStart, float fromPrevious, float lineYaw)
    {
        _f.ClientPrototype.queueOffsetFromStart = fromStart;
        _f.ClientPrototype.queueOffsetFromPrevious = fromPrevious;
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;
        var origin = new Vector3(3, 0, 4);
        var line = _f.AddLine(origin, targetClients: 3, minDelay: 0.1f, maxDelay: 0.1f);
        line.Transform.EulerAngles = new Vector3(0, lineYaw, 0);

        _f.StepSeconds(8);

        Assert.Equal(3, line.clients.Count);
        for (var i = 0; i < 3; i++)
        {
            var expected = origin - new Vector3(0, 0, fromStart + (fromPrevious * i));
            // The tolerance is needed because a customer already close to its place does not move
            // the rest of the way.
            Assert.True(Vector3.Distance(expected, line.clients[i].Transform.Position) <= 0.2f,
                $"customer {i} stands at {line.clients[i].Transform.Position}, expected {expected}");
            Assert.Equal(i == 0, line.clients[i].FirstInQueue);
        }
    }

    [Fact]
    public void AnEmptyLineHasNoHeadRequestsNothingAndIgnoresAServe()
    {
        var line = _f.AddLine(Vector3.Zero, targetClients: 0);
        var waiter = _f.AddWaiter(new Vector3(5, 0, 0));
        _f.Step();
        var food = _f.Scene.CreateObject("plate");

        line.Serve(waiter, food.Transform);

        Assert.Null(line.GetCurrentClient());
        Assert.Null(line.GetCurrentlyRequestedFood());
        Assert.Null(food.Transform.Parent);
        Assert.Empty(line.clients);
    }

    /// <summary>
    /// A customer of another line must be ignored entirely. Only the departure of this line's own
    /// customer releases the waiter and empties the place.
    /// </summary>
    [Fact]
    public void AssignBindsTheWaiterAndMarksTheHeadAForeignCustomerWalkingAwayChangesNothing()
    {
        var line = _f.AddLine(Vector3.Zero, targetClients: 1);
        var other = _f.AddLine(new Vector3(4, 0, 0), targetClients: 1);
        var waiter = _f.AddWaiter(new Vector3(5, 0, 0));
        waiter.Enabled = false;
        _f.Step();

        line.Assign(waiter);
        line.InfoClientWalkingAway(other.clients[0]);

        Assert.True(line.HasWaiter);
        Assert.True(line.clients[0].BeingServedNow);
        Assert.Single(line.clients);
        Assert.Equal("burger", line.GetCurrentlyRequestedFood());

        line.InfoClientWalkingAway(line.clients[0]);
        Assert.False(line.HasWaiter);
        Assert.Empty(line.clients);
    }

    public static TheoryData<string> SummonBlockers => new() { "no board", "no prototype", "empty order list" };

    [Theory]
    [MemberData(nameof(SummonBlockers))]
    public void ALineThatCannotSummonWaitsWarnsOnceAndSpawnsOnceItCan(string blocker)
    {
        // Only the chosen arm runs, and it removes its requirement before the first frame. What
        // comes back is the action that restores it.
        Action unblock = blocker switch
        {
            "no board" => Block(() => _f.Manager.boardAssignments.Clear(), _f.AssignBoard),
            "no prototype" => Block(() => _f.Manager.clients.Clear(), () => _f.Manager.clients.Add(_f.ClientPrototype)),
            _ => Block(() => _f.Board.canBeSpawnedOnThisBoard.Clear(), () => _f.Board.canBeSpawnedOnThisBoard.Add(_f.Soup)),
        };
        var line = _f.AddLine(Vector3.Zero, targetClients: 2, minDelay: 5, maxDelay: 5);

        // The line tries and fails over some 120 frames, yet only one warning may be logged.
        _f.StepSeconds(2);

        Assert.Empty(line.clients);
        Assert.Equal(1, _f.Scene.Log.WarningCount);
        Assert.True(_f.Scene.Log.Contains("cannot summon", LogLevel.Warning));

        unblock();
        // One frame is enough despite the delay of 5 s: failed attempts must not start a new
        // waiting period.
        _f.Step();

        Assert.Single(line.clients);
        Assert.Equal(0, _f.Scene.Log.ErrorCount);
    }

    [Fact]
    public void ACustomerRemovedWhileInLineFreesItsPlace()
    {
        var line = _f.AddLine(Vector3.Zero, targetClients: 1, minDelay: 0.5f, maxDelay: 0.5f);
        _f.Step();
        var first = line.clients[0];

        // The line is not told about this removal and has to notice by itself that its customer is
        // gone.
        _f.Scene.Destroy(first.SceneObject);
        _f.Step();
        _f.StepSeconds(0.6f);

        var next = Assert.Single(line.clients);
        Assert.NotSame(first, next);
    }

    /// <summary>
    /// Runs the first action at once and hands back the second for later, so each switch arm can
    /// state both halves together.
    /// </summary>
    private static Action Block(Action block, Action unblock)
    {
        block();
        return unblock;
    }
}
