/*
 * Runs the real restaurant for stretches of simulated time and checks that it stays healthy: no
 * errors or early warnings, customers who leave only by walking out, and a complete save after the
 * first frame. Each test loads the scene through RestaurantScene.Load and steps it at 60 frames a
 * second. The log, the live objects or the save folder are then inspected.
 */
using Engine.Core;
using Engine.Saving;
using Game.Merging;
using Game.Selling;

namespace Game.Tests.Restaurant;

public sealed class RestaurantSceneTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test, so every test starts as a new game
    /// in its own empty folder.
    /// </summary>
    private readonly string _saves = Directory.CreateTempSubdirectory("bc-restaurant-").FullName;

    public RestaurantSceneTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_saves, recursive: true);
    }

    [Fact]
    public void LoadsAndRunsAMinuteWithoutErrors()
    {
        var (scene, _) = RestaurantScene.Load(_saves);
        for (var i = 0; i < 60 * 60; i++)
        {
            scene.Step(1f / 60);
        }

        Assert.Empty(scene.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        var board = scene.FindAll<MergeBoard>();
        // The restaurant has a board for each of several upgrade levels, but only one may be found
        // in play.
        Assert.Single(board);
        Assert.True(scene.FindAll<Common.Food>().Count > 0, "the board spawns foods");
    }

    [Fact]
    public void CustomersReachTheirLineAndAreRemovedOnlyAfterWalkingOut()
    {
        var (scene, _) = RestaurantScene.Load(_saves);
        var manager = GameManager.Instance;
        // Open every line, as the register upgrades do, so every door and exit is walked past.
        foreach (var line in manager.queues)
        {
            line.SceneObject.SetActive(true);
        }

        // Customers are remembered across frames, because a destroyed one can only be judged later
        // through a reference kept from before.
        var seen = new HashSet<ClientAI>();
        var completed = new HashSet<ClientAI>();
        var vanished = new List<string>();
        for (var i = 0; i < 40 * 60; i++)
        {
            scene.Step(1f / 60);
            foreach (var client in scene.FindAll<ClientAI>())
            {
                seen.Add(client);
                if (client.HasBeenCompleted)
                {
                    completed.Add(client);
                }
            }

            // A customer destroyed without ever having been seen completed was removed too early.
            // ToList finishes the query before the loop removes from the set, and the removal
            // keeps each customer from being reported again on later frames.
            foreach (var client in seen.Where(c => c.SceneObject.IsDestroyed && !completed.Contains(c)).ToList())
            {
                vanished.Add($"{client.SceneObject.Name} of {client.CurrentQueue?.SceneObject.Name} at {client.Transform.Position}");
                seen.Remove(client);
            }
        }

        // Without enough customers the empty vanished list would prove nothing.
        Assert.True(seen.Count >= 8, $"only {seen.Count} customers came");
        Assert.Empty(vanished);
        Assert.True(completed.Count > 0, "no customer walked out in 40 s");
    }

    [Fact]
    public void TheFirstFlushOfANewGameAlreadyHoldsAllSixKeys()
    {
        var (scene, _) = RestaurantScene.Load(_saves);
        scene.Step(1f / 60);

        // A game stopped right after its first frame must not leave a save without its levels.
        var file = new KeyValueStore(_saves);
        // A second store over the same folder reads what was written to disk, not what the running
        // scene holds in memory.
        Assert.Equal(LoadOutcome.Loaded, file.Load(Game.Common.Data.Saving.SaveManager.SaveFileName));
        // The keys are sorted before comparing, so the expected list is alphabetical, and an extra
        // key fails as a missing one does.
        Assert.Equal(
            ["common.game.firstrun", "common.upgrade.income", "common.upgrade.production", "common.upgrade.registers", "common.upgrade.waiter", "economy.cash"],
            file.Values(Game.Common.Data.Saving.SaveManager.SaveFileName).Keys.Order());
    }

    [Fact]
    public void AFreshStartLogsNoWarning()
    {
        var (scene, _) = RestaurantScene.Load(_saves);
        for (var i = 0; i < 120; i++)
        {
            scene.Step(1f / 60);
        }

        // The lines' first update may come before the board check on frame one; that is no outage.
        Assert.Empty(scene.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message));
    }
}
