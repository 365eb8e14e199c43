using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Saving;

/// <summary>
/// A key-value save store: named files in one folder, each loaded into an in-memory copy. Typed reads
/// and writes touch only the copy; <see cref="TryWrite"/> puts the whole copy in its file atomically
/// (a temporary file of this writer's own beside it, flushed to disk, then renamed over the old one), so a
/// crash mid-write leaves the old file or the new one, never a broken one. A file is never written where
/// the store would refuse to read it back: not past <see cref="MaxFileBytes"/>, not over a file it could
/// not read and could not move aside, not over a newer game's save. A link to a file stays a link.
/// </summary>
public sealed class KeyValueStore
{
    public const string Extension = "json";
    public const string DefaultFileName = "default." + Extension;

    /// <summary>A save file larger than this is neither read nor written (it cannot be one of ours).</summary>
    public const long MaxFileBytes = 1 << 20;

    public const int FormatVersion = 1;

    private static int _writers;

    private readonly Dictionary<string, StoredFile> _files = new(StringComparer.Ordinal);
    private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(4096);
    private readonly string _writerTag;
    private readonly Dictionary<string, DiskNames> _diskNames = new(StringComparer.Ordinal);
    private Utf8JsonWriter? _json;
    private SaveWriter? _stoppedWriter;

    public KeyValueStore(string folder)
    {
        Folder = folder;
        // Two writers on one folder (two stores, two processes) never share a temporary file.
        _writerTag = $"{Environment.ProcessId}-{Interlocked.Increment(ref _writers)}";
    }

    public string Folder { get; }

    /// <summary>Opens the temporary file a write goes to. Tests put a failing stream here to play a full
    /// disk; the game leaves it unset.</summary>
    internal Func<string, Stream>? OpenTemp { get; set; }

    /// <summary>Lines of what went wrong while loading or writing (a game's log can pick them up).</summary>
    public string? LastError { get; private set; }

    /// <summary>What the last write left out to stay within the size limit, said once per file.</summary>
    public string? LastWarning { get; private set; }

    /// <summary>Where a bad file was moved by the last <see cref="Load"/>, if it was.</summary>
    public string? LastQuarantinePath { get; private set; }

    /// <summary>The per-user data folder: $XDG_DATA_HOME/brindlecove, else ~/.local/share/brindlecove with the
    /// account's home (<see cref="AccountHome"/>); null when there is no home to put it in.</summary>
    public static string? DefaultFolder() => DefaultFolder(Environment.GetEnvironmentVariable);

    public static string? DefaultFolder(Func<string, string?> environment)
    {
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "brindlecove");
        }

        return AccountHome.Find(environment) is { } home ? Path.Combine(home, ".local", "share", "brindlecove") : null;
    }

    public string PathOf(string fileName) => System.IO.Path.Combine(Folder, SafeName(fileName));

    /// <summary>
    /// Reads <paramref name="fileName"/> into its in-memory copy; the file's keys replace those in the copy,
    /// other keys stay. A missing file changes nothing. A file that cannot be read (damaged, too long, not a
    /// regular file, not readable) is moved aside (".corrupt-" and its time) so nothing the player had is
    /// destroyed, and the copy is left as it was; when it cannot be moved, it is copied aside once and
    /// never written over in this run. A newer game's file is read for what this version understands and
    /// never written over (<see cref="LoadOutcome.Newer"/>).
    /// </summary>
    public LoadOutcome Load(string fileName)
    {
        LastError = null;
        LastQuarantinePath = null;
        var path = PathOf(fileName);
        var file = FileOf(fileName);
        RemoveDeadWritersTemps(path);
        byte[] bytes;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path))
            {
                return LoadOutcome.Missing;
            }

            if (RegularFile.WhatElse(path) is { } what)
            {
                return Quarantine(file, path, $"save file {path} is {what}, not a file a save can be", readable: false);
            }

            bytes = RegularFile.Read(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            return LoadOutcome.Missing; // a link to nothing, or gone since
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Quarantine(file, path, $"save file {path} could not be read: {ex.Message}", readable: false);
        }

        if (bytes.Length > MaxFileBytes)
        {
            return Quarantine(file, path, $"save file {path} is more than {MaxFileBytes} bytes, more than a save can be", readable: true);
        }

        var parsed = new StoredFile();
        bool newer;
        try
        {
            newer = Parse(bytes, parsed);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidDataException or DecoderFallbackException
            or InvalidOperationException)
        {
            return Quarantine(file, path, $"save file {path} is not a readable save ({ex.Message})", readable: true);
        }

        foreach (var (key, value) in parsed.Values)
        {
            file.OtherEntries.Remove(key);
            file.Values[key] = value;
        }

        foreach (var (key, json) in parsed.OtherEntries)
        {
            file.Values.Remove(key);
            file.OtherEntries[key] = json;
        }

        file.OtherData.Clear();
        file.OtherData.AddRange(parsed.OtherData);
        if (newer)
        {
            file.Refusal = $"save file {path} was made by a newer version of the game, so it is read but never written over";
            return LoadOutcome.Newer;
        }

        return LoadOutcome.Loaded;
    }

    /// <summary>Why <paramref name="fileName"/> is never written in this run, or null when it is written as usual.</summary>
    public string? Refusal(string fileName) => FileOf(fileName).Refusal;

    /// <summary>Every key of the copy, those of types this version does not know included.</summary>
    public IEnumerable<string> Keys(string fileName)
    {
        var file = FileOf(fileName);
        return file.Values.Keys.Concat(file.OtherEntries.Keys);
    }

    public bool HasKey(string fileName, string key) => FileOf(fileName).Has(key);

    /// <summary>The typed values of the copy (entries of unknown types are not among them, see <see cref="Keys"/>).</summary>
    public IReadOnlyDictionary<string, StoredValue> Values(string fileName) => FileOf(fileName).Values;

    public bool GetBool(string fileName, string key, bool defaultValue) =>
        TryGet(fileName, key, StoredKind.Bool, out var v) ? v.Bool : defaultValue;

    public int GetInt(string fileName, string key, int defaultValue) =>
        TryGet(fileName, key, StoredKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string fileName, string key, float defaultValue) =>
        TryGet(fileName, key, StoredKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string fileName, string key, string defaultValue) =>
        TryGet(fileName, key, StoredKind.String, out var v) ? v.String ?? "" : defaultValue;

    public void SetBool(string fileName, string key, bool value) => Set(fileName, key, StoredValue.Of(value));

    public void SetInt(string fileName, string key, int value) => Set(fileName, key, StoredValue.Of(value));

    public void SetFloat(string fileName, string key, float value) => Set(fileName, key, StoredValue.Of(value));

    public void SetString(string fileName, string key, string value) => Set(fileName, key, StoredValue.Of(value ?? ""));

    /// <summary>Takes <paramref name="key"/> out of the in-memory copy; false when it was not there.</summary>
    public bool Remove(string fileName, string key)
    {
        var file = FileOf(fileName);
        return file.Values.Remove(key) | file.OtherEntries.Remove(key);
    }

    /// <summary>
    /// Moves aside a file that loaded but that the game cannot use (it names things the game does not
    /// have), as <see cref="Load"/> does with a damaged one, and forgets its copy, so the game goes on as if
    /// there had been no file. Returns <see cref="LoadOutcome.Corrupt"/>; <see cref="LastError"/> and
    /// <see cref="LastQuarantinePath"/> say what happened.
    /// </summary>
    public LoadOutcome MoveAside(string fileName, string reason)
    {
        LastError = null;
        LastQuarantinePath = null;
        var file = FileOf(fileName);
        file.Values.Clear();
        file.OtherEntries.Clear();
        file.OtherData.Clear();
        var path = PathOf(fileName);
        if (!File.Exists(path))
        {
            LastError = reason;
            return LoadOutcome.Corrupt;
        }

        return Quarantine(file, path, reason, readable: true);
    }

    /// <summary>Writes the whole in-memory copy of <paramref name="fileName"/> to its file (to a link's target,
    /// when the file is a link). On failure the old file is untouched, <see cref="LastError"/> says why, and a
    /// later call tries again. A copy that would pass <see cref="MaxFileBytes"/> leaves out the keys this run
    /// never used (<see cref="LastWarning"/> says so once); one still too long is not written.</summary>
    public bool TryWrite(string fileName)
    {
        LastError = null;
        LastWarning = null;
        var path = PathOf(fileName);
        var file = FileOf(fileName);
        if (file.Refusal is { } refusal)
        {
            LastError = refusal;
            return false;
        }

        try
        {
            _buffer.ResetWrittenCount();
            Serialize(file, _buffer);
            if (_buffer.WrittenCount > MaxFileBytes)
            {
                var dropped = DropUnused(file);
                _buffer.ResetWrittenCount();
                Serialize(file, _buffer);
                if (dropped.Count > 0)
                {
                    LastWarning = $"save file {path} would pass {MaxFileBytes} bytes, so {dropped.Count} key(s) this game does not use were left out: {string.Join(", ", dropped.Take(5).Select(k => $"'{k}'"))}";
                }

                if (_buffer.WrittenCount > MaxFileBytes)
                {
                    LastError = $"save file {path} would be {_buffer.WrittenCount} bytes, more than a save can be, so it was not written";
                    return false;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LastError = $"save file {path} could not be written: {ex.Message}";
            return false;
        }

        if (Writer is { } writer)
        {
            writer.Submit(fileName, _buffer.WrittenSpan);
            return true;
        }

        LastError = WriteToDisk(fileName, _buffer.WrittenMemory);
        return LastError is null;
    }

    /// <summary>The background writer that takes every file's snapshots, once the host has started one; while
    /// unset, <see cref="TryWrite"/> writes on the calling thread.</summary>
    public SaveWriter? Writer { get; private set; }

    /// <summary>From now on writes go to one background thread, files of a batch in
    /// <paramref name="writeOrder"/>. Failures come back through <see cref="TakeWriteOutcomes"/>.</summary>
    public SaveWriter StartWriter(IEnumerable<string> writeOrder)
    {
        Writer ??= new SaveWriter(WriteToDisk, writeOrder);
        return Writer;
    }

    /// <summary>Waits until every snapshot handed over is on disk; true at once without a writer.</summary>
    public bool WaitForWrites(TimeSpan timeout) => Writer?.WaitForAll(timeout) ?? true;

    /// <summary>Moves the outcomes of background writes into <paramref name="into"/>.</summary>
    public void TakeWriteOutcomes(List<WriteOutcome> into)
    {
        Writer?.TakeOutcomes(into);
        // The last writes before a stop (the quit's) still have something to say.
        _stoppedWriter?.TakeOutcomes(into);
    }

    /// <summary>Writes what is waiting (bounded by <paramref name="timeout"/>) and goes back to writing on the
    /// calling thread; false when something may not have reached the disk.</summary>
    public bool StopWriter(TimeSpan timeout)
    {
        if (Writer is not { } writer)
        {
            return true;
        }

        Writer = null;
        _stoppedWriter = writer;
        return writer.Stop(timeout);
    }

    /// <summary>The disk half of a write, safe on any thread: the bytes go to a temporary file of this writer
    /// beside the target (a link's target, so the link stays a link), are synced, then renamed over it, so a
    /// rename never reaches the disk before its data. Returns null when done, else why not.</summary>
    private string? WriteToDisk(string fileName, ReadOnlyMemory<byte> bytes)
    {
        // The names are made once per file: a write is frequent (every drop keeps the board), and garbage
        // made on the writer's thread pauses the game's thread too when it is collected.
        DiskNames names;
        lock (_diskNames)
        {
            if (!_diskNames.TryGetValue(fileName, out names))
            {
                var plain = PathOf(fileName);
                names = new DiskNames(plain, TempPathOf(plain));
                _diskNames[fileName] = names;
            }
        }

        var path = names.Path;
        string target;
        string temp;
        try
        {
            if (!Directory.Exists(Folder))
            {
                Directory.CreateDirectory(Folder);
            }

            target = LinkTarget(path);
            temp = ReferenceEquals(target, path) ? names.Temp : TempPathOf(target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"save file {path} could not be written: {ex.Message}";
        }

        try
        {
            if (OpenTemp is { } open)
            {
                using var stream = open(temp);
                stream.Write(bytes.Span);
                stream.Flush();
            }
            else
            {
                using var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
                RandomAccess.Write(handle, bytes.Span, 0);
                RandomAccess.FlushToDisk(handle);
            }

            File.Move(temp, target, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            return $"save file {path} could not be written: {ex.Message}";
        }
    }

    /// <summary>This writer's temporary file for <paramref name="fileName"/> (a plain name in the folder, or a full path).</summary>
    internal string TempPathOf(string fileName) =>
        $"{(Path.IsPathRooted(fileName) ? fileName : PathOf(fileName))}.{_writerTag}.tmp";

    private bool TryGet(string fileName, string key, StoredKind wanted, out StoredValue value)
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

    private void Set(string fileName, string key, StoredValue value)
    {
        var file = FileOf(fileName);
        file.Used.Add(key);
        file.OtherEntries.Remove(key);
        file.Values[key] = value;
    }

    private StoredFile FileOf(string fileName)
    {
        fileName = SafeName(fileName);
        if (!_files.TryGetValue(fileName, out var file))
        {
            file = new StoredFile();
            _files[fileName] = file;
        }

        return file;
    }

    /// <summary>Leaves out what came from the file and this run never used, so the player's own keys fit.</summary>
    private static List<string> DropUnused(StoredFile file)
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

    /// <summary>Where a write of <paramref name="path"/> goes: the final target when it is a link (so the link
    /// stays a link, as editors keep it), else the path itself.</summary>
    private static string LinkTarget(string path)
    {
        FileSystemInfo? link;
        try
        {
            link = File.ResolveLinkTarget(path, returnFinalTarget: true);
        }
        catch (FileNotFoundException)
        {
            // Nothing there yet (a first write): no link to follow.
            return path;
        }

        return link is null ? path : link.FullName;
    }

    /// <summary>Temporary files of writers that died mid-write; a live writer's are left alone.</summary>
    private void RemoveDeadWritersTemps(string path)
    {
        string[] temps;
        try
        {
            temps = Directory.Exists(Folder) ? Directory.GetFiles(Folder, Path.GetFileName(path) + ".*.tmp") : [];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (var temp in temps)
        {
            var tag = Path.GetFileName(temp)[(Path.GetFileName(path).Length + 1)..^4];
            var dash = tag.IndexOf('-', StringComparison.Ordinal);
            if (dash > 0 && int.TryParse(tag[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) && !IsRunning(pid))
            {
                TryDelete(temp);
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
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

    /// <summary>Moves a file that cannot be read out of the way, keeping its bytes. Never throws: a file
    /// that cannot be moved is copied aside (once, when it can be read) and never written over.</summary>
    private LoadOutcome Quarantine(StoredFile file, string path, string reason, bool readable)
    {
        LastError = reason;
        var stamp = "undated";
        try
        {
            stamp = File.GetLastWriteTimeUtc(path).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A file time outside what a date can hold (past the year 9999): the name goes without it.
        }

        var target = FreeName($"{path}.corrupt-{stamp}");
        try
        {
            // Overwriting a name that is free is a plain rename: without it the runtime may fall back to a
            // copy that stays behind when the original cannot be removed, one more at every start.
            File.Move(path, target, overwrite: true);
            LastQuarantinePath = target;
            return LoadOutcome.Corrupt;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            LastError += $"; it could not be moved aside ({ex.Message})";
            if (File.Exists(path))
            {
                TryDelete(target);
            }
        }

        file.Refusal = $"save file {path} could not be read and could not be moved aside, so it is kept as it is and not written over";
        if (readable && CopyAsideOnce(path) is { } copy)
        {
            LastQuarantinePath = copy;
            LastError += $"; a copy is kept as {copy}";
        }

        LastError += ", and the game will not write that file";
        return LoadOutcome.Corrupt;
    }

    /// <summary>A copy beside <paramref name="path"/> unless one with the same bytes is already there.</summary>
    private static string? CopyAsideOnce(string path)
    {
        try
        {
            var bytes = RegularFile.Read(path, MaxFileBytes * 4);
            if (bytes.Length > MaxFileBytes * 4)
            {
                return null; // a part of it would be no copy
            }

            foreach (var earlier in Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*"))
            {
                if (new FileInfo(earlier).Length == bytes.Length && File.ReadAllBytes(earlier).AsSpan().SequenceEqual(bytes))
                {
                    return earlier;
                }
            }

            var target = FreeName($"{path}.corrupt-copy");
            File.WriteAllBytes(target, bytes);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static string FreeName(string wanted)
    {
        var target = wanted;
        for (var n = 1; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = $"{wanted}-{n}";
        }

        return target;
    }

    /// <summary>Reads a save into <paramref name="into"/>; true when a newer version of the game wrote it.</summary>
    private static bool Parse(byte[] bytes, StoredFile into)
    {
        // A save edited in a text editor may start with a byte-order mark; it is the same save.
        ReadOnlyMemory<byte> text = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

        // The JSON reader takes invalid UTF-8 inside strings and only fails when a key or text is read out,
        // with an error of the kind a bug would throw; a save is never anything but UTF-8.
        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            throw new InvalidDataException("it is not UTF-8 text");
        }

        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("no \"values\" object");
        }

        var newer = root.TryGetProperty("version", out var version) && version.ValueKind == JsonValueKind.Number
            && version.TryGetDouble(out var v) && v > FormatVersion;
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
        {
            // What a newer game keeps elsewhere this version cannot know; it is still not ours to move.
            return newer ? true : throw new InvalidDataException("no \"values\" object");
        }

        try
        {
            foreach (var property in root.EnumerateObject())
            {
                if (property.Name is not ("version" or "values"))
                {
                    into.OtherData.Add((property.Name, property.Value.GetRawText()));
                }
            }

            ReadEntries(values, into, newer);
        }
        catch (InvalidOperationException ex)
        {
            // A key or text escaping half a character ("\ud800"): well-formed JSON, but not text.
            throw new InvalidDataException($"it holds text that is not valid ({ex.Message})", ex);
        }

        return newer;
    }

    /// <summary>The entries of "values". Of a newer game's save only what reads cleanly is taken; of one of ours,
    /// an entry of a type this version does not know is kept as it is, and a damaged entry is an error.</summary>
    private static void ReadEntries(JsonElement values, StoredFile into, bool newer)
    {
        foreach (var entry in values.EnumerateObject())
        {
            try
            {
                ReadEntry(entry, into);
            }
            catch (InvalidDataException) when (newer)
            {
                // Its meaning may have changed since this version: left out of the copy.
            }
        }
    }

    private static void ReadEntry(JsonProperty entry, StoredFile into)
    {
        var item = entry.Value;
        if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("type", out var type)
            || !item.TryGetProperty("value", out var value))
        {
            throw new InvalidDataException($"key '{entry.Name}' has no type and value");
        }

        if (type.ValueKind != JsonValueKind.String)
        {
            throw new InvalidDataException($"key '{entry.Name}' has a type that is not a name");
        }

        StoredValue? read = type.GetString() switch
        {
            "bool" => StoredValue.Of(ReadBool(entry.Name, value)),
            "int" => StoredValue.Of(ReadInt(entry.Name, value)),
            "float" => StoredValue.Of(ReadFloat(value)),
            "string" => StoredValue.Of(value.ValueKind == JsonValueKind.String
                ? value.GetString() ?? ""
                : throw new InvalidDataException($"key '{entry.Name}' is a string but holds {value.ValueKind}")),
            _ => null,
        };
        if (read is { } known)
        {
            into.OtherEntries.Remove(entry.Name);
            into.Values[entry.Name] = known;
        }
        else
        {
            into.Values.Remove(entry.Name);
            into.OtherEntries[entry.Name] = item.GetRawText();
        }
    }

    private static bool ReadBool(string key, JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidDataException($"key '{key}' is a bool but holds {value.ValueKind}"),
    };

    private static int ReadInt(string key, JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)
            ? i
            : throw new InvalidDataException($"key '{key}' is an int but holds {value.ValueKind} {value.GetRawText()}");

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

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d))
        {
            throw new InvalidDataException($"{value.ValueKind} {value.GetRawText()} is not a number");
        }

        return (float)d;
    }

    private void Serialize(StoredFile file, System.Buffers.ArrayBufferWriter<byte> buffer)
    {
        // One writer for the store's life: a flush makes no garbage for it.
        var writer = _json ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        writer.WriteStartObject("values");
        foreach (var (key, value) in file.Values)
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

        foreach (var (key, json) in file.OtherEntries)
        {
            writer.WritePropertyName(key);
            writer.WriteRawValue(json, skipInputValidation: true);
        }

        writer.WriteEndObject();
        foreach (var (name, json) in file.OtherData)
        {
            writer.WritePropertyName(name);
            writer.WriteRawValue(json, skipInputValidation: true);
        }

        writer.WriteEndObject();
        writer.Flush();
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
