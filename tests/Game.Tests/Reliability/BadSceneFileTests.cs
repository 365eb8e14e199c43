/*
 * Loads broken copies of the restaurant scene and checks the SceneLoadException each one raises.
 * One theory runs the shared table of cases; the other builds its own edits, with upgrade values
 * larger than the scene has places for. Both write the content to a temporary folder and load it
 * into a new Scene. SceneManager is shared static state, so it is emptied before and after each
 * test.
 */
using Engine.Core;
using Engine.Saving;
using Engine.SceneFiles;

namespace Game.Tests.Reliability;

/// <summary>
/// The restaurant scene broken one way at a time. Each load fails with one line that names the file, the
/// line and the place, and says what is wrong.
/// </summary>
public sealed class BadSceneFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per theory row, so each case gets its own folder, used for both
    /// the content and the store.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("bc-badscene-").FullName;

    public BadSceneFileTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_folder, recursive: true);
    }

    public static TheoryData<string> CaseNames => new(BadSceneCases.Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void TheLoadFailsWithOneLineNamingTheFileAndPlace(string name)
    {
        var bad = BadSceneCases.Cases[name];
        var (path, line) = BadSceneCases.Write(bad, _folder);
        var scene = new Scene("bad", 1, new Log(), new KeyValueStore(_folder));

        var ex = Assert.Throws<SceneLoadException>(() => new SceneLoader(typeof(GameManager).Assembly).LoadFile(scene, path));

        var message = ex.Message;
        Assert.DoesNotContain('\n', message);
        Assert.DoesNotContain('\r', message);
        // The case holds a bare file name, so a folder in front of it in ex.File is accepted.
        Assert.EndsWith(bad.File, ex.File);
        Assert.StartsWith($"{ex.File}:{ex.Line}: ", message);
        Assert.Contains(bad.Place, ex.Place);
        Assert.Contains(bad.Problem, ex.Problem);

        // A fault in one value is named at its own line; a check of a whole component at the component.
        if (bad.Replace.Length > 0 && bad.Place.Contains("field", StringComparison.Ordinal) || bad.File == BadSceneCases.Upgrades || name.Contains("prototype", StringComparison.Ordinal))
        {
            // && binds before ||, so the non-empty replacement is required only together with a
            // place that mentions a field.
            Assert.Equal(line, ex.Line);
        }
        else
        {
            // "unknown component" and "truncated file" come here, since their places mention no
            // field.
            Assert.True(ex.Line > 0, "a line is named");
        }
    }

    [Theory]
    [InlineData("waiterTable", 4, "waiterUpgrade", "3 waiter places")]
    [InlineData("registerTable", 9, "cashUpgrade", "4 lines")]
    public void AnUpgradeValueBeyondThePlacesOfTheSceneIsRefusedWithItsTableAndEntry(string table, int value, string field, string places)
    {
        var header = $"{{ \"id\": \"{table}\", \"type\": \"Game.Upgrades.UpgradeData\", \"entries\": [";
        // The added entries come first, so the tested value is entry 1. Place and Problem are
        // empty because the message is checked directly below.
        var bad = new BadScene(BadSceneCases.Upgrades, header, header + $"{{ \"price\": 0, \"value\": 1 }}, {{ \"price\": 1, \"value\": {value} }}, ", "", "");
        var (path, _) = BadSceneCases.Write(bad, _folder);
        var scene = new Scene("bad", 1, new Log(), new KeyValueStore(_folder));

        var ex = Assert.Throws<SceneLoadException>(() => new SceneLoader(typeof(GameManager).Assembly).LoadFile(scene, path));

        Assert.Contains($"field '{field}' has the upgrade table '{table}' whose entry 1 has the value {value}, but the scene has {places}", ex.Message);
    }
}
