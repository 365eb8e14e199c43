namespace Engine;

/// <summary>
/// The loaded scenes. Class-level accessors of scene-wide services (a game manager, an economy) search
/// these; nothing registers itself with them.
/// </summary>
public static class SceneManager
{
    private static readonly List<Scene> LoadedScenes = new();

    public static IReadOnlyList<Scene> Loaded => LoadedScenes;

    /// <summary>The scene loaded last, or none.</summary>
    public static Scene? Active => LoadedScenes.Count == 0 ? null : LoadedScenes[^1];

    public static T? FindFirst<T>() where T : class
    {
        for (var i = 0; i < LoadedScenes.Count; i++)
        {
            var found = LoadedScenes[i].FindFirst<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal static void Register(Scene scene)
    {
        if (!LoadedScenes.Contains(scene))
        {
            LoadedScenes.Add(scene);
        }
    }

    internal static void Unregister(Scene scene) => LoadedScenes.Remove(scene);

    /// <summary>Unloads every scene (tests start from nothing).</summary>
    public static void UnloadAll()
    {
        while (LoadedScenes.Count > 0)
        {
            LoadedScenes[^1].Unload();
        }
    }
}
