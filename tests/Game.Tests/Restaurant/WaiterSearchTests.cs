using Engine.Core;
using Game.Autoplay;
using Xunit.Abstractions;

namespace Game.Tests.Restaurant;

public sealed class WaiterSearchTests : IDisposable
{
    private readonly string _saves = Directory.CreateTempSubdirectory("bc-waiter-search-").FullName;
    private readonly ITestOutputHelper _output;

    public WaiterSearchTests(ITestOutputHelper output)
    {
        _output = output;
        SceneManager.UnloadAll();
    }

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_saves, recursive: true);
    }

    // Every idle waiter's search is checked against walking the whole counter for every line.
    // Copies bought during play put customers of the earlier lines between waiters in the frame's order.
    [Theory]
    [InlineData(0, 11, 4)]
    [InlineData(6, 5, 3)]
    public void UnderAutoplayEverySearchFindsWhatWalkingTheCounterFinds(int copies, int seed, int minutes)
    {
        const int CopyEvery = 60 * 15;
        var restaurant = new BusyRestaurant(_saves, seed);
        var scene = restaurant.Scene;
        var turns = scene.CreateObject("Checked waiter turns").AddComponent<CheckedWaiterTurns>();
        var player = new Autoplayer(scene);
        var summary = new HeadlessSummary(scene);
        for (var i = 0; i < minutes * 60 * 60; i++)
        {
            if (i % CopyEvery == 0 && i / CopyEvery < copies)
            {
                restaurant.AddCopy();
            }

            player.Tick();
            scene.Step(1f / 60);
            summary.Observe();
        }

        _output.WriteLine($"{summary.Line()}; {turns.Found} searches found a job, {turns.Empty} none, {turns.Mismatches} mismatches");
        Assert.Empty(scene.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        Assert.True(summary.Served > 20, summary.Line());
        // Both answers must be met often, or the check proves little.
        Assert.True(turns.Found > 20 && turns.Empty > 1000, $"{turns.Found} searches found a job, {turns.Empty} none");
        Assert.Equal(0, turns.Mismatches);
    }
}
