using Engine;
using Engine.SceneFiles;

namespace Game.Tests.Restaurant;

/// <summary>
/// The restaurant file written with prototypes and one line per repeated piece builds the very scene the
/// spelled-out file built: the same objects in the same order, with the same components, values and places.
/// </summary>
public sealed class RestaurantSceneFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("bc-scenefile-").FullName;

    public RestaurantSceneFileTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_prototype_file_builds_what_the_spelled_out_file_built()
    {
        var before = Summary(Path.Combine(RestaurantScene.ContentFolder, "restaurant.old.scene.json"));
        var after = Summary(Path.Combine(RestaurantScene.ContentFolder, "restaurant.scene.json"));

        Assert.True(before.Count > 300, $"the summary has only {before.Count} lines");
        Assert.Contains(before, l => l.StartsWith("object Register 2 active=False layer=0 keep=False at=(-0.8, 1, -1)", StringComparison.Ordinal));
        Assert.True(before.SequenceEqual(after), SceneSummary.Difference(before, after));
    }

    [Theory]
    [InlineData("moved register", "\"name\": \"Register 2\", \"position\": [-0.8, 1, -1]", "\"name\": \"Register 2\", \"position\": [-0.9, 1, -1]")]
    [InlineData("register on another door", "\"clientSpawnPoint\": \"#spawn2\"", "\"clientSpawnPoint\": \"#spawn3\"")]
    [InlineData("slot ring a shade off", "\"color\": \"#FFFFFFD8\"", "\"color\": \"#FFFFFFD9\"")]
    [InlineData("plank renamed", "\"name\": \"Plank 5\"", "\"name\": \"Plank 55\"")]
    [InlineData("tile no longer copied", "{ \"prototype\": \"#tile\", \"name\": \"Tile 3,1\", \"position\": [0, 0.005, 2.53] },", "")]
    [InlineData("plant leaves in another shade", "\"materials\": [\"#plant\"]", "\"materials\": [\"#pot\"]")]
    public void A_one_line_edit_of_the_file_changes_the_summary(string edit, string find, string replace)
    {
        var file = Path.Combine(RestaurantScene.ContentFolder, "restaurant.scene.json");
        var text = File.ReadAllText(file);
        Assert.True(text.Contains(find, StringComparison.Ordinal), $"{edit}: '{find}' is not in the file");
        var edited = Path.Combine(_folder, "restaurant.scene.json");
        File.Copy(Path.Combine(RestaurantScene.ContentFolder, "upgrades.json"), Path.Combine(_folder, "upgrades.json"));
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
