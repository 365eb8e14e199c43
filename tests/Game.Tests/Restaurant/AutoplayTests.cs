/*
 * Checks the outcome of one ten-minute autoplayed game from several sides. xUnit builds
 * AutoplayRun once and hands it to a fresh instance of this class for each test, so the tests
 * share its recorded figures and its save folder. Two tests read only the figures; the other two
 * open the folder, one as plain stored data and one by loading the restaurant from it again.
 */
using Engine.Core;
using Engine.Saving;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Selling;
using Game.Transporting;
using Xunit.Abstractions;

namespace Game.Tests.Restaurant;

public sealed class AutoplayTests : IClassFixture<AutoplayRun>, IDisposable
{
    private readonly AutoplayRun _run;
    private readonly ITestOutputHelper _output;

    public AutoplayTests(AutoplayRun run, ITestOutputHelper output)
    {
        _run = run;
        _output = output;
        // Scenes are held statically, so each test starts and ends with none loaded.
        SceneManager.UnloadAll();
    }

    public void Dispose() => SceneManager.UnloadAll();

    [Fact]
    public void TenMinutesOfAutoplayEarnCashBuyEveryUpgradeAndLogNoError()
    {
        _output.WriteLine(_run.SummaryLine);
        Assert.Empty(_run.Errors);
        Assert.True(_run.Served > 0, _run.SummaryLine);
        Assert.True(_run.Earned > 0, _run.SummaryLine);
        // Levels has five entries, the kitchen helper's last, so the helper must be bought too.
        Assert.All(_run.Levels, level => Assert.True(level >= 1, _run.SummaryLine));
        // Every tap was on an affordable button, so every tap bought exactly one level.
        Assert.Equal(_run.Purchases, _run.Levels.Sum());
        // Payments leaves out grants that followed a goal's announcement, so rewards don't upset
        // this match with the customers served.
        Assert.Equal(_run.Payments, _run.Served);
        Assert.Contains($"served {_run.Served}, lost ", _run.SummaryLine);
    }

    [Fact]
    public void TenMinutesOfAutoplayMergeUpAndThrowNothingAway()
    {
        // Most orders take a merge or more; merging up keeps the board from jamming, so the bin is never needed.
        Assert.True(_run.Merges > _run.Served, $"{_run.Merges} merges, {_run.Served} served");
        Assert.Equal(0, _run.Binned);
    }

    [Fact]
    public void TheSaveFileHoldsExactlyTheSixKeysWithTheirTypes()
    {
        var store = new KeyValueStore(_run.SaveFolder);
        Assert.Equal(LoadOutcome.Loaded, store.Load(SaveManager.SaveFileName));
        Assert.Equal("brindlecove.json", SaveManager.SaveFileName);

        // The keys below are written out, not taken from SaveID, so renaming a stored key fails
        // here.
        var kinds = store.Values(SaveManager.SaveFileName).ToDictionary(kv => kv.Key, kv => kv.Value.Kind);
        var expected = new Dictionary<string, StoredKind>
        {
            ["economy.cash"] = StoredKind.Float,
            ["common.game.firstrun"] = StoredKind.Bool,
            ["common.upgrade.production"] = StoredKind.Int,
            ["common.upgrade.income"] = StoredKind.Int,
            ["common.upgrade.waiter"] = StoredKind.Int,
            ["common.upgrade.registers"] = StoredKind.Int,
        };
        // Sorting makes the comparison independent of dictionary order; a missing, extra or
        // wrongly typed key fails it.
        Assert.Equal(expected.OrderBy(kv => kv.Key), kinds.OrderBy(kv => kv.Key));
        // The NaN fallback keeps an absent value from passing as real cash.
        Assert.Equal(_run.Cash, store.GetFloat(SaveManager.SaveFileName, "economy.cash", float.NaN));
        Assert.True(store.GetBool(SaveManager.SaveFileName, "common.game.firstrun", false));
    }

    [Fact]
    public void ARestartFromTheSaveRestoresCashLevelsLinesAndWaiters()
    {
        var (scene, _) = RestaurantScene.Load(_run.SaveFolder, seed: 8);
        // Saved lines and waiters come back while frames run, yet cash must still match exactly,
        // so the wait is only five frames, a twelfth of a second.
        for (var i = 0; i < 5; i++)
        {
            scene.Step(1f / 60);
        }

        var manager = GameManager.Instance;
        Assert.Equal(_run.Cash, Economy.Instance!.cash.GetValue());
        Assert.Equal(_run.Levels, AutoplayRun.LevelsOf(manager));
        Assert.Equal(_run.OpenLines, scene.FindAll<ClientsQueue>().Count);
        Assert.Equal(_run.Waiters, scene.FindAll<WaiterAI>().Count);
        // The scene starts with one line and one waiter; each bought level adds one of them.
        Assert.Equal(1 + manager.cashUpgrade.CurrentLevel, _run.OpenLines);
        Assert.Equal(1 + manager.waiterUpgrade.CurrentLevel, _run.Waiters);
        Assert.Empty(scene.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }
}
