/*
 * Exercises the four upgrade buttons in a small world: prices and values shown, purchases, and
 * what reaches the save file. Each test may write a save first, then calls ButtonWorld.Start,
 * presses buttons, and compares the cash, the levels, the texts and the waiters and lines that
 * result. SaveWorld owns the save on disk, and ReadBack reads it separately from the store the
 * game holds in memory. The first two prices of each button are 10 and 20, which the cash amounts
 * below are built on.
 */
using System.Numerics;
using Game.Common.Data.Saving;
using Game.Tests.Data;
using Game.UI;

namespace Game.Tests.Interface;

public sealed class UpgradeButtonTests : IDisposable
{
    private readonly SaveWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The first string is matched against the button's type name, the second is the key its level
    /// is saved under; a mismatched pair would look for the level under another upgrade's key.
    /// </summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { nameof(ProductionUpgradeButton), SaveID.UPGRADE_PRODUCTION },
        { nameof(IncomeUpgradeButton), SaveID.UPGRADE_INCOME },
        { nameof(CashUpgradeButton), SaveID.UPGRADE_REGISTERS },
        { nameof(WaiterUpgradeButton), SaveID.UPGRADE_WAITER },
    };

    [Fact]
    public void AFreshGameShowsEachPriceAndValue()
    {
        // Ten is exactly each first price, so this also checks that equal cash is enough.
        var game = ButtonWorld.Start(_world, startingCash: 10f);

        Assert.All(game.Buttons, b => Assert.True(game.ShowsAffordable(b), b.GetType().Name));
        Assert.All(game.Buttons, b => Assert.Equal("$10", b.priceText!.text));
        Assert.Equal("3s", game.Production.valueText!.text);
        Assert.Equal("x1", game.Income.valueText!.text);
        Assert.Equal("", game.Waiters.valueText!.text);
        // One line is open before any register is bought, and no waiter exists yet.
        Assert.Equal(1, game.OpenLines);
        Assert.Empty(game.WaiterCopies);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void BuyingAtExactlyThePriceLeavesNothingAndTheFileHoldsTheRaisedLevel(string kind, string key)
    {
        var game = ButtonWorld.Start(_world, startingCash: 10f);
        var button = game.Buttons.Single(b => b.GetType().Name == kind);
        var levelsSeenAtTheTake = new List<int>();
        // Reads the game's own store, not the disk, at the moment the cash is taken. A single 0 in
        // the list means one take with the level not yet raised; a missing key would give -1.
        game.Economy.onCashTaken.Add(() => levelsSeenAtTheTake.Add(game.Scene.Store.GetInt(SaveManager.SaveFileName, key, -1)));

        ButtonWorld.Press(button);

        Assert.Equal(0f, game.Economy.cash.GetValue());
        Assert.Equal([0], levelsSeenAtTheTake); // the cash goes first, at the old level
        // The -1 defaults below tell a key that was never written from a saved 0.
        var saved = _world.ReadBack();
        Assert.Equal(1, saved.GetInt(SaveManager.SaveFileName, key, -1));
        Assert.Equal(0f, saved.GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1f));
        Assert.Equal("$20", button.priceText!.text);
        // The cash is now 0, so the other three buttons, still at 10, must turn inactive along
        // with the one pressed.
        Assert.All(game.Buttons, b => Assert.True(game.ShowsUnaffordable(b), b.GetType().Name));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void NothingReachesTheFileInTheMiddleOfAPurchase(string kind, string key)
    {
        var game = ButtonWorld.Start(_world, startingCash: 10f);
        var button = game.Buttons.Single(b => b.GetType().Name == kind);
        var onDisk = new List<(float Cash, int Level)>();
        // Added last, so it runs after the game's own flush of the same change of cash.
        game.Economy.onCashChanged.Add(() =>
        {
            var file = _world.ReadBack();
            onDisk.Add((file.GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1f), file.GetInt(SaveManager.SaveFileName, key, -1)));
        });

        ButtonWorld.Press(button);

        // One entry also means that the purchase changes the cash just once. A stop at this point
        // would leave the old cash with the old level, never one without the other.
        Assert.Equal([(10f, 0)], onDisk); // the price is taken in memory, the file still holds the state before
        var saved = _world.ReadBack();
        Assert.Equal(0f, saved.GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1f));
        Assert.Equal(1, saved.GetInt(SaveManager.SaveFileName, key, -1));
        // The hold that keeps the file back during a purchase must be over when the press returns.
        Assert.False(SaveManager.IsHeld);
    }

    [Fact]
    public void OneUnitShortShowsInactiveAndPressingDoesNothing()
    {
        var game = ButtonWorld.Start(_world, startingCash: 9f);
        // The whole text is kept for comparison, so a change to any key would show, not just to
        // cash or levels.
        var before = File.ReadAllText(_world.SavePath);

        foreach (var button in game.Buttons)
        {
            Assert.True(game.ShowsUnaffordable(button), button.GetType().Name);
            ButtonWorld.Press(button);
        }

        Assert.Equal(9f, game.Economy.cash.GetValue());
        Assert.Equal(0, game.Manager.incomeUpgrade.CurrentLevel);
        Assert.Equal(1, game.OpenLines);
        Assert.Empty(game.WaiterCopies);
        Assert.Equal(before, File.ReadAllText(_world.SavePath));
    }

    [Fact]
    public void EveryChangeOfCashRedrawsEveryButton()
    {
        var game = ButtonWorld.Start(_world, startingCash: 0f);
        Assert.All(game.Buttons, b => Assert.True(game.ShowsUnaffordable(b)));

        // From 0 to exactly the price, then down to 9.5, just below it: both directions of change
        // must reach the buttons.
        game.Economy.AddCash(10f);
        Assert.All(game.Buttons, b => Assert.True(game.ShowsAffordable(b)));

        game.Economy.TakeCash(0.5f);
        Assert.All(game.Buttons, b => Assert.True(game.ShowsUnaffordable(b)));
    }

    [Fact]
    public void AtTheLastLevelIncomeAndProductionShowMAXAndStayWhileTheOthersLeave()
    {
        var game = ButtonWorld.Start(_world, startingCash: 160f);

        foreach (var button in game.Buttons)
        {
            // Two presses cost 10 + 20 = 30 on each button, 120 for all four, which leaves 40 of
            // the 160.
            ButtonWorld.Press(button);
            ButtonWorld.Press(button);
        }

        // Waiters have one level more than the others: the third costs 30 and leaves 10.
        ButtonWorld.Press(game.Waiters);
        Assert.Equal("MAX", game.Production.priceText!.text);
        Assert.Equal("2s", game.Production.valueText!.text);
        Assert.Equal("MAX", game.Income.priceText!.text);
        Assert.Equal("x2", game.Income.valueText!.text);
        // Inactive because of the level: the 10 left would have paid a first price.
        Assert.True(game.ShowsUnaffordable(game.Income));
        Assert.True(game.Production.SceneObject.ActiveSelf);
        Assert.True(game.Income.SceneObject.ActiveSelf);
        Assert.False(game.Registers.SceneObject.ActiveSelf);
        Assert.False(game.Waiters.SceneObject.ActiveSelf);
        Assert.Equal(10f, game.Economy.cash.GetValue());

        // Pressing at the last level buys nothing.
        game.Income.OnPressed();
        // Income's last level is 2, so the direct call must leave both level and cash alone.
        Assert.Equal(2, game.Manager.incomeUpgrade.CurrentLevel);
        Assert.Equal(10f, game.Economy.cash.GetValue());
    }

    [Fact]
    public void ASavedLevelPastTheTableShowsInactiveAndLeavesTheTexts()
    {
        _world.WriteSave((store, file) =>
        {
            // Income ends at level 2 and waiters at level 3, so 5 and 9 both lie past their
            // tables.
            store.SetInt(file, SaveID.UPGRADE_INCOME, 5);
            store.SetInt(file, SaveID.UPGRADE_WAITER, 9);
            store.SetBool(file, SaveID.FIRST_RUN, true);
            store.SetFloat(file, SaveID.ECONOMY_CASH, 1000f);
        });

        var game = ButtonWorld.Start(_world, startingCash: 0f);

        Assert.True(game.ShowsUnaffordable(game.Income));
        // No entry exists for level 5, so neither text is filled in.
        Assert.Equal("", game.Income.priceText!.text);
        Assert.Equal("", game.Income.valueText!.text);
        Assert.True(game.Income.SceneObject.ActiveSelf);
        Assert.False(game.Waiters.SceneObject.ActiveSelf);
        Assert.Equal(3, game.WaiterCopies.Count); // the last value, 4, still brings its waiters
    }

    [Fact]
    public void SavedLevelsBringBackTheirWaitersAndLines()
    {
        _world.WriteSave((store, file) =>
        {
            // Level 2 stands for a value of 3 in both tables. Registers open that many lines,
            // while waiters come to one fewer, since the value 1 brings none: three lines and two
            // waiters.
            store.SetInt(file, SaveID.UPGRADE_WAITER, 2);
            store.SetInt(file, SaveID.UPGRADE_REGISTERS, 2);
        });

        var game = ButtonWorld.Start(_world, startingCash: 0f);

        Assert.Equal(3, game.OpenLines);
        Assert.False(game.Registers.SceneObject.ActiveSelf); // at its last level
        var waiters = game.WaiterCopies;
        Assert.Equal(2, waiters.Count);
        // One frame in: they set off from the kitchen door.
        Assert.All(waiters, w => Assert.InRange(Vector3.Distance(ButtonWorld.SpawnPoint, w.Transform.Position), 0f, 0.5f));
        // One second of frames, enough for both to walk from the door to their places.
        for (var frame = 0; frame < 60; frame++)
        {
            game.Scene.Step(1f / 60);
        }

        Assert.Equal([ButtonWorld.Slot1, ButtonWorld.Slot2], waiters.Select(w => Round(w.Transform.Position)));
        // The assigned place is checked as well as the position, in the order the waiters were
        // created.
        Assert.Equal([ButtonWorld.Slot1, ButtonWorld.Slot2], waiters.Select(w => w.waitPlace!.Position));
    }

    [Fact]
    public void ASavedValueOfOneOpensNothingAndBringsNoWaiter()
    {
        _world.WriteSave((store, file) =>
        {
            // Level 0 is the table's first entry, with the value 1: the one line that is open
            // anyway, and no waiter.
            store.SetInt(file, SaveID.UPGRADE_WAITER, 0);
            store.SetInt(file, SaveID.UPGRADE_REGISTERS, 0);
        });

        var game = ButtonWorld.Start(_world, startingCash: 0f);

        Assert.Equal(1, game.OpenLines);
        Assert.Empty(game.WaiterCopies);
    }

    [Fact]
    public void EachWaiterBoughtGoesToItsPlaceAndEachRegisterOpensALine()
    {
        // The presses cost 10 + 20 + 30 for the waiters and 10 for the register, 70 in all, so
        // cash never stops one.
        var game = ButtonWorld.Start(_world, startingCash: 200f);

        ButtonWorld.Press(game.Waiters);
        ButtonWorld.Press(game.Waiters);
        ButtonWorld.Press(game.Waiters);
        ButtonWorld.Press(game.Registers);
        // One frame more than for the saved waiters, which had already walked for a frame when
        // Start returned.
        for (var frame = 0; frame < 61; frame++)
        {
            game.Scene.Step(1f / 60);
        }

        var places = game.WaiterCopies.Select(w => Round(w.Transform.Position));
        // The third waiter stands at the prototype's place, after the two slots are taken.
        Assert.Equal([ButtonWorld.Slot1, ButtonWorld.Slot2, ButtonWorld.PrototypePlace], places);
        Assert.Equal(2, game.OpenLines);
    }

    /// <summary>
    /// Walking adds up small float errors, so positions are compared to three decimals; an exact
    /// comparison could fail on a waiter that has arrived.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
