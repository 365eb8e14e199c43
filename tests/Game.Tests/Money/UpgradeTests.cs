/*
 * Checks how an upgrade turns its saved level into price and value, and how each kind of upgrade
 * loads and saves that level. Upgrades are created directly, without a restaurant, but only after
 * the SaveWorld has started a scene, whose store and log the tests then read. Table builds small
 * upgrade tables for the level test, and Make turns a kind's name into an object.
 */
using Game.Common.Data.Saving;
using Game.Tests.Data;
using Game.Upgrades;

// Not Game.Tests.Economy: that namespace would hide the Economy class from every other test.
namespace Game.Tests.Money;

public sealed class UpgradeTests : IDisposable
{
    private readonly SaveWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The price comes from the next entry and the value from the current one: at level 1 of three
    /// entries the price is 25 and the value 2. On the last entry there is no price and NextValue
    /// repeats Value, yet IsMax turns true only when the level reaches the number of entries.
    /// </summary>
    public static TheoryData<int, int, float, float, float, bool> Levels => new()
    {
        // entries, stored level → Price, Value, NextValue, IsMax (table values 1, 2, 3 at prices -, 10, 25)
        { 3, 0, 10f, 1f, 2f, false },
        { 3, 1, 25f, 2f, 3f, false },
        { 3, 2, float.NaN, 3f, 3f, false },
        { 3, 3, float.NaN, 3f, 3f, true },
        { 3, 5, float.NaN, 3f, 3f, true },
        { 1, 0, float.NaN, 1f, 1f, false },
        { 1, 4, float.NaN, 1f, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheLevelReadsItsTable(int entries, int storedLevel, float price, float value, float nextValue, bool isMax)
    {
        // The save must be written before the scene starts, so that the upgrade finds the level
        // there.
        _world.WriteSave((store, file) => store.SetInt(file, SaveID.UPGRADE_INCOME, storedLevel));
        _world.Start();
        var upgrade = new IncomeUpgrade { data = Table(entries) };

        Assert.Equal(storedLevel, upgrade.CurrentLevel);
        // Assert.Equal takes NaN as equal to NaN, so the rows without a price can be compared like
        // the others.
        Assert.Equal(price, upgrade.Price);
        Assert.Equal(value, upgrade.Value);
        Assert.Equal(nextValue, upgrade.NextValue);
        Assert.Equal(isMax, upgrade.IsMax);
    }

    public static TheoryData<string, string> Kinds => new()
    {
        { nameof(ProductionUpgrade), SaveID.UPGRADE_PRODUCTION },
        { nameof(IncomeUpgrade), SaveID.UPGRADE_INCOME },
        { nameof(WaiterUpgrade), SaveID.UPGRADE_WAITER },
        { nameof(CashUpgrade), SaveID.UPGRADE_REGISTERS },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindSavesItsLevelUnderItsKey(string kind, string key)
    {
        var scene = _world.Start();
        var upgrade = Make(kind);

        Assert.Equal(0, upgrade.CurrentLevel);
        upgrade.Upgrade();

        Assert.Equal(1, upgrade.CurrentLevel);
        // The first line comes from loading the level, the second from raising it.
        Assert.Equal([$"[Save] {key} 0", $"[Save] {key} 1"], scene.Log.Entries.Select(e => e.Message));
        Assert.Equal(1, scene.Store.GetInt(SaveManager.SaveFileName, key, -1));
        // Upgrade raises the level without writing any cash.
        Assert.False(scene.Store.HasKey(SaveManager.SaveFileName, SaveID.ECONOMY_CASH));
    }

    [Fact]
    public void WritingTheLevelFirstLoadsTheStoredOne()
    {
        _world.WriteSave((store, file) => store.SetInt(file, SaveID.UPGRADE_WAITER, 3));
        var scene = _world.Start();

        // The level is set without being read first. Were the stored 3 loaded only later, it would
        // replace the new 7.
        new WaiterUpgrade().CurrentLevel = 7;

        Assert.Equal(["[Save] common.upgrade.waiter 3", "[Save] common.upgrade.waiter 7"], scene.Log.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// Takes at most three entries, one per price. The values are 1, 2 and 3.
    /// </summary>
    private static UpgradeData Table(int entries)
    {
        var data = new UpgradeData();
        float[] prices = [0f, 10f, 25f];
        for (var i = 0; i < entries; i++)
        {
            data.entries.Add(new UpgradeDataEntry(prices[i], i + 1));
        }

        return data;
    }

    /// <summary>
    /// The last arm takes any other name, so a new kind needs its own arm or it is tested as a
    /// CashUpgrade.
    /// </summary>
    private static GenericUpgrade Make(string kind) => kind switch
    {
        nameof(ProductionUpgrade) => new ProductionUpgrade(),
        nameof(IncomeUpgrade) => new IncomeUpgrade(),
        nameof(WaiterUpgrade) => new WaiterUpgrade(),
        _ => new CashUpgrade(),
    };
}
