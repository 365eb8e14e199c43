namespace Engine.Saving;

/// <summary>One file of a <see cref="KeyValueStore"/>: its in-memory copy and what the store learned reading it.</summary>
internal sealed class StoredFile
{
    /// <summary>The typed values, in the order they were first put in.</summary>
    public Dictionary<string, StoredValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Entries of a type this version does not know, as raw JSON: written back as they came.</summary>
    public Dictionary<string, string> OtherEntries { get; } = new(StringComparer.Ordinal);

    /// <summary>Top-level data beside "version" and "values", as raw JSON: written back as it came.</summary>
    public List<(string Name, string Json)> OtherData { get; } = new();

    /// <summary>Keys the game read or wrote in this run; every other key came from the file only.</summary>
    public HashSet<string> Used { get; } = new(StringComparer.Ordinal);

    /// <summary>Why this file is never written in this run (a newer game's save, a bad file that could not be
    /// moved aside), or null.</summary>
    public string? Refusal { get; set; }

    /// <summary>Keys from the file were dropped once to keep a write within the size limit.</summary>
    public bool DroppedForSize { get; set; }

    /// <summary>The bytes read from the file at its load, while nothing has been written to it since; null
    /// when there was none to read or a write has been asked for.</summary>
    public byte[]? AsLoaded { get; set; }

    public bool Has(string key) => Values.ContainsKey(key) || OtherEntries.ContainsKey(key);
}
