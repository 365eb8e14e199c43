/*
 * Plays one scene from the first spawn to a change of board, using real drags in a `MergeFixture`.
 * Each stage works on the foods the previous one left, so the order matters: slot 0 is merged into
 * slot 1, the result goes to the counter, slot 2 is emptied into the bin, and a higher production
 * level then swaps the boards.
 */
using Game.Tests.Support;

namespace Game.Tests.GameFlow;

public sealed class RestaurantFlowTests : IDisposable
{
    private readonly MergeFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void FoodsSpawnMergeGoToTheCounterAndTheBinAndTheBoardSwitchesWhenProductionRises()
    {
        _f.Prototype("A");
        _f.Prototype("AA", "A", "A");
        _f.SetProduction(0.1f, 0.1f);
        var first = _f.AddBoard(0, 3);
        var second = _f.AddBoard(1, 2);
        _f.Step(30);
        Assert.All(first.slots, s => Assert.Equal("A", Assert.Single(s.Foods).identifier));

        _f.Drag(first.slots[0].Foods[0], first.slots[1].Transform.Position);
        var crafted = Assert.Single(first.slots[1].Foods);
        Assert.Equal("AA", crafted.identifier);

        _f.Drag(crafted, MergeFixture.CounterPosition);
        Assert.Same(crafted, _f.Counter.currentFood);
        Assert.Equal([crafted], _f.Manager.counterTopFood);

        var thrown = first.slots[2].Foods[0];
        _f.Drag(thrown, MergeFixture.BinPosition);
        Assert.True(thrown.SceneObject.IsDestroyed);

        // Collected before the switch, because the switch destroys these foods; the crafted one on
        // the counter must outlive it.
        var onFirstBoard = _f.FoodsInPlay("A");
        _f.ProductionLevel = 1;
        _f.Step(30);

        Assert.All(onFirstBoard, f => Assert.True(f.SceneObject.IsDestroyed));
        Assert.False(crafted.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.All(second.slots, s => Assert.Equal("A", Assert.Single(s.Foods).identifier));
        Assert.Equal(0, _f.Scene.Log.ErrorCount);
        Assert.Equal(0, _f.Scene.Log.WarningCount);
    }
}
