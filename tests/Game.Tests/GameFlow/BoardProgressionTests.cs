/*
 * Tests which merge board is in use as the production level rises, and what a change of board does
 * to food and to a running drag. Boards creates one board per required level, in list order, and
 * StartAt begins the scene at a given level. The manager chooses during a step, so after changing
 * ProductionLevel a test must step the fixture before looking at the boards.
 */
using Game.Common;
using Game.Merging;
using Game.Tests.Support;

namespace Game.Tests.GameFlow;

public sealed class BoardProgressionTests : IDisposable
{
    private readonly MergeFixture _f = new();
    private readonly Food _a;

    public BoardProgressionTests()
    {
        _a = _f.Prototype("A");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// ToList is needed because Select is lazy: without it, each pass over the result would add new
    /// boards to the scene.
    /// </summary>
    private List<MergeBoard> Boards(params int[] fromLevels) => fromLevels.Select(level => _f.AddBoard(level, 2)).ToList();

    /// <summary>
    /// The level is set after Begin but before the first step, so the first choice of a board
    /// already uses it.
    /// </summary>
    private void StartAt(int level)
    {
        _f.Scene.Begin();
        _f.ProductionLevel = level;
        _f.Step();
    }

    /// <summary>
    /// List order decides, not the highest requirement. With { 0, 2, 1 } at level 2 all three
    /// boards are reached, and index 2 wins although index 1 asks for more. At level 1 index 1 is
    /// out of reach and index 2 still wins. With { 1, 2 } at level 0 no board qualifies, written as
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, 0, 0)]
    [InlineData(new[] { 0, 1 }, 1, 1)]
    [InlineData(new[] { 0, 1 }, 7, 1)]
    [InlineData(new[] { 0, 1, 1 }, 1, 2)]
    [InlineData(new[] { 0, 2, 1 }, 2, 2)]
    [InlineData(new[] { 0, 2, 1 }, 1, 2)]
    [InlineData(new[] { 0, 2, 1 }, 0, 0)]
    [InlineData(new[] { 1, 2 }, 0, -1)]
    public void TheBoardInUseIsTheLastAssignmentInListOrderWhoseLevelIsReached(int[] fromLevels, int level, int expected)
    {
        var boards = Boards(fromLevels);

        StartAt(level);

        for (var i = 0; i < boards.Count; i++)
        {
            // Exactly the expected board is active; for -1 the comparison is false at each index,
            // so all boards must be inactive.
            Assert.Equal(i == expected, boards[i].SceneObject.ActiveSelf);
        }

        Assert.Same(expected < 0 ? null : boards[expected], _f.Manager.AssignedBoard);
    }

    [Fact]
    public void ALevelRiseSwitchesBoardsClearingTheFoodInPlayButNotTheCounter()
    {
        var boards = Boards(0, 1);
        StartAt(0);
        var counterFood = _f.Place(_a, boards[0].slots[0]);
        // This food leaves its slot for the counter before the switch, while the next one stays on
        // the board, so the two fates can be compared.
        _f.Drag(counterFood, MergeFixture.CounterPosition);
        var onBoard = _f.Place(_a, boards[0].slots[1]);

        _f.ProductionLevel = 1;
        _f.Step();

        Assert.True(onBoard.SceneObject.IsDestroyed);
        Assert.False(counterFood.SceneObject.IsDestroyed);
        Assert.Equal([counterFood], _f.Manager.counterTopFood);
        Assert.Empty(_f.Manager.mergeableFood);
        Assert.False(boards[0].SceneObject.ActiveSelf);
        Assert.True(boards[1].SceneObject.ActiveSelf);
        Assert.Same(boards[1], _f.Manager.AssignedBoard);
    }

    [Fact]
    public void ADragWhoseFoodASwitchDestroyedEndsAtTheNextFingerUpAndTheNextTouchWorks()
    {
        var boards = Boards(0, 1);
        StartAt(0);
        var dragged = _f.Place(_a, boards[0].slots[0]);
        _f.Press(0, dragged.Transform.Position);
        _f.Step();
        Assert.True(_f.Bin.ActiveSelf);

        // The finger is still down when this step switches boards and destroys the food being
        // dragged.
        _f.ProductionLevel = 1;
        _f.Step();
        Assert.True(dragged.SceneObject.IsDestroyed);
        // The drag has lost its food, but the finger-up must still hide the bin and clear
        // MovedFood, or the next touch could not start a drag.
        _f.Release(0);
        _f.Step();

        Assert.False(_f.Bin.ActiveSelf);
        Assert.Null(_f.Manager.MovedFood);

        var next = _f.Place(_a, boards[1].slots[0]);
        _f.Drag(next, boards[1].slots[1].Transform.Position);
        Assert.Equal([next], boards[1].slots[1].Foods);
        Assert.False(_f.Bin.ActiveSelf);
    }

    [Fact]
    public void EveryBoardSpawnsTheFirstDatabaseFoodAndOrdersComeFromTheBoardInUse()
    {
        _f.Prototype("B");
        var boards = Boards(0, 1);
        // Only the second board lists B, yet the first missing food is still database entry 0. The
        // spawnable list must be the board's own list object, not merely an equal one.
        boards[1].canBeSpawnedOnThisBoard.Add(_f.Manager.foodDatabase[1]);
        StartAt(1);

        Assert.Same(_f.Manager.foodDatabase[0], GameManager.ComputeFirstMissingFood());
        Assert.Same(boards[1].canBeSpawnedOnThisBoard, _f.Manager.GiveCurrentSpawnableFoodList());
    }
}
