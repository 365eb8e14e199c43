using BenchmarkDotNet.Attributes;
using Engine.Saving;

namespace Brindlecove.Benchmarks;

/// <summary>
/// The save flush of the game's six keys (serialise, write a temporary file, flush it to disk, rename it over
/// the old one, sync the folder) in a temporary folder, the same flush without the folder's sync (what that
/// sync costs), and the typed reads and writes of the in-memory copy, which should allocate nothing once the
/// keys exist.
/// </summary>
[Config(typeof(BenchConfig))]
public class SaveBenchmarks
{
    private KeyValueStore _store = null!;
    private KeyValueStore _unsynced = null!;
    private string _folder = "";
    private string _unsyncedFolder = "";
    private int _level;

    [GlobalSetup]
    public void Setup()
    {
        (_store, _folder) = SaveStore.Create();
        (_unsynced, _unsyncedFolder) = SaveStore.Create();
        _unsynced.DiskSteps = new NoFolderSync();
        if (!_store.TryWrite(SaveStore.File) || !_unsynced.TryWrite(SaveStore.File))
        {
            throw new InvalidOperationException(_store.LastError ?? _unsynced.LastError);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // A last flush must read back, key for key, as what the store holds.
        if (!_store.TryWrite(SaveStore.File))
        {
            throw new InvalidOperationException(_store.LastError);
        }

        var check = new KeyValueStore(_folder);
        if (check.Load(SaveStore.File) != LoadOutcome.Loaded || check.Values(SaveStore.File).Count != 6)
        {
            throw new InvalidOperationException("the flushed save does not load with its six keys");
        }

        foreach (var (key, value) in _store.Values(SaveStore.File))
        {
            if (check.Values(SaveStore.File)[key] != value)
            {
                throw new InvalidOperationException($"'{key}' read back as {check.Values(SaveStore.File)[key]}, not {value}");
            }
        }

        Directory.Delete(_folder, recursive: true);
        Directory.Delete(_unsyncedFolder, recursive: true);
    }

    [Benchmark]
    public bool Flush()
    {
        _store.SetFloat(SaveStore.File, "economy.cash", ++_level);
        return _store.TryWrite(SaveStore.File);
    }

    [Benchmark]
    public bool FlushWithoutFolderSync()
    {
        _unsynced.SetFloat(SaveStore.File, "economy.cash", ++_level);
        return _unsynced.TryWrite(SaveStore.File);
    }

    [Benchmark]
    public void TypedWrites() => SaveStore.Fill(_store, ++_level);

    [Benchmark]
    public float TypedReads()
    {
        var sum = _store.GetFloat(SaveStore.File, "economy.cash", 0);
        sum += _store.GetBool(SaveStore.File, "common.game.firstrun", true) ? 1 : 0;
        for (var i = 0; i < SaveStore.UpgradeKeys.Length; i++)
        {
            sum += _store.GetInt(SaveStore.File, SaveStore.UpgradeKeys[i], 0);
        }

        return sum;
    }

    /// <summary>The real disk steps but the last: the rename is left to reach the disk when the system likes.</summary>
    private sealed class NoFolderSync : DiskSteps
    {
        public override void SyncFolder(string folder)
        {
        }
    }
}
