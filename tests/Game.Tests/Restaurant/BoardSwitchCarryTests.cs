/*
 * Brings a small serving scene to the point where a waiter carries a burger for the customer at
 * the head of the line, then raises the production level and checks that the same burger still
 * arrives and is paid for. The upgrade data and the board assignment must be in place before the
 * level changes, and the change must fall between pick-up and serving.
 */
using System.Numerics;
using Game.Merging;
using Game.Selling;
using Game.Tests.Selling;
using Game.Upgrades;

namespace Game.Tests.Restaurant;

/// <summary>A production purchase switches boards while waiters and customers hold foods.</summary>
public sealed class BoardSwitchCarryTests : IDisposable
{
    private readonly ServingFixture _f = new(seed: 5);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_food_in_a_waiters_hands_survives_a_board_switch_and_is_served()
    {
        _f.Manager.productionUpgrade.data = new UpgradeData();
        _f.Manager.productionUpgrade.data.entries.Add(new UpgradeDataEntry(0, 1000));
        _f.Manager.productionUpgrade.data.entries.Add(new UpgradeDataEntry(1, 1000));
        var nextBoardObject = _f.Scene.CreateObject("Next Board");
        // Starts inactive, so finding it active later proves that the level change switched it on.
        nextBoardObject.SetActive(false);
        var nextBoard = nextBoardObject.AddComponent<MergeBoard>();
        nextBoard.canBeSpawnedOnThisBoard.Add(_f.Burger);
        _f.Manager.boardAssignments.Add(new MergeBoardAssignment(1, nextBoard));

        var line = _f.AddLine(Vector3.Zero);
        var waiter = _f.AddWaiter(new Vector3(3, 0, 0));
        var place = _f.AddCounterPlace(new Vector3(3, 0, 2));
        Assert.True(_f.StepUntil(() => line.GetCurrentClient() is { } c && c.FirstInQueue));
        var client = line.GetCurrentClient()!;
        var food = _f.PutOnCounter(_f.Burger, place);
        Assert.True(_f.StepUntil(() => ReferenceEquals(waiter.foodInHand, food)));

        _f.Manager.productionUpgrade.CurrentLevel = 1;
        _f.Step();
        Assert.True(nextBoardObject.ActiveSelf, "the board switched");

        Assert.True(_f.StepUntil(() => client.HasBeenServed, maxSeconds: 10), "the customer was served");
        Assert.False(food.SceneObject.IsDestroyed);
        // The customer must hold the very object the waiter carried, not a replacement.
        Assert.Same(client.foodPlace, food.Transform.Parent);
        Assert.Equal(1f, _f.Cash);
    }
}
