/*
 * Puts the merge decision to the real restaurant and checks the move it returns, without carrying
 * that move out. DecisionScene.Load fixes what customers order, and StepUntil runs the scene until
 * the board is in the wanted state. StepUntil also refreshes the view and begins the table that
 * the decision reads, so it comes before each question.
 */
using Engine.Core;
using Game.Autoplay;

namespace Game.Tests.Autoplay;

/// <summary>The decision that keeps a filling board spawning.</summary>
public sealed class MergeDecisionTests : IDisposable
{
    private readonly string _saves = Directory.CreateTempSubdirectory("bc-merge-").FullName;

    public MergeDecisionTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_saves, recursive: true);
    }

    [Fact]
    public void ABoardWithRoomLeftIsLeftAloneAndAFullOneMergesTwoOfTheSpawnedFood()
    {
        var at = DecisionScene.Load(_saves, "bread");
        var merge = new MergeDecision(at.Table);
        at.StepUntil(() => at.View.Foods.Count >= 1 && at.View.EmptySlots.Count > 1);
        // Room is left here, so neither call may spend a food, although one already lies on the
        // board.
        Assert.Null(merge.MergeUp());
        Assert.Null(merge.Unjam());

        at.StepUntil(() => at.View.EmptySlots.Count == 0);
        var move = merge.Unjam();

        Assert.Equal(MoveKind.Merge, move?.Kind);
        Assert.Equal("dough", move!.Value.Food!.identifier);
        // A merge drags one food onto another, so its two ends must differ.
        Assert.NotEqual(move.Value.From, move.Value.To);
    }

    [Fact]
    public void AFullBoardWhoseOnlyMergesMakeWhatNobodyOrdersThrowsOneFoodAwayInstead()
    {
        // Only dough is ordered: two doughs make a bread that would sit on the board, two useful foods lost.
        var at = DecisionScene.Load(_saves, "dough");
        var merge = new MergeDecision(at.Table);
        at.StepUntil(() => at.View.EmptySlots.Count == 0 && at.View.Heads.Count > 0);

        var move = merge.Unjam();

        Assert.Equal(MoveKind.Bin, move?.Kind);
        Assert.Equal("dough", move!.Value.Food!.identifier);
    }
}
