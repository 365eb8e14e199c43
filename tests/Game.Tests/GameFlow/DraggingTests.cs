/*
 * Plays finger gestures on a small merge board and checks where the food ends up and which slot
 * lists it. A test places food, queues a press, move or release for a numbered finger, and then
 * steps the scene, because input takes effect only in the next frame. Drag does a whole gesture at
 * once. The later tests put food under another object's transform, as when someone carries it, and
 * check that slots, counter, bin and fingers leave it alone.
 */
using System.Numerics;
using Engine.Core;
using Game.Common;
using Game.Merging;
using Game.Tests.Support;

namespace Game.Tests.GameFlow;

public sealed class DraggingTests : IDisposable
{
    private readonly MergeFixture _f = new();
    private readonly Food _a;
    private readonly List<Slot> _slots;

    public DraggingTests()
    {
        _a = _f.Prototype("A");
        var board = _f.AddBoard(0, 3);
        _f.Step();
        // Taken after the step above, so whatever the board does to its slots in its first frame
        // is already done.
        _slots = board.slots;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Allows a thousandth of a unit, for positions that come from a ray and carry rounding. Food
    /// resting in a slot is compared exactly instead.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    [Fact]
    public void APickedFoodFollowsTheFingerThroughTheRayAndShowsTheBin()
    {
        var food = _f.Place(_a, _slots[0]);
        var point = new Vector3(1, 0, -3);

        // The press and the move are stepped separately, so the food is picked up in one frame and
        // carried in the next.
        _f.Press(0, food.Transform.Position);
        _f.Step();
        _f.Move(0, point);
        _f.Step();

        Assert.True(food.isMoving);
        Assert.Equal(Layers.IgnoreRaycast, food.SceneObject.Layer);
        Near(point, food.Transform.Position);
        Assert.True(_f.Bin.ActiveSelf);
        Assert.Same(food, _f.Manager.MovedFood);
    }

    [Fact]
    public void ASecondFingerPicksNothingMovesTheDraggedFoodAndDropsItWhenLifted()
    {
        var a = _f.Place(_a, _slots[0]);
        var b = _f.Place(_a, _slots[2]);
        _f.Press(0, a.Transform.Position);
        _f.Step();
        // Finger 0 is still down on the first food, so this press must not start a second drag.
        _f.Press(1, b.Transform.Position);
        _f.Step();
        Assert.False(b.isMoving);
        Assert.Same(a, _f.Manager.MovedFood);

        var first = new Vector3(-1, 0, -3);
        var second = new Vector3(1, 0, -3);
        // Both fingers move within one frame. The food ends at x 1, where finger 1 is, and not at
        // x -1.
        _f.Move(0, first);
        _f.Move(1, second);
        _f.Step();
        Near(second, a.Transform.Position);

        // Finger 0 still presses, yet lifting finger 1 ends the drag. The food was not over a slot
        // that takes it, so it goes back to slot 0.
        _f.Release(1);
        _f.Step();
        Assert.False(a.isMoving);
        Assert.Null(_f.Manager.MovedFood);
        Assert.Equal(_slots[0].Transform.Position, a.Transform.Position);

        // The drag is already over, so the late release must change nothing, least of all the
        // second food.
        _f.Release(0);
        _f.Step();
        Assert.False(b.isMoving);
        Assert.Equal(_slots[2].Transform.Position, b.Transform.Position);
    }

    [Fact]
    public void AFoodDroppedOnAnotherSlotLeavesItsFormerSlotFree()
    {
        var food = _f.Place(_a, _slots[0]);

        _f.Drag(food, _slots[1].Transform.Position);

        // HasFood and Foods are both asked, so a slot that looks free but still lists the food
        // would fail.
        Assert.False(_slots[0].HasFood);
        Assert.Empty(_slots[0].Foods);
        Assert.Equal([food], _slots[1].Foods);
    }

    [Fact]
    public void ARestingFoodThatLiesInAnotherSlotMovesItsListingThere()
    {
        var food = _f.Place(_a, _slots[0]);

        // Moves the food without any gesture, 0.2 off the middle of slot 1. Within two frames it
        // must be centred there and listed there alone.
        food.Transform.Position = _slots[1].Transform.Position + new Vector3(0.2f, 0, 0);
        _f.Step(2);

        Assert.Equal(_slots[1].Transform.Position, food.Transform.Position);
        Assert.Same(_slots[1], food.RealSlot);
        Assert.Empty(_slots[0].Foods);
        Assert.Equal([food], _slots[1].Foods);
    }

    [Theory]
    [InlineData("slot")]
    [InlineData("counter")]
    [InlineData("bin")]
    public void ACarriedFoodPassingOverASlotTheCounterOrTheBinIsLeftAlone(string where)
    {
        var food = _f.Place(_a, _slots[0]);
        var place = where switch
        {
            "slot" => _slots[2].Transform.Position,
            "counter" => MergeFixture.CounterPosition,
            _ => MergeFixture.BinPosition,
        };
        var hands = _f.Scene.CreateObject("Hands");
        // The hands are put where the food is before it becomes their child. The food then has no
        // offset from them, and line-up with place can be compared exactly.
        hands.Transform.Position = food.Transform.Position;
        food.Transform.SetParent(hands.Transform);

        hands.Transform.Position = place;
        // Several frames give every trigger at the place the chance to react to the food.
        _f.Step(3);

        Assert.Equal(place, food.Transform.Position);
        // The food stays listed in the slot it came from for as long as it is only carried past
        // others.
        Assert.Equal([food], _slots[0].Foods);
        Assert.Empty(_slots[2].Foods);
        Assert.Null(food.onCounterTop);
        Assert.Empty(_f.Manager.counterTopFood);
        Assert.False(food.inDeleteTrigger);
    }

    [Fact]
    public void AFingerCannotTakeAFoodOutOfSomeonesHands()
    {
        // This food belongs to no slot, so only its parent can be the reason the press is refused.
        var food = _f.Loose(_a, new Vector3(1, 1, -3));
        var hands = _f.Scene.CreateObject("Hands");
        food.Transform.SetParent(hands.Transform);

        _f.Press(0, food.Transform.Position);
        _f.Step();

        Assert.False(food.isMoving);
        Assert.Null(_f.Manager.MovedFood);
        Assert.False(_f.Bin.ActiveSelf);
    }
}
