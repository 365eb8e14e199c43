using Engine.Core;
using Game.Autoplay;

namespace Game.Tests.Autoplay;

/// <summary>The decision that serves the heads of the lines, alone on the real restaurant.</summary>
public sealed class ServeDecisionTests : IDisposable
{
    private readonly string _saves = Directory.CreateTempSubdirectory("bc-serve-").FullName;

    public ServeDecisionTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_saves, recursive: true);
    }

    // Customers order bread: with two doughs on the board the next step is their merge, and with a bread
    // the bread goes to the counter.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHeadsOrderIsMadeAndPutOut(bool casual)
    {
        var at = DecisionScene.Load(_saves, "bread");
        var serve = new ServeDecision(at.Table, casual ? PlayHabits.Casual : PlayHabits.Keen);
        at.StepUntil(() => at.View.Heads.Count > 0 && at.View.Foods.Count(f => f.identifier == "dough") >= 2);
        serve.GatherWants();

        var merge = serve.ServeHeads();

        Assert.Equal(MoveKind.Merge, merge?.Kind);
        Assert.Equal("dough", merge!.Value.Food!.identifier);

        at.Perform(merge.Value);
        at.StepUntil(() => at.View.Heads.Count > 0 && at.View.Foods.Any(f => f.identifier == "bread"));
        serve.GatherWants();
        var deliver = serve.ServeHeads();

        Assert.Equal(MoveKind.Deliver, deliver?.Kind);
        Assert.Equal("bread", deliver!.Value.Food!.identifier);
    }
}
