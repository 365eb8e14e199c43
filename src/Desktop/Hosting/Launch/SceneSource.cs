using Engine.Core;
using Engine.Saving;
using Engine.SceneFiles;

namespace Desktop.Hosting.Launch;

/// <summary>Finds and loads the scene to play: the --scene file, else the restaurant. The desktop demo is played only when asked for with --scene.</summary>
internal static class SceneSource
{
    /// <summary>The include that --upgrades replaces.</summary>
    public const string UpgradesInclude = "upgrades.json";

    /// <summary>
    /// The content folder: --content DIR (from the starting folder), else the content/ shipped beside the
    /// executable. Never the working folder's own content/: a game started from a folder that happens to
    /// hold one still plays its own scene.
    /// </summary>
    public static string ContentRoot(HostOptions options, string workingFolder) =>
        options.ContentDir is { } asked ? Path.GetFullPath(asked, workingFolder) : Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// A loaded scene (not begun yet), or null with a one-line <paramref name="error"/>. Relative paths are
    /// found from <paramref name="workingFolder"/> (the process's working folder when it started: the window
    /// changes it while the scene loads on a worker), else beside the executable.
    /// </summary>
    public static Scene? Load(HostOptions options, Log log, KeyValueStore store, string workingFolder, out string error)
    {
        error = "";
        string? path;
        if (options.ScenePath is { } asked)
        {
            path = Resolve(asked, workingFolder);
            if (path is null)
            {
                error = $"Scene file not found: {asked}";
                return null;
            }
        }
        else
        {
            var root = ContentRoot(options, workingFolder);
            path = Path.Combine(root, HostOptions.DefaultSceneName);
            if (!File.Exists(path))
            {
                error = options.ContentDir is null
                    ? $"No scene file found: content/{HostOptions.DefaultSceneName} is not beside the game ({AppContext.BaseDirectory})"
                    : $"No scene file found: {HostOptions.DefaultSceneName} is not in the content folder {root}";
                return null;
            }
        }

        string? upgrades = null;
        if (options.UpgradesPath is { } askedUpgrades)
        {
            upgrades = Resolve(askedUpgrades, workingFolder);
            if (upgrades is null)
            {
                error = $"Upgrade tables not found: {askedUpgrades}";
                return null;
            }
        }

        var scene = new Scene(Path.GetFileName(path), options.Seed, log, store);
        try
        {
            // The game's and the host's components (the demo's) are named in scene files.
            var loader = new SceneLoader(typeof(Game.Common.Data.Saving.SaveManager).Assembly, typeof(SceneSource).Assembly);
            if (upgrades is not null)
            {
                loader.ReplacedIncludes[UpgradesInclude] = upgrades;
            }

            var loaded = loader.LoadFile(scene, path);
            if (upgrades is not null && !loaded.Files.Contains(upgrades))
            {
                error = $"--upgrades: the scene {path} includes no {UpgradesInclude} to replace";
                return null;
            }
        }
        catch (SceneLoadException ex)
        {
            error = ex.Message;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"Scene file {path} could not be read: {ex.Message}";
            return null;
        }

        // Checked before the scene begins: nothing has read or written the save yet.
        if (Game.SceneNeeds.Missing(scene) is { Count: > 0 } missing)
        {
            error = $"Scene file {path} lacks what the game needs: no {string.Join(", no ", missing)}";
            return null;
        }

        log.Info(upgrades is null ? $"Scene loaded: {path}" : $"Scene loaded: {path}, upgrade tables from {upgrades}");
        return scene;
    }

    /// <summary>A path as given (relative to the working folder), else relative to the executable's folder.</summary>
    private static string? Resolve(string path, string workingFolder)
    {
        var given = Path.GetFullPath(path, workingFolder);
        if (File.Exists(given))
        {
            return given;
        }

        if (!Path.IsPathRooted(path))
        {
            var beside = Path.Combine(AppContext.BaseDirectory, path);
            if (File.Exists(beside))
            {
                return beside;
            }
        }

        return null;
    }
}
