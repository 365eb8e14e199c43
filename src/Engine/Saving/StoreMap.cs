namespace Engine.Saving;

/// <summary>
/// The store's in-memory copies, one per file name: typed reads and writes by key, nothing on disk. A read
/// of a key that holds another type throws <see cref="SaveTypeMismatchException"/>. Every key read or
/// written is marked as used in this run, so a copy that grows too long can drop only what came from its
/// file.
/// </summary>
internal sealed class StoreMap
{
    private readonly Dictionary<string, StoredFile> _files = new(StringComparer.Ordinal);

    /// <summary>File names are plain names inside the folder: no separators (either slash, on any system), no
    /// "..". An empty name is the store's default file.</summary>
    public static string PlainName(string fileName)
    {
        if (string.IsNullOrEmpty(fileName))
        {
            return KeyValueStore.DefaultFileName;
        }

        var name = Path.GetFileName(fileName);
        if (name.Length == 0 || name == "." || name == ".." || name != fileName || name.Contains('\\'))
        {
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        }

        return name;
    }

    public StoredFile FileOf(string fileName)
    {
        fileName = PlainName(fileName);
        if (!_files.TryGetValue(fileName, out var file))
        {
            file = new StoredFile();
            _files[fileName] = file;
        }

        return file;
    }

    public bool TryGet(string fileName, string key, StoredKind wanted, out StoredValue value)
    {
        var file = FileOf(fileName);
        file.Used.Add(key);
        if (!file.Values.TryGetValue(key, out value))
        {
            if (file.OtherEntries.ContainsKey(key))
            {
                throw new SaveTypeMismatchException(key, "value of a type this version does not know", wanted);
            }

            return false;
        }

        if (value.Kind != wanted)
        {
            throw new SaveTypeMismatchException(key, value.Kind, wanted);
        }

        return true;
    }

    public void Set(string fileName, string key, StoredValue value)
    {
        var file = FileOf(fileName);
        file.Used.Add(key);
        file.OtherEntries.Remove(key);
        file.Values[key] = value;
    }

    public bool Remove(string fileName, string key)
    {
        var file = FileOf(fileName);
        return file.Values.Remove(key) | file.OtherEntries.Remove(key);
    }

    /// <summary>A file's keys replace those of the copy; the copy's other keys stay.</summary>
    public static void Take(StoredFile read, StoredFile into)
    {
        foreach (var (key, value) in read.Values)
        {
            into.OtherEntries.Remove(key);
            into.Values[key] = value;
        }

        foreach (var (key, json) in read.OtherEntries)
        {
            into.Values.Remove(key);
            into.OtherEntries[key] = json;
        }

        into.OtherData.Clear();
        into.OtherData.AddRange(read.OtherData);
    }

    /// <summary>Empties a copy, as if there had been no file.</summary>
    public static void Forget(StoredFile file)
    {
        file.Values.Clear();
        file.OtherEntries.Clear();
        file.OtherData.Clear();
    }

    /// <summary>Leaves out what came from the file and this run never used, so the player's own keys fit.
    /// Returns what was dropped the first time anything was; empty after that.</summary>
    public static List<string> DropUnused(StoredFile file)
    {
        var dropped = file.Values.Keys.Where(k => !file.Used.Contains(k)).Concat(file.OtherEntries.Keys).ToList();
        foreach (var key in dropped)
        {
            file.Values.Remove(key);
            file.OtherEntries.Remove(key);
        }

        dropped.AddRange(file.OtherData.Select(d => d.Name));
        file.OtherData.Clear();
        if (file.DroppedForSize)
        {
            return new List<string>();
        }

        file.DroppedForSize = dropped.Count > 0;
        return dropped;
    }
}
