/*
 * Checks how a board spawns foods by countdown: it chooses an empty slot, fills that slot's
 * indicator while the delay runs, then puts the first food of the database there. StartBoard sets
 * the delay and runs the frame that switches the board on, so the steps in a test count from the
 * start of the countdown. The tests then cover a full board, a delay of zero or less, and a slot
 * that gets occupied while its countdown runs.
 */
using Game.Common;
using Game.Merging;
using Game.Tests.Support;

namespace Game.Tests.Merging;

public sealed class MergeBoardTests : IDisposable
{
    private readonly MergeFixture _f = new();
    private readonly Food _a;

    public MergeBoardTests()
    {
        // A is registered before B, which makes it the food that spawns. Neither has a recipe, so
        // two foods in one slot cannot merge.
        _a = _f.Prototype("A");
        _f.Prototype("B");
    }

    public void Dispose() => _f.Dispose();

    private MergeBoard StartBoard(int slots, float delay)
    {
        _f.SetProduction(delay);
        var board = _f.AddBoard(0, slots);
        // Frame 1 switches the board on; its countdown starts on frame 2.
        _f.Step();
        return board;
    }

    [Fact]
    public void TheCountdownFillsTheChosenSlotIndicatorAndSpawnsTheFirstDatabaseFoodWhenItEnds()
    {
        var board = StartBoard(slots: 1, delay: 0.1f);
        var slot = board.slots[0];

        _f.Step();
        Assert.Same(slot, board.ChosenSlot);
        Assert.True(slot.FillObject!.ActiveSelf);
        // One fixture frame covers a fifth of the 0.1 s delay, that is 0.02 s; three frames give
        // 0.6 and five end the countdown.
        Assert.Equal(0.2f, slot.Filler!.fillAmount, 3);
        _f.Step(2);
        Assert.Equal(0.6f, slot.Filler.fillAmount, 3);
        Assert.Empty(_f.FoodsInPlay());

        _f.Step(2);

        var food = Assert.Single(_f.FoodsInPlay());
        Assert.Equal("A", food.identifier);
        Assert.Equal([food], slot.Foods);
        Assert.Equal(slot.Transform.Position, food.Transform.Position);
        Assert.Equal(1f, slot.Filler.fillAmount, 3);
        Assert.False(slot.FillObject.ActiveSelf);
        Assert.Null(board.ChosenSlot);
        Assert.Contains(food, _f.Manager.mergeableFood);
    }

    [Fact]
    public void AFullBoardKeepsItsCountdownFrozenUntilASlotIsFreed()
    {
        var board = StartBoard(slots: 1, delay: 0.1f);
        var resting = _f.Place(_a, board.slots[0]);

        _f.Step(10);
        // Ten frames would use up the delay twice, yet with no empty slot the timer stays at its
        // full value.
        Assert.Equal(0.1f, board.SpawnTimer, 4);
        Assert.Null(board.ChosenSlot);

        _f.Scene.Destroy(resting.SceneObject);
        _f.Step(2);
        Assert.Same(board.slots[0], board.ChosenSlot);
        Assert.True(board.SpawnTimer < 0.1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WithoutADelayTheBoardSpawnsOneFoodPerFrameWhileASlotIsEmpty(float delay)
    {
        var board = StartBoard(slots: 3, delay: delay);

        for (var frame = 1; frame <= 4; frame++)
        {
            _f.Step();
            // One food per frame until the slots run out: 1, 2, 3, then still 3.
            Assert.Equal(Math.Min(frame, 3), _f.FoodsInPlay().Count);
        }

        Assert.All(board.slots, s => Assert.Single(s.Foods));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASpawnItsSlotRejectsGoesToAnotherEmptySlotOrIsNotKept(bool anotherSlotFree)
    {
        var board = StartBoard(slots: 2, delay: 0.1f);
        // One frame is enough for the board to choose its slot, and leaves the countdown running.
        _f.Step();
        var chosen = board.ChosenSlot!;
        var other = board.slots.Single(s => s != chosen);
        // The player fills the chosen slot during the countdown with a food that makes no recipe with A.
        var playerFood = _f.Place(_a, chosen);
        if (!anotherSlotFree)
        {
            _f.Place(_a, other);
        }

        _f.Step(5);

        Assert.Equal([playerFood], chosen.Foods);
        Assert.Single(other.Foods);
        // Two foods in both cases: the spawn takes the free slot, or it is dropped because both
        // slots are occupied.
        Assert.Equal(2, _f.FoodsInPlay().Count);
        Assert.All(_f.FoodsInPlay(), f => Assert.Equal(f.RealSlot!.Transform.Position, f.Transform.Position));
        // A spawn that was not kept must not linger in the registry either.
        Assert.DoesNotContain(_f.Manager.mergeableFood, f => f.SceneObject.IsDestroyPending || f.SceneObject.IsDestroyed);
    }
}
