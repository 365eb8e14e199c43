/*
 * Tests the bin that appears during a drag: its fade, throwing food away, and passing through it
 * without letting go. Each test places a food in the first slot of a two-slot board and drags it
 * with the fixture's simulated finger. What counts is where the food is when the finger lifts.
 */
using Game.Common;
using Game.Merging;
using Game.Tests.Support;

namespace Game.Tests.GameFlow;

public sealed class DeleteAreaTests : IDisposable
{
    private readonly MergeFixture _f = new();
    private readonly Food _a;
    private readonly List<Slot> _slots;

    public DeleteAreaTests()
    {
        _a = _f.Prototype("A");
        var board = _f.AddBoard(0, 2);
        _f.Step();
        _slots = board.slots;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheBinShowsFadedInWhileAFoodIsDraggedAndHidesWhenItIsDropped()
    {
        var food = _f.Place(_a, _slots[0]);
        _f.Press(0, food.Transform.Position);
        // Ten frames give the fade time to reach full opacity.
        _f.Step(10);
        Assert.True(_f.Bin.ActiveSelf);
        Assert.Equal(1f, _f.BinImage.color.A, 3);

        _f.Release(0);
        _f.Step(10);

        Assert.False(_f.Bin.ActiveSelf);
        // The image rests at half opacity while hidden, not at zero.
        Assert.Equal(0.5f, _f.BinImage.color.A, 3);
    }

    [Fact]
    public void AFoodLetGoInsideTheBinIsThrownAwayAndItsSlotFreed()
    {
        var food = _f.Place(_a, _slots[0]);

        _f.Drag(food, MergeFixture.BinPosition);

        Assert.True(food.SceneObject.IsDestroyed);
        Assert.False(_slots[0].HasFood);
        Assert.False(_f.Bin.ActiveSelf);
    }

    [Fact]
    public void AFoodDraggedThroughTheBinAndOutAgainIsKept()
    {
        var food = _f.Place(_a, _slots[0]);

        // Leaving the bin must clear inDeleteTrigger before the release; a flag left set would
        // mark the food for deletion. Dropped over nothing, it returns to its slot.
        _f.Drag(food, MergeFixture.Nowhere, via: MergeFixture.BinPosition);

        Assert.False(food.inDeleteTrigger);
        Assert.False(food.SceneObject.IsDestroyed);
        Assert.Equal(_slots[0].Transform.Position, food.Transform.Position);
    }
}
