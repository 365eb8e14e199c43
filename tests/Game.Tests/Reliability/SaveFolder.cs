using System.Security.Cryptography;
using Engine.Core;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Game.Tests.Reliability;

/// <summary>A temp save folder and what a fresh process would find in it.</summary>
internal sealed class SaveFolder : IDisposable
{
    public static readonly (string Key, StoredKind Kind)[] Keys =
    [
        (SaveID.ECONOMY_CASH, StoredKind.Float),
        (SaveID.FIRST_RUN, StoredKind.Bool),
        (SaveID.UPGRADE_PRODUCTION, StoredKind.Int),
        (SaveID.UPGRADE_INCOME, StoredKind.Int),
        (SaveID.UPGRADE_WAITER, StoredKind.Int),
        (SaveID.UPGRADE_REGISTERS, StoredKind.Int),
    ];

    public SaveFolder()
    {
        SceneManager.UnloadAll();
        Path = Directory.CreateTempSubdirectory("bc-reliability-").FullName;
    }

    public string Path { get; }

    public string SavePath => System.IO.Path.Combine(Path, SaveManager.SaveFileName);

    public string[] Quarantined() => Directory.GetFiles(Path, SaveManager.SaveFileName + ".corrupt-*");

    /// <summary>A save as the game writes it, with each key's stored entry given as raw JSON.</summary>
    public static string SaveText(IEnumerable<(string Key, string Entry)> entries) =>
        "{\"version\": 1, \"values\": {" + string.Join(", ", entries.Select(e => $"\"{e.Key}\": {e.Entry}")) + "}}";

    /// <summary>A good save of a player some way in: cash 100, all four upgrades bought once or twice.</summary>
    public static List<(string Key, string Entry)> GoodEntries() =>
    [
        (SaveID.ECONOMY_CASH, "{\"type\": \"float\", \"value\": 100}"),
        (SaveID.FIRST_RUN, "{\"type\": \"bool\", \"value\": true}"),
        (SaveID.UPGRADE_PRODUCTION, "{\"type\": \"int\", \"value\": 1}"),
        (SaveID.UPGRADE_INCOME, "{\"type\": \"int\", \"value\": 2}"),
        (SaveID.UPGRADE_WAITER, "{\"type\": \"int\", \"value\": 1}"),
        (SaveID.UPGRADE_REGISTERS, "{\"type\": \"int\", \"value\": 1}"),
    ];

    public static string Digest(string file)
    {
        using var stream = File.OpenRead(file);
        return $"{stream.Length}:{Convert.ToHexString(SHA256.HashData(stream))}";
    }

    /// <summary>Loads the save file as the next process would and checks it holds every key with its type,
    /// except <paramref name="except"/>, whose wrong type the game leaves as it found it.</summary>
    public KeyValueStore AssertComplete(string? except = null)
    {
        var store = new KeyValueStore(Path);
        Assert.Equal(LoadOutcome.Loaded, store.Load(SaveManager.SaveFileName));
        var values = store.Values(SaveManager.SaveFileName);
        foreach (var (key, kind) in Keys)
        {
            Assert.True(values.TryGetValue(key, out var value), $"the save lacks '{key}'");
            if (key != except)
            {
                Assert.Equal(kind, value.Kind);
            }
        }

        return store;
    }

    public void Dispose()
    {
        SceneManager.UnloadAll();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind does no harm.
        }
    }
}
