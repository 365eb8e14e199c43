using System.Globalization;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Desktop.Tests.Support;

/// <summary>What a run logged it saved against what its save file holds.</summary>
internal static class SavedState
{
    /// <summary>Every key the log shows as saved holds in the file the value the log showed last for it.</summary>
    public static void AssertFileHoldsLastLogged(string folder, IEnumerable<string> log)
    {
        var last = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in log)
        {
            const string prefix = "[info] [Save] ";
            if (!line.StartsWith(prefix, StringComparison.Ordinal))
            {
                continue;
            }

            var parts = line[prefix.Length..].Split(' ', 2);
            last[parts[0]] = parts[1];
        }

        Assert.NotEmpty(last);
        var store = new KeyValueStore(folder);
        Assert.Equal(LoadOutcome.Loaded, store.Load(SaveManager.SaveFileName));
        var values = store.Values(SaveManager.SaveFileName);
        foreach (var (key, logged) in last)
        {
            Assert.True(values.TryGetValue(key, out var stored), $"'{key}' was logged as saved but is not in the file");
            var text = stored.Kind switch
            {
                StoredKind.Float => stored.Float.ToString(CultureInfo.InvariantCulture),
                StoredKind.Int => stored.Int.ToString(CultureInfo.InvariantCulture),
                StoredKind.Bool => stored.Bool.ToString(),
                _ => stored.String,
            };
            Assert.True(logged == text, $"'{key}': the log's last save says {logged}, the file holds {text}");
        }
    }
}
