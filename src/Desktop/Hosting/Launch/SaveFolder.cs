using Engine.Saving;

namespace Desktop.Hosting.Launch;

/// <summary>
/// Where the game keeps its files when no --save-dir is given: where each system expects a program's data.
/// Linux keeps the place it always had; Windows and macOS once used the same Linux-style place under the
/// home folder, and a save found there is moved over once to the new one.
/// </summary>
public static class SaveFolder
{
    public const string WindowsName = "Brindlecove";

    /// <summary>Which system's rules to follow; the running one unless a test says otherwise.</summary>
    public enum Kind
    {
        Linux,
        Windows,
        MacOs,
    }

    public static Kind Current => OperatingSystem.IsWindows() ? Kind.Windows : OperatingSystem.IsMacOS() ? Kind.MacOs : Kind.Linux;

    /// <summary>
    /// The folder for <paramref name="kind"/>: Linux $XDG_DATA_HOME/brindlecove or ~/.local/share/brindlecove,
    /// Windows %LOCALAPPDATA%\Brindlecove, macOS ~/Library/Application Support/Brindlecove. Null when the
    /// system names no such place (no absolute home).
    /// </summary>
    public static string? For(Kind kind, Func<string, string?> environment, Func<string?> localAppData)
    {
        switch (kind)
        {
            case Kind.Windows:
                var local = environment("LOCALAPPDATA") is { Length: > 0 } named && Path.IsPathRooted(named) ? named : localAppData();
                return local is { Length: > 0 } && Path.IsPathRooted(local) ? Path.Combine(local, WindowsName) : null;
            case Kind.MacOs:
                return AccountHome.Find(environment) is { } home ? Path.Combine(home, "Library", "Application Support", WindowsName) : null;
            default:
                return KeyValueStore.DefaultFolder(environment);
        }
    }

    /// <summary>The folder this system uses now, with a save from the old place moved over first.</summary>
    public static string? Find(out string? moved)
    {
        moved = null;
        var kind = Current;
        var folder = For(kind, Environment.GetEnvironmentVariable, static () => Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
        if (folder is null || kind == Kind.Linux)
        {
            return folder;
        }

        var old = KeyValueStore.DefaultFolder(Environment.GetEnvironmentVariable);
        return old is null ? folder : MoveOnce(old, folder, out moved);
    }

    /// <summary>
    /// Moves the old folder's files into <paramref name="folder"/> when the old one holds a save and the new
    /// one is missing or empty; returns the folder to play in. A move that fails leaves the game on the
    /// old folder, so nothing is lost or split; <paramref name="moved"/> says what happened, for the log.
    /// </summary>
    public static string MoveOnce(string old, string folder, out string? moved)
    {
        moved = null;
        // The save is the one file that says the old place was played in.
        var oldSave = Path.Combine(old, Game.Common.Data.Saving.SaveFiles.SaveFileName);
        if (Path.GetFullPath(old) == Path.GetFullPath(folder) || !File.Exists(oldSave) || (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any()))
        {
            return folder;
        }

        try
        {
            Directory.CreateDirectory(folder);
            foreach (var entry in Directory.EnumerateFileSystemEntries(old))
            {
                var target = Path.Combine(folder, Path.GetFileName(entry));
                if (Directory.Exists(entry))
                {
                    Directory.Move(entry, target);
                }
                else
                {
                    File.Move(entry, target);
                }
            }

            Directory.Delete(old);
            moved = $"The save folder moved from {old} to {folder}";
            return folder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Whatever did move goes back, so the game plays on one whole folder.
            foreach (var entry in Directory.Exists(folder) ? Directory.EnumerateFileSystemEntries(folder).ToList() : [])
            {
                TryMoveBack(entry, Path.Combine(old, Path.GetFileName(entry)));
            }

            moved = $"The save folder could not be moved from {old} to {folder} ({ex.Message}); playing on in {old}";
            return old;
        }
    }

    private static void TryMoveBack(string entry, string back)
    {
        try
        {
            if (Directory.Exists(entry))
            {
                Directory.Move(entry, back);
            }
            else
            {
                File.Move(entry, back);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left where it is: the log names both folders.
        }
    }
}
