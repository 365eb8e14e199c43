using Engine.Core;
using Engine.UI;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Merging;

namespace Game;

/// <summary>
/// The parts every other part of the game relies on being in its scene. Without one the game would run
/// on empty (cash reads as not a number) and might write that over the player's save, so a scene is
/// checked before it begins.
/// </summary>
public static class SceneNeeds
{
    /// <summary>What a scene of the game lacks ("game manager", "economy", …), or nothing. A scene made
    /// of none of the game's parts (the host's demo) needs none of them.</summary>
    public static List<string> Missing(Scene scene)
    {
        var missing = new List<string>();
        var gameAssembly = typeof(GameManager).Assembly;
        if (!scene.FindAll<Component>(includeInactive: true).Any(c => c.GetType().Assembly == gameAssembly))
        {
            return missing;
        }

        Need<GameManager>(scene, "game manager", missing);
        Need<Economy>(scene, "economy", missing);
        Need<SaveManager>(scene, "save manager", missing);
        Need<MergeBoard>(scene, "merge board", missing);
        Need<Canvas>(scene, "canvas", missing);
        return missing;
    }

    private static void Need<T>(Scene scene, string name, List<string> missing) where T : Component
    {
        if (scene.FindAll<T>(includeInactive: true).Count == 0)
        {
            missing.Add(name);
        }
    }
}
