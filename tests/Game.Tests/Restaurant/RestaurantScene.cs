using Engine.Core;
using Engine.Saving;
using Engine.SceneFiles;

namespace Game.Tests.Restaurant;

/// <summary>The real restaurant scene file, loaded headless over a save folder of the test's own.</summary>
internal static class RestaurantScene
{
    public static string ContentFolder
    {
        get
        {
            // Climbs from the test assembly's folder to the one holding the solution file; above
            // the root Parent is null, which ends the loop and leads to the throw.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Brindlecove.slnx")))
                {
                    return Path.Combine(dir.FullName, "content");
                }
            }

            throw new DirectoryNotFoundException("content/ not found above the test assembly");
        }
    }

    /// <summary>
    /// As <see cref="Load"/>, with a customer at every line every 2 to 5 seconds: the busy restaurant these tests
    /// watch, whatever rhythm the shipped lines are tuned to.
    /// </summary>
    public static (Scene Scene, LoadedScene Loaded) LoadBusy(string saveFolder, int seed = 1)
    {
        var loaded = Load(saveFolder, seed);
        foreach (var line in loaded.Scene.FindAll<Game.Selling.ClientsQueue>(includeInactive: true))
        {
            line.minSpawnDelay = 2;
            line.maxSpawnDelay = 5;
        }

        return loaded;
    }

    public static (Scene Scene, LoadedScene Loaded) Load(string saveFolder, int seed = 1)
    {
        var scene = new Scene("restaurant", seed, new Log(), new KeyValueStore(saveFolder));
        var loaded = new SceneLoader(typeof(GameManager).Assembly).LoadFile(scene, Path.Combine(ContentFolder, "restaurant.scene.json"));
        scene.Begin();
        return (scene, loaded);
    }
}
