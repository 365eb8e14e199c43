/*
 * Drives whole drags on one board and checks where each food comes to rest, what its slot holds
 * and whether it merged. The constructor sets up prototypes A and B, the recipe AB from both, and
 * a board; the tests then put foods on slots 0 to 2 and move them with the fixture's Drag. xUnit
 * makes a new instance per test, so no food or board carries over.
 */
using Game.Common;
using Game.Merging;
using Game.Tests.Support;

namespace Game.Tests.Merging;

public sealed class DropTests : IDisposable
{
    private readonly MergeFixture _f = new();
    private readonly Food _a;
    private readonly Food _b;
    private readonly Food _ab;
    private readonly List<Slot> _slots;

    public DropTests()
    {
        _a = _f.Prototype("A");
        _b = _f.Prototype("B");
        _ab = _f.Prototype("AB", "A", "B");
        var board = _f.AddBoard(0, 3);
        // The prototypes and the board are in place before this frame runs, and the slots are read
        // only after it.
        _f.Step();
        _slots = board.slots;
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AFoodDroppedOnAnEmptySlotIsPlacedThere()
    {
        var food = _f.Place(_a, _slots[0]);

        _f.Drag(food, _slots[2].Transform.Position);

        Assert.Equal(_slots[2].Transform.Position, food.Transform.Position);
        Assert.Equal([food], _slots[2].Foods);
        // Arriving is not enough: the drag must also have ended, with the food back on its normal
        // layer.
        Assert.False(food.isMoving);
        Assert.Equal(Engine.Core.Layers.Food, food.SceneObject.Layer);
    }

    [Fact]
    public void TwoFoodsThatMakeARecipeMergeIntoTheCraftedFood()
    {
        var a = _f.Place(_a, _slots[0]);
        var b = _f.Place(_b, _slots[1]);

        _f.Drag(a, _slots[1].Transform.Position);

        Assert.True(a.SceneObject.IsDestroyed);
        Assert.True(b.SceneObject.IsDestroyed);
        var crafted = Assert.Single(_f.FoodsInPlay());
        Assert.Equal("AB", crafted.identifier);
        // The crafted food appears at the slot that received the drop, not where the dragged food
        // came from.
        Assert.Equal(_slots[1].Transform.Position, crafted.Transform.Position);
        Assert.Equal([crafted], _slots[1].Foods);
        Assert.Contains(crafted, _f.Manager.mergeableFood);
    }

    [Fact]
    public void AFoodThatMakesNoRecipeIsSentBackAndTheOtherStays()
    {
        var a = _f.Place(_a, _slots[0]);
        // Both foods are A, and the only recipe needs an A and a B, so this pair makes nothing.
        var other = _f.Place(_a, _slots[1]);

        _f.Drag(a, _slots[1].Transform.Position);

        Assert.Equal(_slots[0].Transform.Position, a.Transform.Position);
        Assert.Equal([a], _slots[0].Foods);
        Assert.Equal([other], _slots[1].Foods);
        Assert.Equal(2, _f.FoodsInPlay().Count);
    }

    [Fact]
    public void AFoodDroppedOverNothingGoesBackToItsSlot()
    {
        var a = _f.Place(_a, _slots[0]);

        _f.Drag(a, MergeFixture.Nowhere);

        Assert.Equal(_slots[0].Transform.Position, a.Transform.Position);
        Assert.Equal([a], _slots[0].Foods);
    }
}
