/*
 * Checks the economy's cash: the first-run grant, the order in which listeners and the store learn
 * of a change, the rules for spending, and which object Instance returns. StartGame builds a scene
 * with a save manager and an economy over the test's SaveWorld, so a second call in the same test
 * acts as the next launch and reads what the first one left. Amounts are checked on the economy
 * itself, in the store or in the log.
 */
using Engine.Core;
using Engine.Saving;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Tests.Data;

// Not Game.Tests.Economy: that namespace would hide the Economy class from every other test.
namespace Game.Tests.Money;

public sealed class EconomyTests : IDisposable
{
    private readonly SaveWorld _world = new();

    public void Dispose() => _world.Dispose();

    private Scene StartGame(float startingCash = 250f) => _world.Start(s =>
    {
        s.CreateObject("save").AddComponent<SaveManager>();
        s.CreateObject("economy").AddComponent<Economy>().startingCash = startingCash;
    });

    [Fact]
    public void TheFirstRunGrantsTheStartingCashOnce()
    {
        var first = StartGame();
        var economy = Economy.Instance!;
        Assert.Equal(250f, economy.cash.GetValue());
        Assert.True(economy.wasFirstStart.GetValue());
        Assert.True(first.Log.Contains("[Save] economy.cash 250", LogLevel.Info));
        Assert.True(first.Log.Contains("[Save] common.game.firstrun True", LogLevel.Info));
        // The first scene is paused before the second starts, which then has to find the cash and
        // the first-run flag in the save.
        first.SetPaused(true);

        var second = StartGame();
        Assert.Equal(250f, Economy.Instance!.cash.GetValue());
        // The amount alone proves little, since a fresh grant would also give 250. A single cash
        // line in the log shows that the stored 250 was read and nothing was added to it.
        var cashLines = second.Log.Entries.Where(e => e.Message.StartsWith("[Save] economy.cash", StringComparison.Ordinal));
        Assert.Equal(["[Save] economy.cash 250"], cashLines.Select(e => e.Message));
        Assert.Single(second.Log.Entries, e => e.Message == "[Save] common.game.firstrun True");
    }

    [Fact]
    public void AChangeInformsTheCashValueThenTheStoreThenTheChangeListeners()
    {
        var scene = StartGame(startingCash: 0f);
        var economy = Economy.Instance!;
        var heard = new List<string>();
        // Each listener also notes what the store holds at that moment. For the 40 added, the
        // value listener still finds 0 stored and the granted listener finds 40, which places the
        // write to the store between them.
        economy.cash.onValueChanged.Add(v => heard.Add($"value {v} stored {Stored(scene)}"));
        economy.onCashGranted.Add(() => heard.Add($"granted stored {Stored(scene)}"));
        economy.onCashTaken.Add(() => heard.Add("taken"));
        economy.onCashChanged.Add(() => heard.Add("changed A"));
        economy.onCashChanged.Add(() => heard.Add("changed B"));

        economy.AddCash(40f);
        economy.TakeCash(15f);

        Assert.Equal(
            ["value 40 stored 0", "changed A", "changed B", "granted stored 40", "value 25 stored 40", "changed A", "changed B", "taken"],
            heard);
    }

    [Fact]
    public void TheChangeListenersHearTheLoadedCashOnceWhenTheEconomyStarts()
    {
        // The scene is built by hand so that the listener can be added after Begin but before the
        // first step, in which the economy announces its loaded cash. The second step shows that
        // it does so only once.
        var scene = new Scene("test", 1, new Log(), new KeyValueStore(_world.Folder));
        var economy = scene.CreateObject("economy").AddComponent<Economy>();
        scene.Begin();
        var heard = 0;
        economy.onCashChanged.Add(() => heard++);

        scene.Step(1f / 60);
        scene.Step(1f / 60);

        Assert.Equal(1, heard);
    }

    [Fact]
    public void HasCashIsTrueAtExactlyTheAmountAndFalseJustAboveOrForNotANumber()
    {
        StartGame(startingCash: 50f);
        var economy = Economy.Instance!;

        Assert.True(economy.HasCash(50f));
        // BitIncrement gives the next float above 50, the smallest amount that must be refused.
        // Comparisons with NaN are false, so NaN is refused too.
        Assert.False(economy.HasCash(MathF.BitIncrement(50f)));
        Assert.False(economy.HasCash(float.NaN));
    }

    [Fact]
    public void TryTakeCashRunsTheCallbackBeforeTakingAndOnlyWhenThereIsEnough()
    {
        StartGame(startingCash: 20f);
        var economy = Economy.Instance!;
        var seen = new List<float>();

        Assert.False(economy.TryTakeCash(30f, () => seen.Add(economy.cash)));
        Assert.Equal(20f, economy.cash.GetValue());
        Assert.Empty(seen);

        economy.AddCash(30f);
        // The callback sees 50, the 20 left plus the 30 added, because it runs before the 30 is
        // taken.
        Assert.True(economy.TryTakeCash(30f, () => seen.Add(economy.cash)));
        Assert.Equal([50f], seen);
        Assert.Equal(20f, economy.cash.GetValue());
        // The callback may be null, and spending exactly all the cash is allowed.
        Assert.True(economy.TryTakeCash(20f, null));
    }

    [Fact]
    public void TakeCashMayOverdraw()
    {
        StartGame(startingCash: 50f);
        var economy = Economy.Instance!;

        // TakeCash does not check the balance: 50 less 80 leaves -30. A caller that must not
        // overdraw uses TryTakeCash.
        economy.TakeCash(80f);

        Assert.Equal(-30f, economy.cash.GetValue());
        Assert.Equal("$-30", Economy.GetCashValue(economy.cash));
    }

    [Fact]
    public void RandomCashIsAWholeAmountInItsRange()
    {
        StartGame(startingCash: 0f);
        var economy = Economy.Instance!;

        economy.AddRandomCash();

        var cash = economy.cash.GetValue();
        // Both ends count as in range. The starting cash is 0, so the balance is the random amount
        // alone.
        Assert.InRange(cash, 100000f, 499999f);
        Assert.Equal(MathF.Round(cash), cash);
    }

    [Fact]
    public void InstanceFollowsTheLoadedScene()
    {
        Assert.Null(Economy.Instance);
        StartGame();
        var first = Economy.Instance;
        Assert.NotNull(first);
        Assert.Same(first, Economy.Instance);

        // A reference cached from the first scene would still pass a null check, so the test
        // compares the objects.
        StartGame();
        Assert.NotSame(first, Economy.Instance);
        Assert.NotNull(Economy.Instance);
    }

    /// <summary>
    /// The fallback of -1 keeps a missing key apart from a stored 0.
    /// </summary>
    private static float Stored(Scene scene) => scene.Store.GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1f);
}
