using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Saving;

/// <summary>
/// A key-value save store: named files in one folder, each loaded into an in-memory copy. Typed reads
/// and writes touch only the copy (<see cref="StoreMap"/>); <see cref="TryWrite"/> puts the whole copy in
/// its file (<see cref="SaveFormat"/>) safely (<see cref="SafeDisk"/>: a temporary file, synced, renamed,
/// the folder synced), so a crash mid-write leaves the old file or the new one, never a broken one; once a
/// writer is started (<see cref="WriterLife"/>) that happens on its thread. A file is never written where
/// the store would refuse to read it back: not past <see cref="MaxFileBytes"/>, not over a file it could
/// not read and could not move aside, not over a newer game's save. A link to a file stays a link.
/// </summary>
public sealed class KeyValueStore
{
    public const string Extension = "json";
    public const string DefaultFileName = "default." + Extension;

    /// <summary>A save file larger than this is neither read nor written (it cannot be one of ours).</summary>
    public const long MaxFileBytes = 1 << 20;

    public const int FormatVersion = SaveFormat.Version;

    private readonly StoreMap _map = new();
    private readonly SaveFormat _format = new();
    private readonly SafeDisk _disk;
    private readonly WriterLife _writer = new();
    private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(4096);

    public KeyValueStore(string folder) => _disk = new SafeDisk(folder);

    public string Folder => _disk.Folder;

    /// <summary>The disk steps every write goes through. Tests record them or make one fail; the game
    /// leaves the real ones.</summary>
    internal DiskSteps DiskSteps
    {
        get => _disk.Steps;
        set => _disk.Steps = value;
    }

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

    public string PathOf(string fileName) => _disk.PathOf(fileName);

    /// <summary>This writer's temporary file for <paramref name="fileName"/> (a plain name in the folder, or a full path).</summary>
    internal string TempPathOf(string fileName) => _disk.TempPathOf(fileName);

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
        var file = _map.FileOf(fileName);
        file.AsLoaded = null;
        _disk.RemoveDeadWritersTemps(path);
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
            newer = SaveFormat.Parse(bytes, parsed);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidDataException or DecoderFallbackException
            or InvalidOperationException)
        {
            return Quarantine(file, path, $"save file {path} is not a readable save ({ex.Message})", readable: true);
        }

        StoreMap.Take(parsed, file);
        if (newer)
        {
            file.Refusal = $"save file {path} was made by a newer version of the game, so it is read but never written over";
            return LoadOutcome.Newer;
        }

        file.AsLoaded = bytes;
        return LoadOutcome.Loaded;
    }

    /// <summary>Why <paramref name="fileName"/> is never written in this run, or null when it is written as usual.</summary>
    public string? Refusal(string fileName) => _map.FileOf(fileName).Refusal;

    /// <summary>Every key of the copy, those of types this version does not know included.</summary>
    public IEnumerable<string> Keys(string fileName)
    {
        var file = _map.FileOf(fileName);
        return file.Values.Keys.Concat(file.OtherEntries.Keys);
    }

    public bool HasKey(string fileName, string key) => _map.FileOf(fileName).Has(key);

    /// <summary>The typed values of the copy (entries of unknown types are not among them, see <see cref="Keys"/>).</summary>
    public IReadOnlyDictionary<string, StoredValue> Values(string fileName) => _map.FileOf(fileName).Values;

    public bool GetBool(string fileName, string key, bool defaultValue) =>
        _map.TryGet(fileName, key, StoredKind.Bool, out var v) ? v.Bool : defaultValue;

    public int GetInt(string fileName, string key, int defaultValue) =>
        _map.TryGet(fileName, key, StoredKind.Int, out var v) ? v.Int : defaultValue;

    public float GetFloat(string fileName, string key, float defaultValue) =>
        _map.TryGet(fileName, key, StoredKind.Float, out var v) ? v.Float : defaultValue;

    public string GetString(string fileName, string key, string defaultValue) =>
        _map.TryGet(fileName, key, StoredKind.String, out var v) ? v.String ?? "" : defaultValue;

    public void SetBool(string fileName, string key, bool value) => _map.Set(fileName, key, StoredValue.Of(value));

    public void SetInt(string fileName, string key, int value) => _map.Set(fileName, key, StoredValue.Of(value));

    public void SetFloat(string fileName, string key, float value) => _map.Set(fileName, key, StoredValue.Of(value));

    public void SetString(string fileName, string key, string value) => _map.Set(fileName, key, StoredValue.Of(value ?? ""));

    /// <summary>Takes <paramref name="key"/> out of the in-memory copy; false when it was not there.</summary>
    public bool Remove(string fileName, string key)
    {
        return _map.Remove(fileName, key);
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
        var file = _map.FileOf(fileName);
        file.AsLoaded = null;
        StoreMap.Forget(file);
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
    /// never used (<see cref="LastWarning"/> says so once); one still too long is not written. A copy that is
    /// byte for byte the file as it was loaded, with the file still there, is not written again.</summary>
    public bool TryWrite(string fileName)
    {
        LastError = null;
        LastWarning = null;
        var file = _map.FileOf(fileName);
        if (file.Refusal is { } refusal)
        {
            LastError = refusal;
            return false;
        }

        try
        {
            _buffer.ResetWrittenCount();
            _format.Serialize(file, _buffer);
            if (_buffer.WrittenCount > MaxFileBytes)
            {
                var dropped = StoreMap.DropUnused(file);
                _buffer.ResetWrittenCount();
                _format.Serialize(file, _buffer);
                if (dropped.Count > 0)
                {
                    LastWarning = $"save file {PathOf(fileName)} would pass {MaxFileBytes} bytes, so {dropped.Count} key(s) this game does not use were left out: {string.Join(", ", dropped.Take(5).Select(k => $"'{k}'"))}";
                }

                if (_buffer.WrittenCount > MaxFileBytes)
                {
                    LastError = $"save file {PathOf(fileName)} would be {_buffer.WrittenCount} bytes, more than a save can be, so it was not written";
                    return false;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LastError = $"save file {PathOf(fileName)} could not be written: {ex.Message}";
            return false;
        }

        if (file.AsLoaded is { } loaded && _buffer.WrittenSpan.SequenceEqual(loaded) && File.Exists(PathOf(fileName)))
        {
            // Nothing changed since the load: the file already holds these very bytes (a quit after a look
            // at the game waits for no disk).
            LastTicket = 0;
            return true;
        }

        file.AsLoaded = null;
        if (Writer is { } writer)
        {
            LastTicket = writer.Submit(fileName, _buffer.WrittenSpan);
            return true;
        }

        LastTicket = 0;
        LastError = _disk.Write(fileName, _buffer.WrittenMemory);
        return LastError is null;
    }

    /// <summary>The writer's ticket for the last <see cref="TryWrite"/> that handed its bytes to the writer (its
    /// outcome comes back with a ticket at least as high); 0 when the last write was done on the calling thread.</summary>
    public long LastTicket { get; private set; }

    /// <summary>The background writer that takes every file's snapshots, once the host has started one; while
    /// unset, <see cref="TryWrite"/> writes on the calling thread.</summary>
    public SaveWriter? Writer => _writer.Writer;

    /// <summary>From now on writes go to one background thread, files of a batch in
    /// <paramref name="writeOrder"/>. Failures come back through <see cref="TakeWriteOutcomes"/>.</summary>
    public SaveWriter StartWriter(IEnumerable<string> writeOrder) => _writer.Start(_disk.Write, writeOrder);

    /// <summary>Waits until every snapshot handed over is on disk; true at once without a writer.</summary>
    public bool WaitForWrites(TimeSpan timeout) => _writer.WaitForAll(timeout);

    /// <summary>Moves the outcomes of background writes into <paramref name="into"/>.</summary>
    public void TakeWriteOutcomes(List<WriteOutcome> into) => _writer.TakeOutcomes(into);

    /// <summary>Writes what is waiting (bounded by <paramref name="timeout"/>) and goes back to writing on the
    /// calling thread; false when something may not have reached the disk.</summary>
    public bool StopWriter(TimeSpan timeout) => _writer.Stop(timeout);

    /// <summary>Moves a file that cannot be read out of the way (see <see cref="SafeDisk.Quarantine"/>); one
    /// that stays in place is never written over in this run.</summary>
    private LoadOutcome Quarantine(StoredFile file, string path, string reason, bool readable)
    {
        var result = _disk.Quarantine(path, reason, readable);
        LastError = result.Error;
        LastQuarantinePath = result.MovedTo;
        if (result.Refused)
        {
            file.Refusal = $"save file {path} could not be read and could not be moved aside, so it is kept as it is and not written over";
        }

        return LoadOutcome.Corrupt;
    }
}
