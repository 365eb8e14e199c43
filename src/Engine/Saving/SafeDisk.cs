using System.Globalization;
using Engine.Core;

namespace Engine.Saving;

/// <summary>
/// The store's files on disk, written so a crash leaves the old file or the new one and never a broken
/// one: the bytes go to a temporary file of this writer's own, are synced, renamed over the file, and the
/// folder is synced so the rename itself is on disk. A link to a file stays a link (its target is
/// written). A file that cannot be read is moved aside, keeping its bytes; the temporary files of
/// writers that died mid-write are removed. Every disk step of a write goes through <see cref="Steps"/>.
/// </summary>
internal sealed class SafeDisk
{
    private static int _writers;

    private readonly string _writerTag;
    private readonly Dictionary<string, DiskNames> _diskNames = new(StringComparer.Ordinal);

    public SafeDisk(string folder)
    {
        Folder = folder;
        // Two writers on one folder (two stores, two processes) never share a temporary file.
        _writerTag = $"{Environment.ProcessId}-{Interlocked.Increment(ref _writers)}";
    }

    public string Folder { get; }

    /// <summary>The disk steps writes go through; tests record or break them here.</summary>
    public DiskSteps Steps { get; set; } = DiskSteps.Real;

    public string PathOf(string fileName) => Path.Combine(Folder, StoreMap.PlainName(fileName));

    /// <summary>This writer's temporary file for <paramref name="fileName"/> (a plain name in the folder, or a full path).</summary>
    public string TempPathOf(string fileName) =>
        $"{(Path.IsPathRooted(fileName) ? fileName : PathOf(fileName))}.{_writerTag}.tmp";

    /// <summary>Writes <paramref name="bytes"/> as <paramref name="fileName"/>, safe on any thread. Returns null
    /// when done, else why not; on failure the old file is untouched.</summary>
    public string? Write(string fileName, ReadOnlyMemory<byte> bytes)
    {
        // The names are made once per file: a write is frequent (every drop keeps the board), and garbage
        // made on the writer's thread pauses the game's thread too when it is collected.
        DiskNames names;
        lock (_diskNames)
        {
            if (!_diskNames.TryGetValue(fileName, out names))
            {
                var plain = PathOf(fileName);
                names = new DiskNames(plain, TempPathOf(plain), Path.GetDirectoryName(plain)!);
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

        var steps = Steps;
        var renamed = false;
        try
        {
            using (var handle = steps.CreateTemp(temp))
            {
                steps.Write(handle, bytes.Span);
                // The data is on disk before the rename can be: a crash never leaves the new name on no data.
                steps.SyncFile(handle);
            }

            steps.Rename(temp, target);
            renamed = true;
            steps.SyncFolder(ReferenceEquals(target, path) ? names.Folder : Path.GetDirectoryName(target)!);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!renamed)
            {
                TryDelete(temp);
            }

            return $"save file {path} could not be written: {ex.Message}";
        }
    }

    /// <summary>Temporary files of writers that died mid-write beside <paramref name="path"/>; a live writer's are left alone.</summary>
    public void RemoveDeadWritersTemps(string path)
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

    /// <summary>Moves a file that cannot be read out of the way, keeping its bytes. Never throws: a file
    /// that cannot be moved is copied aside (once, when it can be read) and must not be written over.</summary>
    public Quarantined Quarantine(string path, string reason, bool readable)
    {
        var error = reason;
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
            if (Directory.Exists(path))
            {
                // A folder (or a link to one) is moved whole, as it is: a file move finds no file there.
                Directory.Move(path, target);
            }
            else
            {
                // Overwriting a name that is free is a plain rename: without it the runtime may fall back to a
                // copy that stays behind when the original cannot be removed, one more at every start.
                File.Move(path, target, overwrite: true);
            }

            return new Quarantined(error, target, Refused: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error += $"; it could not be moved aside ({ex.Message})";
            if (File.Exists(path))
            {
                TryDelete(target);
            }
        }

        string? copy = null;
        if (readable && CopyAsideOnce(path) is { } copied)
        {
            copy = copied;
            error += $"; a copy is kept as {copy}";
        }

        error += ", and the game will not write that file";
        return new Quarantined(error, copy, Refused: true);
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

    /// <summary>A copy beside <paramref name="path"/> unless one with the same bytes is already there.</summary>
    private static string? CopyAsideOnce(string path)
    {
        try
        {
            var bytes = RegularFile.Read(path, KeyValueStore.MaxFileBytes * 4);
            if (bytes.Length > KeyValueStore.MaxFileBytes * 4)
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
