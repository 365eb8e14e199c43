/*
 * Fills a store with the keys the save benchmarks flush and read. Create sets the values only; the
 * caller writes them with TryWrite and deletes the folder when done.
 */
using Engine.Saving;

namespace Brindlecove.Benchmarks;

/// <summary>The game's six saved keys in one store in a fresh temporary folder.</summary>
public static class SaveStore
{
    public const string File = "brindlecove.json";

    public static readonly string[] UpgradeKeys =
    [
        "common.upgrade.production",
        "common.upgrade.income",
        "common.upgrade.waiter",
        "common.upgrade.registers",
    ];

    public static (KeyValueStore Store, string Folder) Create()
    {
        // The GUID keeps two stores made in one run from sharing a folder.
        var folder = Path.Combine(Path.GetTempPath(), "brindlecove-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var store = new KeyValueStore(folder);
        Fill(store, 1);
        return (store, folder);
    }

    public static void Fill(KeyValueStore store, int level)
    {
        store.SetFloat(File, "economy.cash", 1234.5f * level);
        store.SetBool(File, "common.game.firstrun", false);
        for (var i = 0; i < UpgradeKeys.Length; i++)
        {
            // Each key gets its own value: level 1 stores 1, 2, 3 and 4 in key order.
            store.SetInt(File, UpgradeKeys[i], level + i);
        }
    }
}
