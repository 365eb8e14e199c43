/*
 * Checks WriterLife, which runs at most one SaveWriter at a time, works without one, and keeps a
 * stopped writer's outcomes.
 */
using Engine.Saving;

namespace Engine.Tests.Saving;

public sealed class WriterLifeTests
{
    [Fact]
    public void WithoutAWriterEverythingIsWrittenAtOnce()
    {
        var life = new WriterLife();
        Assert.Null(life.Writer);
        Assert.True(life.WaitForAll(TimeSpan.Zero));
        Assert.True(life.Stop(TimeSpan.Zero));
    }

    [Fact]
    public void OneWriterRunsUntilStoppedAndItsLastOutcomesStayToBeTaken()
    {
        var life = new WriterLife();
        var writer = life.Start((name, _) => $"{name} failed", ["a"]);
        // While a writer runs, Start returns it and ignores the new callback and names, so the
        // error below comes from the first callback.
        Assert.Same(writer, life.Start((_, _) => null, ["b"]));

        writer.Submit("a", [1]);
        Assert.True(life.Stop(TimeSpan.FromSeconds(10)));
        Assert.Null(life.Writer);

        var outcomes = new List<WriteOutcome>();
        life.TakeOutcomes(outcomes);
        Assert.Equal("a failed", Assert.Single(outcomes).Error);
        Assert.Throws<ObjectDisposedException>(() => writer.Submit("a", [2]));
    }
}
