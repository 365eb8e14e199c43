using Engine.Core;
using Game.Autoplay;
using Game.Tests.Transporting;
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

    // Every search, indexed or skipped, is checked against walking the whole counter for every line.
    // Copies bought during play put customers of the earlier lines between waiters in the frame's order.
    [Theory]
    [InlineData(0, 11, 4)]
    [InlineData(6, 5, 3)]
    public void UnderAutoplayEverySearchFindsWhatWalkingTheCounterFinds(int copies, int seed, int minutes)
    {
        const int CopyEvery = 60 * 15;
        var restaurant = new BusyRestaurant(_saves, seed);
        var scene = restaurant.Scene;
        var search = CheckedWorkSearch.Into(scene.FindFirst<GameManager>()!);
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

        _output.WriteLine($"{summary.Line()}; {search.Skipped} searches skipped, {search.Mismatches} mismatches");
        Assert.Empty(scene.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        Assert.True(summary.Served > 20, summary.Line());
        Assert.True(search.Skipped > 1000, $"{search.Skipped} searches skipped");
        Assert.Equal(0, search.Mismatches);
    }
}
