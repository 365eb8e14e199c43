using System.Globalization;
using Engine.Core;
using Engine.Saving;
using Engine.SceneFiles;
using Game.Autoplay;
using Game.Common;
using Game.Tests.Restaurant;
using Game.Tests.Support;

namespace Game.Tests.Reliability;

/// <summary>
/// Hours of the real restaurant, headless: the autoplayer plays while finger storms hit everything, and
/// every frame is checked against the game's rules. Two simulated hours always; set
/// BRINDLECOVE_SOAK_HOURS for a longer run.
/// </summary>
[Collection(RunAloneCollection.Name)]
public sealed class SoakTests : IDisposable
{
    public const double DefaultHours = 2;

    // Two hours at 60 frames a second took almost four minutes of a shared CI machine; at 30 the physics
    // still steps 50 times a simulated second (one or two steps a frame), at half the frames.
    public const float FrameSeconds = 1f / 30;
    private const int Seed = 20261222;

    // Measured every ten simulated minutes after full collections; the first measurement is the baseline.
    private const long MemoryGrowthBound = 32L << 20;

    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static double Hours =>
        double.TryParse(Environment.GetEnvironmentVariable("BRINDLECOVE_SOAK_HOURS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && h > 0
            ? h
            : DefaultHours;

    [Fact]
    public void AutoplayAndFingerStormsKeepEveryRule()
    {
        var scene = new Scene("restaurant", Seed, new Log(), new KeyValueStore(_folder.Path)) { RethrowFaults = true };
        new SceneLoader(typeof(GameManager).Assembly).LoadFile(scene, Path.Combine(RestaurantScene.ContentFolder, "restaurant.scene.json"));
        var steps = scene.CreateObject("physics step counter").AddComponent<PhysicsStepCounter>();
        scene.Begin();

        var player = new Autoplayer(scene);
        var storm = new FingerStorm(scene, Seed);
        var checks = new SoakChecks(scene, steps);
        var frames = (long)Math.Round(Hours * 3600 / FrameSeconds);
        var memoryEvery = (long)Math.Round(600 / FrameSeconds);
        long? baseline = null;
        var memory = new List<string>();
        for (long frame = 1; frame <= frames; frame++)
        {
            player.Tick();
            storm.Tick();
            scene.Step(FrameSeconds);
            checks.AfterFrame();
            if (frame % memoryEvery == 0)
            {
                var bytes = ManagedBytes();
                memory.Add($"{bytes / 1024} KiB ({scene.Log.Entries.Count} log lines)");
                baseline ??= bytes;
                Assert.True(bytes - baseline < MemoryGrowthBound, $"managed memory {bytes} bytes at {frame} frames, from {baseline} at ten minutes");
            }
        }

        // The storms and the play really happened, so the checks above saw a game in motion.
        Assert.True(storm.Storms > 0 && storm.Presses > 1000, $"{storm.Storms} storms, {storm.Presses} presses");
        Assert.True(checks.Payments > 100, $"{checks.Payments} payments");
        Assert.True(checks.Purchases > 5, $"{checks.Purchases} purchases");
        Assert.True(checks.Rewards > 10, $"{checks.Rewards} goal rewards");
        File.AppendAllText(
            Path.Combine(Path.GetTempPath(), "brindlecove-soak.txt"),
            string.Create(CultureInfo.InvariantCulture, $"{Hours} h, {frames} frames of {FrameSeconds:0.####} s: {storm.Storms} storms, {storm.Presses} presses, {checks.Payments} payments, {checks.Purchases} purchases, {checks.Rewards} goal rewards, {checks.ReservedOnCounterFrames} frames with a reserved food in the counter registry, cash {Economy.Instance!.cash.GetValue()}, managed memory every ten minutes: {string.Join(", ", memory)}{Environment.NewLine}"));
    }

    private static long ManagedBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
