using Engine.Core;
using Engine.Saving;
using Engine.SceneFiles;
using Game;

namespace Desktop.Tests.Support;

/// <summary>The real restaurant scene file, loaded headless over a save folder of the test's own.</summary>
internal static class RestaurantFixture
{
    public static string SceneFile
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Brindlecove.slnx")))
                {
                    return Path.Combine(dir.FullName, "content", "restaurant.scene.json");
                }
            }

            throw new DirectoryNotFoundException("content/ not found above the test assembly");
        }
    }

    /// <summary>As <see cref="Load"/>, with a customer at every line every 2 to 5 seconds: a busy restaurant to
    /// watch, whatever rhythm the shipped lines are tuned to.</summary>
    public static Scene LoadBusy(string saveFolder, int seed = 7)
    {
        var scene = Load(saveFolder, seed);
        foreach (var line in scene.FindAll<Game.Selling.ClientsQueue>(includeInactive: true))
        {
            line.minSpawnDelay = 2;
            line.maxSpawnDelay = 5;
        }

        return scene;
    }

    public static Scene Load(string saveFolder, int seed = 7)
    {
        var scene = new Scene("restaurant", seed, new Log(), new KeyValueStore(saveFolder));
        new SceneLoader(typeof(GameManager).Assembly).LoadFile(scene, SceneFile);
        scene.Begin();
        return scene;
    }
}
