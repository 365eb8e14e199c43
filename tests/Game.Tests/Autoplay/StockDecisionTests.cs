using Engine.Core;
using Game.Autoplay;

namespace Game.Tests.Autoplay;

/// <summary>The decision that stocks the counter ahead of orders, alone on the real restaurant.</summary>
public sealed class StockDecisionTests : IDisposable
{
    private readonly string _saves = Directory.CreateTempSubdirectory("bc-stockd-").FullName;

    public StockDecisionTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_saves, recursive: true);
    }

    // Nothing is stocked before any customer has shown what this board's customers order; once one has
    // ordered dough, a dough goes to the counter even while that order is covered.
    [Fact]
    public void OnlyWhatCustomersHaveBeenSeenToOrderIsStocked()
    {
        var at = DecisionScene.Load(_saves, "dough");
        var stock = new StockDecision(at.Table);
        at.StepUntil(() => at.View.Heads.Count == 0 && at.View.Foods.Count > 0);
        Assert.Null(stock.Decide());

        at.StepUntil(() => at.View.Heads.Count > 0 && at.View.Foods.Count > 0);
        var move = stock.Decide();

        Assert.Equal(MoveKind.Deliver, move?.Kind);
        Assert.Equal("dough", move!.Value.Food!.identifier);
    }
}
