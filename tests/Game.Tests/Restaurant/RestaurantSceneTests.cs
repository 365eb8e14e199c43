using Engine;
using Game.Merging;

namespace Game.Tests.Restaurant;

public sealed class RestaurantSceneTests : IDisposable
{
    private readonly string _saves = Directory.CreateTempSubdirectory("bc-restaurant-").FullName;

    public RestaurantSceneTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_saves, recursive: true);
    }

    [Fact]
    public void LoadsAndRunsAMinuteWithoutErrors()
    {
        var (scene, _) = RestaurantScene.Load(_saves);
        for (var i = 0; i < 60 * 60; i++)
        {
            scene.Step(1f / 60);
        }

        Assert.Empty(scene.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        var board = scene.FindAll<MergeBoard>();
        Assert.Single(board);
        Assert.True(scene.FindAll<Common.Food>().Count > 0, "the board spawns foods");
    }
}
