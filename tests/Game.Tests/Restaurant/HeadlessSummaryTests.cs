/*
 * Checks the totals that HeadlessSummary reports against what the scene itself shows. Each test
 * steps a scene, calls Observe after the step, and then reads the counters or the finished Line.
 * The first test runs the real restaurant with no player, the second a bare scene with no economy
 * in it. SceneManager is static state shared by tests, so it is emptied both before and after each
 * one.
 */
using System.Globalization;
using Engine.Core;
using Game.Autoplay;
using Game.Common;
using Game.Selling;

namespace Game.Tests.Restaurant;

public sealed class HeadlessSummaryTests : IDisposable
{
    private readonly string _saves = Directory.CreateTempSubdirectory("bc-summary-").FullName;

    public HeadlessSummaryTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_saves, recursive: true);
    }

    [Fact]
    public void WithNobodyPlayingEveryCustomerWhoWalksOutIsCountedLostOnce()
    {
        var (scene, _) = RestaurantScene.Load(_saves);
        var summary = new HeadlessSummary(scene);
        var angry = new HashSet<ClientAI>();
        for (var i = 0; i < 90 * 60; i++)
        {
            scene.Step(1f / 60);
            summary.Observe();
            // The set holds one entry per customer, however many frames that customer is seen
            // completed, so its size is the number Lost must reach.
            angry.UnionWith(scene.FindAll<ClientAI>().Where(c => c.HasBeenCompleted));
        }

        Assert.True(angry.Count >= 2, $"{angry.Count} customers walked out");
        Assert.Equal(angry.Count, summary.Lost);
        Assert.Equal(0, summary.Served);
        var cash = Economy.Instance!.cash.GetValue().ToString("0.00", CultureInfo.InvariantCulture);
        Assert.Equal(
            $"Summary: 90.0 s simulated, cash {cash}, production 0, income 0, waiters 0, registers 0, served 0, lost {angry.Count}",
            summary.Line());
    }

    [Fact]
    public void ASceneWithoutAnEconomySaysSoInsteadOfACash()
    {
        var scene = new Scene("demo", 1, new Log());
        scene.CreateObject("thing");
        scene.Begin();
        var summary = new HeadlessSummary(scene);
        scene.Step(1f / 60);
        summary.Observe();

        // One step of 1/60 s is about 0.017 s, which prints as 0.0.
        Assert.StartsWith("Summary: 0.0 s simulated, no economy, production", summary.Line(), StringComparison.Ordinal);
        Assert.DoesNotContain("NaN", summary.Line(), StringComparison.Ordinal);
    }
}
