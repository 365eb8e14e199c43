using Engine.Core;
using Game.Autoplay;
using Game.Common;
using Game.Selling;
using Game.Transporting;

namespace Game.Tests.Restaurant;

/// <summary>
/// Ten simulated minutes of the real restaurant played by the autoplayer, run once for the tests that
/// look at its outcome; the save folder outlives the run so a restart can read it.
/// </summary>
public sealed class AutoplayRun : IDisposable
{
    public const int Frames = 36_000;

    public AutoplayRun()
    {
        SceneManager.UnloadAll();
        SaveFolder = Directory.CreateTempSubdirectory("bc-autoplay-").FullName;
        var (scene, _) = RestaurantScene.LoadBusy(SaveFolder, seed: 7);
        // The shipped second waiter is priced for the third line, which ten minutes do not reach; cheaper
        // here, so the run presses every button.
        var waiterLevels = GameManager.Instance.waiterUpgrade.data.entries;
        waiterLevels[1] = waiterLevels[1] with { price = 120 };
        // As the headless host does: the player's finger before each step, the summary's look after it.
        var player = new Autoplayer(scene);
        var summary = new HeadlessSummary(scene);
        var economy = Economy.Instance!;
        // A reached goal is announced just before its reward is granted; every other grant is a payment.
        var rewardsDue = 0;
        GameManager.Instance.Events.GoalCompleted += (_, reward) => rewardsDue += reward > 0 ? 1 : 0;
        economy.onCashGranted.Add(() =>
        {
            if (rewardsDue > 0)
            {
                rewardsDue--;
                Rewards++;
            }
            else
            {
                Payments++;
            }
        });
        var previous = economy.cash.GetValue();
        for (var i = 0; i < Frames; i++)
        {
            player.Tick();
            scene.Step(1f / 60);
            summary.Observe();
            var now = economy.cash.GetValue();
            if (now > previous)
            {
                Earned += now - previous;
            }

            previous = now;
        }

        var manager = GameManager.Instance;
        Cash = economy.cash.GetValue();
        Levels = LevelsOf(manager);
        OpenLines = scene.FindAll<ClientsQueue>().Count;
        Waiters = scene.FindAll<WaiterAI>().Count;
        Errors = scene.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Served = summary.Served;
        SummaryLine = summary.Line();
        Purchases = player.Purchases;
        Merges = player.Merges;
        Binned = player.Binned;
        SceneManager.UnloadAll();
    }

    public string SaveFolder { get; }

    public float Earned { get; }

    public float Cash { get; }

    /// <summary>Production, income, waiters, registers.</summary>
    public int[] Levels { get; }

    public int OpenLines { get; }

    public int Waiters { get; }

    public List<string> Errors { get; }

    public int Served { get; }

    public string SummaryLine { get; }

    public int Purchases { get; }

    /// <summary>Merges the autoplayer began.</summary>
    public int Merges { get; }

    /// <summary>Foods the autoplayer dragged into the bin.</summary>
    public int Binned { get; }

    /// <summary>Grants of cash during the run: one per paying customer (the first-run grant came before).</summary>
    public int Payments { get; private set; }

    /// <summary>Grants of goals' rewards.</summary>
    public int Rewards { get; private set; }

    public static int[] LevelsOf(GameManager manager) =>
    [
        manager.productionUpgrade.CurrentLevel,
        manager.incomeUpgrade.CurrentLevel,
        manager.waiterUpgrade.CurrentLevel,
        manager.cashUpgrade.CurrentLevel,
        manager.Scene.FindFirst<Game.Merging.KitchenHelper>()!.helperUpgrade.CurrentLevel,
    ];

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(SaveFolder, recursive: true);
    }
}
