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
    public void The_bin_shows_faded_in_while_a_food_is_dragged_and_hides_when_it_is_dropped()
    {
        var food = _f.Place(_a, _slots[0]);
        _f.Press(0, food.Transform.Position);
        _f.Step(10);
        Assert.True(_f.Bin.ActiveSelf);
        Assert.Equal(1f, _f.BinImage.color.A, 3);

        _f.Release(0);
        _f.Step(10);

        Assert.False(_f.Bin.ActiveSelf);
        Assert.Equal(0.5f, _f.BinImage.color.A, 3);
    }

    [Fact]
    public void A_food_let_go_inside_the_bin_is_thrown_away_and_its_slot_freed()
    {
        var food = _f.Place(_a, _slots[0]);

        _f.Drag(food, MergeFixture.BinPosition);

        Assert.True(food.SceneObject.IsDestroyed);
        Assert.False(_slots[0].HasFood);
        Assert.False(_f.Bin.ActiveSelf);
    }

    [Fact]
    public void A_food_dragged_through_the_bin_and_out_again_is_kept()
    {
        var food = _f.Place(_a, _slots[0]);

        _f.Drag(food, MergeFixture.Nowhere, via: MergeFixture.BinPosition);

        Assert.False(food.inDeleteTrigger);
        Assert.False(food.SceneObject.IsDestroyed);
        Assert.Equal(_slots[0].Transform.Position, food.Transform.Position);
    }
}
