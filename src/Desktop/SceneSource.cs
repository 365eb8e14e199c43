using Engine;

namespace Desktop;

/// <summary>
/// Finds and builds the scene to play: the --scene file, else the restaurant, else the demo scene file,
/// else the demo built in code.
/// </summary>
internal static class SceneSource
{
    /// <summary>The folder shipped beside the executable that holds content/.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>A scene, or null with a one-line <paramref name="error"/>.</summary>
    public static Scene? Load(HostOptions options, Log log, KeyValueStore store, out string error)
    {
        error = "";
        string? path;
        if (options.ScenePath is { } asked)
        {
            path = Resolve(asked);
            if (path is null)
            {
                error = $"Scene file not found: {asked}";
                return null;
            }
        }
        else
        {
            path = Resolve(HostOptions.DefaultScene) ?? Resolve(HostOptions.DemoSceneFile);
        }

        if (path is null)
        {
            log.Info("No scene file found; playing the built-in demo scene");
            return Demo.DemoScene.Build(options.Seed, log, store);
        }

        return LoadFile(path, options.Seed, log, store, out error);
    }

    private static Scene? LoadFile(string path, int seed, Log log, KeyValueStore store, out string error)
    {
        _ = seed;
        _ = log;
        _ = store;
        error = $"Scene file {path}: this build cannot read scene files yet";
        return null;
    }

    /// <summary>A path as given (relative to the working folder), else relative to the executable's folder.</summary>
    private static string? Resolve(string path)
    {
        if (File.Exists(path))
        {
            return Path.GetFullPath(path);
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
