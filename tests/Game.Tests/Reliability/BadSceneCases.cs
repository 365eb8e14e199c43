/*
 * Holds named edits that each make one content file of the restaurant scene invalid, and writes
 * the edited content out for a test to load. A test looks up an entry of Cases and hands it to
 * Write, which reads three files from ContentFolder, applies the edit to the one the entry names
 * and copies the other two unchanged. Edits are matched as exact text, so the spacing and order
 * inside the content files matter here. The checkout is only read; writing goes to the caller's
 * folder.
 */
namespace Game.Tests.Reliability;

/// <summary>
/// The restaurant scene broken one way at a time, shared by the loader's tests and the executable's.
/// </summary>
internal static class BadSceneCases
{
    /// <summary>content/ of the checkout these tests were built from.</summary>
    public static string ContentFolder
    {
        get
        {
            // Climbs from the folder the tests run in until one holds the solution file, so the
            // depth of the build output does not matter. Parent is null above the root, which ends
            // the loop and leads to the exception.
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
    /// Joined with ", " to rebuild the scene's foodDatabase list, so names and order must match the
    /// scene file. It must stay above Cases: static fields are initialized in textual order, and
    /// Cases reads it.
    /// </summary>
    private static readonly string[] Foods = ["dough", "bread", "toast", "croissant", "sandwich", "donut", "hotdog", "fries", "burger", "icecream", "pizza", "cake"];

    /// <summary>
    /// Keys double as test names, and BadSceneFileTests looks for "prototype" in them when it
    /// decides how strictly to check the line.
    /// </summary>
    public static readonly Dictionary<string, BadScene> Cases = new()
    {
        ["unknown component"] = new(Scene, "\"type\": \"Game.Common.Economy\"", "\"type\": \"Game.Common.Econmy\"",
            "component 'Game.Common.Econmy'", "Econmy"),
        ["unknown field"] = new(Scene, "\"startingCash\": 20", "\"startingCassh\": 20",
            "component Game.Common.Economy, field 'startingCassh'", "unknown field 'startingCassh'"),
        ["wrong value type"] = new(Scene, "\"startingCash\": 20", "\"startingCash\": \"twenty\"",
            "component Game.Common.Economy, field 'startingCash'", "wrong value type"),
        ["dangling reference"] = new(Scene, "\"board\": \"#board2\"", "\"board\": \"#board9\"",
            "component Game.GameManager, field 'boardAssignments'[1]", "board9"),
        ["missing prototype"] = new(Scene, "\"prototype\": \"#slot\"", "\"prototype\": \"#slott\"",
            "prototype", "missing prototype '#slott'"),
        ["empty food database"] = new(Scene, "\"foodDatabase\": [" + string.Join(", ", Foods.Select(f => $"\"#{f}\"")) + "]", "\"foodDatabase\": []",
            "component Game.GameManager", "field 'foodDatabase' is empty"),
        ["no board for level 0"] = new(Scene, "\"upgradeLevel\": 0,", "\"upgradeLevel\": 1,",
            "component Game.GameManager", "no board for production level 0"),
        ["an upgrade table with no entry"] = new(Upgrades, "{ \"id\": \"waiterTable\", \"type\": \"Game.Upgrades.UpgradeData\", \"entries\": [",
            "{ \"id\": \"waiterTable\", \"type\": \"Game.Upgrades.UpgradeData\", \"entries\": [] }, { \"id\": \"unused\", \"type\": \"Game.Upgrades.UpgradeData\", \"entries\": [",
            "asset 'waiterTable'", "field 'entries' is empty"),
        ["a negative price"] = new(Upgrades, RegisterTable, RegisterTable + "{ \"price\": 0, \"value\": 1 }, { \"price\": -5, \"value\": 2 }, ",
            "asset 'registerTable'", "entry 1 of 'entries' has the price -5"),
        ["a price past the money format"] = new(Upgrades, RegisterTable, RegisterTable + "{ \"price\": 0, \"value\": 1 }, { \"price\": 2e15, \"value\": 2 }, ",
            "asset 'registerTable'", "has the price 2E+15"),
        ["a price too large for an amount"] = new(Upgrades, RegisterTable, RegisterTable + "{ \"price\": 0, \"value\": 1 }, { \"price\": 1e39, \"value\": 2 }, ",
            "asset 'registerTable'", "entry 1 of 'entries' has the price"),
        ["a negative value"] = new(Upgrades, RegisterTable, RegisterTable + "{ \"price\": 0, \"value\": -1 }, ",
            "asset 'registerTable'", "entry 0 of 'entries' has the value -1"),
        ["an upgrade with no table"] = new(Scene, "\"waiterUpgrade\": { \"data\": \"#waiterTable\" },", "",
            "component Game.GameManager", "field 'waiterUpgrade' has an upgrade table with no entry"),
        ["truncated file"] = new(Scene, "\"startingCash\": 20", "\"startingCash\": 20 ]]] ",
            "", "'"),
    };

    public const string Scene = "restaurant.scene.json";
    /// <summary>
    /// Ends just after the opening bracket, so text added behind it becomes the first entries of
    /// the table. With prices 0 and -5 added, the bad one is entry 1, as the expected message says.
    /// Added text needs a trailing comma because the table's own entries follow.
    /// </summary>
    public const string RegisterTable = "{ \"id\": \"registerTable\", \"type\": \"Game.Upgrades.UpgradeData\", \"entries\": [";
    public const string Upgrades = "upgrades.json";
    public const string Goals = "goals.json";

    /// <summary>Writes the broken copy of the content into <paramref name="folder"/>; returns the scene
    /// file to load and the line the message must name (0 when the fault is the whole component's).</summary>
    public static (string ScenePath, int Line) Write(BadScene bad, string folder)
    {
        // Stays 0 only if the case names none of the three files.
        var line = 0;
        foreach (var name in new[] { Scene, Upgrades, Goals })
        {
            var text = File.ReadAllText(Path.Combine(ContentFolder, name));
            if (name == bad.File)
            {
                var at = text.IndexOf(bad.Find, StringComparison.Ordinal);
                // Stops a case whose text has left the content from failing later on a slice at
                // -1.
                Assert.True(at >= 0, $"'{bad.Find}' is not in {name} any more");
                line = text[..at].Count(c => c == '\n') + 1;
                text = text[..at] + bad.Replace + text[(at + bad.Find.Length)..];
            }

            File.WriteAllText(Path.Combine(folder, name), text);
        }

        return (Path.Combine(folder, Scene), line);
    }
}
