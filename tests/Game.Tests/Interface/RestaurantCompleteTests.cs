/*
 * Runs the real restaurant with five upgrade tables at their last level, one of them lowered by
 * one, and checks that the completion panel waits for that last purchase. The panel must open on
 * the next frame, show the play figures stored in GameSettings, and stay closed after a restart
 * over the same save folder. The scene manager is static, so scenes are unloaded both before and
 * after each case.
 */
using Engine.Core;
using Game.Common.Data.Saving;
using Game.Goals;
using Game.Tests.Reliability;
using Game.Tests.Restaurant;
using Game.UI;

namespace Game.Tests.Interface;

/// <summary>The panel that marks the last level of every upgrade bought, on the real restaurant.</summary>
public sealed class RestaurantCompleteTests : IDisposable
{
    private const float Frame = 1f / 60;

    private readonly SaveFolder _folder = new();

    public RestaurantCompleteTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        _folder.Dispose();
    }

    // One level short of any table, the kitchen helper's too, nothing; the last level bought, the panel once
    // with the game's figures, and not again at the next start.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheLastLevelBoughtOpensThePanelOnceWithTheFiguresOfTheGame(int shortOf)
    {
        var (scene, _) = RestaurantScene.Load(_folder.Path);
        var manager = GameManager.Instance;
        var complete = scene.FindFirst<RestaurantComplete>()!;
        // 90 served and 10 lost make 10 of 100, the 10.0 % in the line; 2 * 3600 + 5 * 60 seconds
        // read as 2 h 05 min.
        GameSettings.SetInt(PlayRecord.ServedKey, 90);
        GameSettings.SetInt(PlayRecord.LostKey, 10);
        GameSettings.SetFloat(PlayRecord.SecondsKey, 2 * 3600 + 5 * 60);
        var helper = scene.FindFirst<Game.Merging.KitchenHelper>()!.helperUpgrade;
        foreach (var upgrade in new Game.Upgrades.GenericUpgrade[] { manager.productionUpgrade, manager.incomeUpgrade, manager.waiterUpgrade, manager.cashUpgrade, helper })
        {
            // Levels count from 0, so the last one is the number of entries less one.
            upgrade.CurrentLevel = upgrade.data.entries.Count - 1;
        }

        // The case number indexes this array: 0 is production, 4 the kitchen helper.
        var tables = new Game.Upgrades.GenericUpgrade[] { manager.productionUpgrade, manager.incomeUpgrade, manager.waiterUpgrade, manager.cashUpgrade, helper };
        tables[shortOf].CurrentLevel--;
        scene.Step(Frame);
        Assert.False(complete.IsOpen);

        tables[shortOf].CurrentLevel++;
        // The panel opens during a frame, not at the moment the level is set.
        scene.Step(Frame);

        Assert.True(complete.IsOpen);
        Assert.StartsWith("Played 2 h 05 min · 90 customers served · 10.0 % lost · ", complete.StatsLine);
        Assert.True(GameSettings.GetBool(RestaurantComplete.ShownKey, false));
        complete.Close();
        Assert.False(complete.IsOpen);

        // Paused before the unload, as at a quit, so the mark under ShownKey has to come back from
        // the folder for the second start.
        scene.SetPaused(true);
        SceneManager.UnloadAll();
        var (again, _) = RestaurantScene.Load(_folder.Path);
        again.Step(Frame);
        again.Step(Frame);
        Assert.False(again.FindFirst<RestaurantComplete>()!.IsOpen);
    }
}
