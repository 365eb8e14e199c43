using Engine.Core;
using Engine.Saving;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Tests.Restaurant;

namespace Game.Tests.Reliability;

/// <summary>
/// Flushes that fail while the restaurant runs. Tests run as root in CI, where a read-only folder still
/// takes writes, so the failures are made in ways root cannot get past: a folder where the temporary
/// file must go, and a disk that fills up in the middle of a write.
/// </summary>
public sealed class SaveWriteFailureTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Each failure with the flush on the game thread and on the host's writer thread.</summary>
    public static TheoryData<string, bool> Failures => new()
    {
        { "temp path taken", false }, { "disk full", false }, { "temp path taken", true }, { "disk full", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedFlushLeavesTheOldFileAndTheNextFlushRetries(string failure, bool writerThread)
    {
        File.WriteAllText(_folder.SavePath, SaveFolder.SaveText(SaveFolder.GoodEntries()));
        var before = SaveFolder.Digest(_folder.SavePath);
        var (scene, _) = RestaurantScene.Load(_folder.Path);
        if (writerThread)
        {
            scene.Store.StartWriter(SaveManager.WriteOrder);
        }

        var temp = scene.Store.TempPathOf(SaveManager.SaveFileName);
        Action unblock;
        if (failure == "temp path taken")
        {
            Directory.CreateDirectory(temp);
            unblock = () => Directory.Delete(temp);
        }
        else
        {
            scene.Store.DiskSteps = new FullDisk(room: 40);
            unblock = () => scene.Store.DiskSteps = DiskSteps.Real;
        }

        for (var i = 0; i < 120; i++)
        {
            scene.Step(1f / 60); // the first frame flushes: the economy tells its listeners of the loaded cash
        }

        // Each flush below is its own write: a snapshot still waiting would take the next one's place.
        SaveManager.WaitUntilWritten(TimeSpan.FromSeconds(10));

        Economy.Instance!.AddCash(5f);
        SaveManager.WaitUntilWritten(TimeSpan.FromSeconds(10));
        Economy.Instance.TakeCash(2f);
        Assert.True(SaveManager.WaitUntilWritten(TimeSpan.FromSeconds(10)));

        Assert.Equal(before, SaveFolder.Digest(_folder.SavePath));
        var failed = scene.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains($"{SaveManager.SaveFileName} could not be written", StringComparison.Ordinal));
        Assert.True(failed >= 3, $"{failed} failed flushes logged");
        // Every flush retries and is logged; the player is told once, on screen and in one warning.
        Assert.Single(scene.Log.Notices, n => n.Contains("cannot save right now", StringComparison.Ordinal));
        Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot save right now", StringComparison.Ordinal));
        Assert.Contains(scene.Log.Entries, e => e.Message.Contains(failure == "disk full" ? "No space left on device" : temp, StringComparison.Ordinal));
        if (failure == "disk full")
        {
            Assert.False(File.Exists(temp), "the half-written temporary file is removed");
        }

        unblock();
        Economy.Instance.AddCash(1f);
        Assert.True(SaveManager.WaitUntilWritten(TimeSpan.FromSeconds(10)));

        var saved = _folder.AssertComplete();
        Assert.Equal(104f, saved.GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1f));
        for (var i = 0; i < 60; i++)
        {
            scene.Step(1f / 60);
        }

        Assert.DoesNotContain(scene.Log.Entries, e => e.Message.StartsWith("Fault in", StringComparison.Ordinal));
        Assert.True(scene.Store.StopWriter(TimeSpan.FromSeconds(10)));
    }
}
