using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// A key-value save store: named files in one folder, each loaded into an in-memory copy. Typed reads
/// and writes touch only the copy; <see cref="TryWrite"/> puts the whole copy in its file atomically
/// (a temporary file in the same folder, flushed to disk, then renamed over the old one), so a crash
/// mid-write leaves the old file or the new one, never a broken one.
/// </summary>
public sealed class KeyValueStore
{
    public const string Extension = "json";
    public const string DefaultFileName = "default." + Extension;

    /// <summary>A save file larger than this is not read (it cannot be one of ours).</summary>
    public const long MaxFileBytes = 1 << 20;

    private const int FormatVersion = 1;

    private readonly Dictionary<string, Dictionary<string, StoredValue>> _copies = new(StringComparer.Ordinal);
    private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(4096);

    public KeyValueStore(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>Lines of what went wrong while loading or writing (a game's log can pick them up).</summary>
    public string? LastError { get; private set; }

    /// <summary>Where a bad file was moved by the last <see cref="Load"/>, if it was.</summary>
    public string? LastQuarantinePath { get; private set; }

    /// <summary>The per-user data folder: $XDG_DATA_HOME/brindlecove, else ~/.local/share/brindlecove.</summary>
    public static string DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "brindlecove");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "brindlecove");
    }

    public string PathOf(string fileName) => System.IO.Path.Combine(Folder, SafeName(fileName));

    /// <summary>
    /// Reads <paramref name="fileName"/> into its in-memory copy; the file's keys replace those in the copy,
    /// other keys stay. A missing file changes nothing. A file that cannot be read is moved aside
    /// (".corrupt-" and its time) so nothing the player had is destroyed, and the copy is left as it was.
    /// </summary>
    public LoadOutcome Load(string fileName)
    {
        LastError = null;
        LastQuarantinePath = null;
        var path = PathOf(fileName);
        var copy = CopyOf(fileName);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return LoadOutcome.Missing;
            }

            if (info.Length > MaxFileBytes)
            {
                return Quarantine(path, $"save file {path} is {info.Length} bytes, more than a save can be");
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LastError = $"save file {path} could not be read: {ex.Message}";
            return LoadOutcome.Corrupt;
        }

        var parsed = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        try
        {
            Parse(bytes, parsed);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidDataException or DecoderFallbackException
            or InvalidOperationException)
        {
            return Quarantine(path, $"save file {path} is not a readable save ({ex.Message})");
        }

        foreach (var (key, value) in parsed)
        {
            copy[key] = value;
        }

        return LoadOutcome.Loaded;
    }

    public bool HasKey(string fileName, string key) => CopyOf(fileName).ContainsKey(key);

    public IReadOnlyDictionary<string, StoredValue> Values(string fileName) => CopyOf(fileName);

    public bool GetBool(string fileName, string key, bool defaultValue) =>
        TryGet(fileName, key, StoredKind.Bool, out var v) ? v.Bool : defaultValue;

    public int GetInt(string fileName, string key, int defaultValue) =>
        TryGet(fileName, key, StoredKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string fileName, string key, float defaultValue) =>
        TryGet(fileName, key, StoredKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string fileName, string key, string defaultValue) =>
        TryGet(fileName, key, StoredKind.String, out var v) ? v.String ?? "" : defaultValue;

    public void SetBool(string fileName, string key, bool value) => CopyOf(fileName)[key] = StoredValue.Of(value);

    public void SetInt(string fileName, string key, int value) => CopyOf(fileName)[key] = StoredValue.Of(value);

    public void SetFloat(string fileName, string key, float value) => CopyOf(fileName)[key] = StoredValue.Of(value);

    public void SetString(string fileName, string key, string value) => CopyOf(fileName)[key] = StoredValue.Of(value ?? "");

    /// <summary>Writes the whole in-memory copy of <paramref name="fileName"/> to its file. On failure the old
    /// file is untouched, <see cref="LastError"/> says why, and a later call tries again.</summary>
    public bool TryWrite(string fileName)
    {
        LastError = null;
        var path = PathOf(fileName);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            _buffer.ResetWrittenCount();
            Serialize(CopyOf(fileName), _buffer);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(_buffer.WrittenSpan);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LastError = $"save file {path} could not be written: {ex.Message}";
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>Forgets every in-memory copy (as a new process would start).</summary>
    public void ClearMemory() => _copies.Clear();

    private bool TryGet(string fileName, string key, StoredKind wanted, out StoredValue value)
    {
        if (!CopyOf(fileName).TryGetValue(key, out value))
        {
            return false;
        }

        if (value.Kind != wanted)
        {
            throw new SaveTypeMismatchException(key, value.Kind, wanted);
        }

        return true;
    }

    private Dictionary<string, StoredValue> CopyOf(string fileName)
    {
        fileName = SafeName(fileName);
        if (!_copies.TryGetValue(fileName, out var copy))
        {
            copy = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
            _copies[fileName] = copy;
        }

        return copy;
    }

    /// <summary>File names are plain names inside the folder: no separators (either slash, on any system), no "..".</summary>
    private static string SafeName(string fileName)
    {
        if (string.IsNullOrEmpty(fileName))
        {
            return DefaultFileName;
        }

        var name = Path.GetFileName(fileName);
        if (name.Length == 0 || name == "." || name == ".." || name != fileName || name.Contains('\\'))
        {
            throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName));
        }

        return name;
    }

    private LoadOutcome Quarantine(string path, string reason)
    {
        LastError = reason;
        try
        {
            var stamp = File.GetLastWriteTimeUtc(path).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var target = $"{path}.corrupt-{stamp}";
            for (var n = 1; File.Exists(target); n++)
            {
                target = $"{path}.corrupt-{stamp}-{n}";
            }

            File.Move(path, target);
            LastQuarantinePath = target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LastError += $"; it could not be moved aside either ({ex.Message}), so it will be replaced only by a good save";
        }

        return LoadOutcome.Corrupt;
    }

    private static void Parse(byte[] bytes, Dictionary<string, StoredValue> into)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values)
            || values.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("no \"values\" object");
        }

        foreach (var entry in values.EnumerateObject())
        {
            var item = entry.Value;
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("type", out var type)
                || !item.TryGetProperty("value", out var value))
            {
                throw new InvalidDataException($"key '{entry.Name}' has no type and value");
            }

            into[entry.Name] = type.GetString() switch
            {
                "bool" => StoredValue.Of(value.GetBoolean()),
                "int" => StoredValue.Of(value.GetInt32()),
                "float" => StoredValue.Of(ReadFloat(value)),
                "string" => StoredValue.Of(value.GetString() ?? ""),
                var other => throw new InvalidDataException($"key '{entry.Name}' has unknown type '{other}'"),
            };
        }
    }

    private static float ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                var s => throw new InvalidDataException($"'{s}' is not a number"),
            };
        }

        var d = value.GetDouble();
        return (float)d;
    }

    private static void Serialize(Dictionary<string, StoredValue> copy, System.Buffers.ArrayBufferWriter<byte> buffer)
    {
        using var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("values");
        foreach (var (key, value) in copy)
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case StoredKind.Bool:
                    writer.WriteString("type", "bool");
                    writer.WriteBoolean("value", value.Bool);
                    break;
                case StoredKind.Int:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", value.Int);
                    break;
                case StoredKind.Float:
                    writer.WriteString("type", "float");
                    if (float.IsFinite(value.Float))
                    {
                        writer.WriteNumber("value", value.Float);
                    }
                    else
                    {
                        writer.WriteString("value", float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                    }

                    break;
                default:
                    writer.WriteString("type", "string");
                    writer.WriteString("value", value.String);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next write replaces it.
        }
    }
}
