using Engine.Core;
using Engine.Saving;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Merging;
using Game.Tests.Reliability;
using Game.Tests.Restaurant;
using Game.UI;
using Game.Upgrades;

namespace Game.Tests.Interface;

/// <summary>
/// The helper's button over the real restaurant: its level lives in the settings file, reaches the disk
/// before the price leaves the save, comes back at the next start, and ends at "MAX" on the screen.
/// </summary>
public sealed class HelperUpgradeButtonTests : IDisposable
{
    private const float Frame = 1f / 60;
    private const float Cash = 1000;

    private readonly string _saves = Directory.CreateTempSubdirectory("bc-helperbutton-").FullName;

    public HelperUpgradeButtonTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_saves, recursive: true);
    }

    // Every state the disk passes through, read as a new process would find it: whenever the save holds the
    // lower cash, the settings file holds the level. With the store's writer and with writes done at once.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NoStateOnDiskHoldsThePriceTakenWithoutTheLevel(bool writer)
    {
        var (scene, _) = RestaurantScene.Load(_saves);
        var button = Ready(scene);
        var price = button.Offered.Price;
        var disk = new WatchedDisk(_saves);
        scene.Store.DiskSteps = disk;
        if (writer)
        {
            scene.Store.StartWriter(SaveManager.WriteOrder);
        }

        button.OnPressed();
        for (var i = 0; i < 10; i++)
        {
            scene.Step(Frame);
        }

        Assert.True(SaveManager.WaitUntilWritten(TimeSpan.FromSeconds(10)));
        scene.Store.StopWriter(TimeSpan.FromSeconds(10));

        var states = disk.States;
        Assert.Contains(states, s => s.Cash == Cash - price && s.Level == 1);
        Assert.All(states, s => Assert.True(s.Cash > Cash - (price / 2) || s.Level == 1, $"cash {s.Cash} on disk with the helper at level {s.Level}"));
        Assert.Equal(Cash - price, Economy.Instance!.cash.GetValue());
        Assert.True(scene.FindFirst<KitchenHelper>()!.helperUpgrade.Hired);
        var save = new KeyValueStore(_saves);
        save.Load(SaveManager.SaveFileName);
        Assert.DoesNotContain(save.Keys(SaveManager.SaveFileName), k => k.Contains("helper", StringComparison.Ordinal));
    }

    // A settings file that cannot be written keeps no level, so no price is kept either: with writes done at
    // once nothing is taken, and through the writer the price comes back when the failure is known.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALevelTheDiskCannotKeepCostsNothing(bool writer)
    {
        var (scene, _) = RestaurantScene.Load(_saves);
        var button = Ready(scene);
        var helper = scene.FindFirst<KitchenHelper>()!;
        scene.Store.DiskSteps = new FullDisk(room: 0, only: GameSettings.FileName);
        if (writer)
        {
            scene.Store.StartWriter(SaveManager.WriteOrder);
        }

        button.OnPressed();
        Assert.True(SaveManager.WaitUntilWritten(TimeSpan.FromSeconds(10)));
        for (var i = 0; i < 10; i++)
        {
            scene.Step(Frame);
        }

        scene.Store.StopWriter(TimeSpan.FromSeconds(10));
        Assert.Equal(Cash, Economy.Instance!.cash.GetValue());
        Assert.Equal(0, helper.helperUpgrade.CurrentLevel);
        Assert.False(helper.helperUpgrade.Hired);
    }

    // The level comes back with the settings file; the last level reads "MAX" and the button stays in view.
    [Fact]
    public void TheLevelComesBackAtTheNextStartAndTheLastOneReadsMaxOnTheScreen()
    {
        var (scene, _) = RestaurantScene.Load(_saves);
        var button = Ready(scene);
        Assert.Equal("not hired", ValueText(button));
        button.OnPressed();
        scene.Step(Frame);
        var first = scene.FindFirst<KitchenHelper>()!.helperUpgrade;
        Assert.Equal($"every {first.Value}s", ValueText(button));

        scene.SetPaused(true);
        SceneManager.UnloadAll();
        var (again, _) = RestaurantScene.Load(_saves);
        again.Step(Frame);
        var upgrade = again.FindFirst<KitchenHelper>()!.helperUpgrade;
        Assert.Equal(1, upgrade.CurrentLevel);
        var last = again.FindFirst<HelperUpgradeButton>()!;
        Economy.Instance!.cash.SetValue(1_000_000);
        while (!float.IsNaN(upgrade.Price))
        {
            last.OnPressed();
        }

        again.Step(Frame);
        Assert.Equal(upgrade.data.entries.Count - 1, upgrade.CurrentLevel);
        Assert.Equal("MAX", last.priceText!.text);
        Assert.True(last.SceneObject.ActiveInHierarchy);
        Assert.False(last.IsAffordable);
    }

    private static HelperUpgradeButton Ready(Scene scene)
    {
        scene.Step(Frame);
        Economy.Instance!.cash.SetValue(Cash);
        SaveManager.SaveData();
        GameSettings.Flush();
        scene.Step(Frame);
        var button = scene.FindFirst<HelperUpgradeButton>()!;
        Assert.Equal(0, button.Offered.CurrentLevel);
        Assert.IsType<HelperUpgrade>(button.Offered);
        return button;
    }

    private static string ValueText(HelperUpgradeButton button) => button.valueText!.text;

    /// <summary>The real disk; after each file lands, the save's cash and the helper's level as they are on disk.</summary>
    private sealed class WatchedDisk(string folder) : DiskSteps
    {
        private readonly List<(float Cash, int Level)> _states = new();

        public List<(float Cash, int Level)> States
        {
            get
            {
                lock (_states)
                {
                    return _states.ToList();
                }
            }
        }

        public override void Rename(string from, string to)
        {
            base.Rename(from, to);
            var disk = new KeyValueStore(folder);
            disk.Load(SaveManager.SaveFileName);
            disk.Load(GameSettings.FileName);
            var state = (disk.GetFloat(SaveManager.SaveFileName, "economy.cash", float.NaN), disk.GetInt(GameSettings.FileName, HelperUpgrade.LEVEL_KEY, 0));
            lock (_states)
            {
                _states.Add(state);
            }
        }
    }
}
