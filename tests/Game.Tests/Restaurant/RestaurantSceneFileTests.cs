using Engine.Core;
using Engine.Saving;
using Engine.SceneFiles;

namespace Game.Tests.Restaurant;

/// <summary>
/// The restaurant file is written with prototypes and one line per repeated piece. What it builds is kept
/// in restaurant.scene.summary.txt, first taken from the file that spelled every object out: the same objects
/// in the same order, with the same components, values and places. A change to the file or the loader that
/// changes the scene shows here; when the change is meant, write the summary again by running this test with
/// BRINDLECOVE_WRITE_SCENE_SUMMARY=1 and check its diff.
/// </summary>
public sealed class RestaurantSceneFileTests : IDisposable
{
    private static readonly string SummaryFile =
        Path.Combine(RestaurantScene.ContentFolder, "..", "tests", "Game.Tests", "Restaurant", "restaurant.scene.summary.txt");

    private readonly string _folder = Directory.CreateTempSubdirectory("bc-scenefile-").FullName;

    public RestaurantSceneFileTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void TheSceneFileBuildsTheSummarisedScene()
    {
        var built = Summary(Path.Combine(RestaurantScene.ContentFolder, "restaurant.scene.json"));
        if (Environment.GetEnvironmentVariable("BRINDLECOVE_WRITE_SCENE_SUMMARY") == "1")
        {
            File.WriteAllLines(SummaryFile, built);
        }

        var kept = File.ReadAllLines(SummaryFile);
        Assert.True(kept.Length > 300, $"the summary has only {kept.Length} lines");
        Assert.Contains(kept, l => l.StartsWith("object Register 2 active=False layer=0 keep=False at=(-0.8, 1, -1)", StringComparison.Ordinal));
        Assert.True(kept.SequenceEqual(built), SceneSummary.Difference(kept, built)
            + "(if the scene change is meant, run this test with BRINDLECOVE_WRITE_SCENE_SUMMARY=1 and check the summary's diff)");
    }

    [Theory]
    [InlineData("moved register", "\"name\": \"Register 2\", \"position\": [-0.8, 1, -1]", "\"name\": \"Register 2\", \"position\": [-0.9, 1, -1]")]
    [InlineData("register on another door", "\"clientSpawnPoint\": \"#spawn2\"", "\"clientSpawnPoint\": \"#spawn3\"")]
    [InlineData("slot ring a shade off", "\"color\": \"#FFFFFFD8\"", "\"color\": \"#FFFFFFD9\"")]
    [InlineData("plank renamed", "\"name\": \"Plank 5\"", "\"name\": \"Plank 55\"")]
    [InlineData("tile no longer copied", "{ \"prototype\": \"#tile\", \"name\": \"Tile 3,1\", \"position\": [0, 0.005, 2.53] },", "")]
    [InlineData("plant leaves in another shade", "\"materials\": [\"#plant\"]", "\"materials\": [\"#pot\"]")]
    public void AOneLineEditOfTheFileChangesTheSummary(string edit, string find, string replace)
    {
        var file = Path.Combine(RestaurantScene.ContentFolder, "restaurant.scene.json");
        var text = File.ReadAllText(file);
        Assert.True(text.Contains(find, StringComparison.Ordinal), $"{edit}: '{find}' is not in the file");
        var edited = Path.Combine(_folder, "restaurant.scene.json");
        File.Copy(Path.Combine(RestaurantScene.ContentFolder, "upgrades.json"), Path.Combine(_folder, "upgrades.json"));
        File.Copy(Path.Combine(RestaurantScene.ContentFolder, "goals.json"), Path.Combine(_folder, "goals.json"));
        File.WriteAllText(edited, text.Replace(find, replace, StringComparison.Ordinal));

        Assert.False(Summary(file).SequenceEqual(Summary(edited)), edit);
    }

    private List<string> Summary(string file)
    {
        var scene = new Scene("summary", 1, new Log(), new KeyValueStore(_folder));
        new SceneLoader(typeof(GameManager).Assembly).LoadFile(scene, file);
        return SceneSummary.Of(scene);
    }
}
