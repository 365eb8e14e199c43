namespace Engine.Core;

/// <summary>
/// The loaded scenes. Class-level accessors of scene-wide services (a game manager, an economy) search
/// these; nothing registers itself with them.
/// <para>Each flow of control (a thread and the async work it starts) has loaded scenes of its own, so
/// scenes that run side by side in one process, as tests do, never see each other. A thread started from a
/// flow shares that flow's scenes, so only the flow that loaded a scene steps it. The game runs on one
/// thread, so for it this is simply the list of its scenes.</para>
/// </summary>
public static class SceneManager
{
    private static readonly AsyncLocal<List<Scene>?> FlowScenes = new();

    public static IReadOnlyList<Scene> Loaded => (IReadOnlyList<Scene>?)FlowScenes.Value ?? Array.Empty<Scene>();

    /// <summary>The scene loaded last, or none.</summary>
    public static Scene? Active => FlowScenes.Value is { Count: > 0 } scenes ? scenes[^1] : null;

    public static T? FindFirst<T>() where T : class
    {
        var scenes = FlowScenes.Value;
        if (scenes is null)
        {
            return null;
        }

        for (var i = 0; i < scenes.Count; i++)
        {
            var found = scenes[i].FindFirst<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>True when <paramref name="scene"/> is one of this flow's loaded scenes. Class-level caches test
    /// this so that what they found for one flow is never handed to another.</summary>
    public static bool IsLoaded(Scene scene) => FlowScenes.Value is { } scenes && scenes.Contains(scene);

    /// <summary>Adds <paramref name="scene"/> to this flow's loaded scenes and returns that list, which the
    /// scene keeps so that unloading it from anywhere takes it out of the right one.</summary>
    internal static List<Scene> Register(Scene scene)
    {
        var scenes = FlowScenes.Value;
        if (scenes is null)
        {
            scenes = new List<Scene>();
            FlowScenes.Value = scenes;
        }

        if (!scenes.Contains(scene))
        {
            scenes.Add(scene);
        }

        return scenes;
    }

    /// <summary>Unloads every scene of this flow (tests start from nothing).</summary>
    public static void UnloadAll()
    {
        var scenes = FlowScenes.Value;
        while (scenes is { Count: > 0 })
        {
            scenes[^1].Unload();
        }
    }
}
