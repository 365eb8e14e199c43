/*
 * Runs one theory over a table of named save files. Build fills the table with BadSave records,
 * each holding a writer for the file, the log line to expect and the checks to make; small
 * factories such as Unreadable and Clamped make the records for groups of cases that should end
 * alike. The theory writes the file, notes its digest, loads the restaurant, plays for fifteen
 * seconds of game time, then saves and looks at what became of the file.
 */
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Saving;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Tests.Restaurant;
using Game.Upgrades;

namespace Game.Tests.Reliability;

/// <summary>
/// The real restaurant started over a save folder holding a bad file. Whatever the file holds, the game
/// starts, plays on, says in the log what was wrong, and never throws away bytes it could not read.
/// </summary>
public sealed class BadSaveFileTests : IDisposable
{
    /// <summary>
    /// The opening of a typed save entry. A case adds the value and the closing brace, so Int +
    /// "999}" is a whole entry, and a wrong value can be written just as easily.
    /// </summary>
    private const string Float = "{\"type\": \"float\", \"value\": ";
    private const string Int = "{\"type\": \"int\", \"value\": ";

    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <param name="Write">Puts the bad file at the given path.</param>
    /// <param name="Fragment">What the log must say, at <paramref name="Level"/>.</param>
    /// <param name="Unreadable">The file cannot be read at all, so it must be moved aside.</param>
    /// <param name="Check">What holds right after the start.</param>
    /// <param name="WrongKey">A key whose wrong type the game reads as zero and leaves in the file.</param>
    /// <param name="Kept">The file is never written in this run: its bytes stay as they were.</param>
    /// <param name="AfterSave">What holds of the save file's path after a save.</param>
    private sealed record BadSave(
        Action<string> Write, string Fragment, LogLevel Level, bool Unreadable, Action<GameManager, Economy>? Check = null, string? WrongKey = null,
        bool Kept = false, Action<string>? AfterSave = null);

    /// <summary>
    /// Built once and shared by the cases. The records hold delegates that touch the disk only when
    /// a test calls them, so building the table writes no file.
    /// </summary>
    private static readonly Dictionary<string, BadSave> Cases = Build();

    /// <summary>
    /// Only the names go to xUnit, which can show and serialize a string but not a record of
    /// delegates. The test looks the record up again by its name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void TheGameStartsAndPlaysOn(string name)
    {
        var bad = Cases[name];
        bad.Write(_folder.SavePath);
        // Taken before the game starts, since loading may move the file aside and saving may
        // rewrite it. It is compared below with the file set aside, or with the save that must
        // stay untouched.
        var before = SaveFolder.Digest(_folder.SavePath);

        var (scene, _) = RestaurantScene.Load(_folder.Path);
        // The check comes before the frames are played, because play can change the cash it looks
        // at.
        bad.Check?.Invoke(GameManager.Instance, Economy.Instance!);
        // 900 frames of a sixtieth of a second, time enough for the board to spawn food.
        for (var i = 0; i < 15 * 60; i++)
        {
            scene.Step(1f / 60);
            // The game stands still behind the welcome back panel: the player taps it away.
            scene.FindFirst<Game.UI.WelcomeBack>()?.Close();
        }

        Assert.Equal(15 * 60, scene.Time.FrameCount);
        Assert.True(scene.FindAll<Food>().Count > 0, "the board spawns foods");
        Assert.True(float.IsFinite(Economy.Instance!.cash.GetValue()));
        // A fault may end up as a line in the log instead of an exception that fails the test, so
        // the log has to be searched for it.
        Assert.DoesNotContain(scene.Log.Entries, e => e.Message.StartsWith("Fault in", StringComparison.Ordinal));
        // The line must have the expected level as well as the text. On failure the message lists
        // the lines above Info, to show what was logged instead.
        Assert.True(
            scene.Log.Entries.Any(e => e.Level == bad.Level && e.Message.Contains(bad.Fragment, StringComparison.Ordinal)),
            $"no {bad.Level} line with \"{bad.Fragment}\" in:\n" + string.Join("\n", scene.Log.Entries.Where(e => e.Level != LogLevel.Info)));

        var aside = _folder.Quarantined();
        if (bad.Unreadable)
        {
            // Exactly one file is set aside, with the same bytes as the bad save.
            Assert.Equal(before, SaveFolder.Digest(Assert.Single(aside)));
        }
        else
        {
            // A file that could be read is not set aside, and whatever is odd in it is reported
            // below the level of an error.
            Assert.Empty(aside);
            Assert.DoesNotContain(scene.Log.Entries, e => e.Level == LogLevel.Error);
        }

        // A save now (the player's S key) writes every key, in a file the next run can read.
        scene.Input.PressKey(Key.S);
        // The key press is acted on during a frame, so one more has to run before the file is
        // examined.
        scene.Step(1f / 60);
        if (bad.Kept)
        {
            // Even an explicit save must leave this file as it was.
            Assert.Equal(before, SaveFolder.Digest(_folder.SavePath));
        }
        else
        {
            // A key of the wrong type keeps its entry in the file, so the check is told which one
            // it is. In the other cases WrongKey is null.
            _folder.AssertComplete(bad.WrongKey);
        }

        bad.AfterSave?.Invoke(_folder.SavePath);
    }

    /// <summary>
    /// Returns the cases by name. Names must differ: the indexer replaces an earlier case of the
    /// same name without an error, and that case would no longer run.
    /// </summary>
    private static Dictionary<string, BadSave> Build()
    {
        // Some of these files are wrong in one respect only. The nested JSON is balanced, one
        // outer and 5000 inner braces closed by 5001, so only its depth is at fault. In the
        // invalid UTF-8, 0xC3 opens a two-byte character but 0x28 cannot continue it. 4294967296
        // is 2 to the power of 32, beyond an int. 1e39 is past the largest float, about 3.4e38,
        // while 3e38 still fits and is kept.
        var cases = new Dictionary<string, BadSave>
        {
            ["empty file"] = Unreadable(_ => []),
            ["truncated JSON"] = Unreadable(_ => Encoding.UTF8.GetBytes(Good()[..(Good().Length / 2)])),
            ["not JSON"] = Unreadable(_ => Encoding.UTF8.GetBytes("cash=100\nlevel=2\n")),
            ["binary bytes"] = Unreadable(_ =>
            {
                var bytes = new byte[4096];
                // The fixed seed gives the same bytes in every run.
                new Random(9).NextBytes(bytes);
                return bytes;
            }),
            ["deeply nested JSON"] = Unreadable(_ => Encoding.UTF8.GetBytes(
                "{\"values\": " + string.Concat(Enumerable.Repeat("{\"a\": ", 5000)) + "1" + new string('}', 5001))),
            ["invalid UTF-8 in a key"] = Unreadable(_ => [.. Encoding.UTF8.GetBytes(Good()[..20]), 0xC3, 0x28, .. Encoding.UTF8.GetBytes(Good()[20..])]),
            ["a key escaping half a character"] = Unreadable(_ => Encoding.UTF8.GetBytes(
                SaveFolder.SaveText(SaveFolder.GoodEntries().Append(("note\\ud800", "{\"type\": \"string\", \"value\": \"x\"}"))))),
            ["a key stored without a type"] = Unreadable(_ => Encoding.UTF8.GetBytes(With(SaveID.ECONOMY_CASH, "{\"value\": 5}"))),
            ["an int holding text"] = Unreadable(_ => Encoding.UTF8.GetBytes(With(SaveID.UPGRADE_WAITER, Int + "\"two\"}"))),
            ["an int past 32 bits"] = Unreadable(_ => Encoding.UTF8.GetBytes(With(SaveID.UPGRADE_WAITER, Int + "4294967296}"))),
            ["a file of 100 MB"] = new(
                path =>
                {
                    using var stream = new FileStream(path, FileMode.Create);
                    // A good save comes first and the length is stretched afterwards. The expected
                    // log line names the size, so the file must be refused for that and not for
                    // its content.
                    stream.Write(Encoding.UTF8.GetBytes(Good()));
                    stream.SetLength(100L << 20); // sparse: the rest reads as zeros
                },
                "more than a save can be",
                LogLevel.Error,
                Unreadable: true),

            ["cash NaN"] = Repaired(Float + "\"NaN\"}"),
            ["cash +infinity"] = Repaired(Float + "\"Infinity\"}"),
            ["cash -infinity"] = Repaired(Float + "\"-Infinity\"}"),
            ["cash past the float range"] = Repaired(Float + "1e39}"),
            ["cash huge"] = Kept(SaveID.ECONOMY_CASH, Float + "3e38}", "[Save] economy.cash 3E+38", (_, e) => Assert.Equal(3e38f, e.cash.GetValue())),
            ["cash negative"] = Kept(SaveID.ECONOMY_CASH, Float + "-50}", "[Save] economy.cash -50", (_, e) => Assert.Equal(-50f, e.cash.GetValue())),

            ["production level negative"] = Clamped(SaveID.UPGRADE_PRODUCTION, -3, g => g.productionUpgrade),
            ["income level negative"] = Clamped(SaveID.UPGRADE_INCOME, -1, g => g.incomeUpgrade),
            ["waiter level the smallest int"] = Clamped(SaveID.UPGRADE_WAITER, int.MinValue, g => g.waiterUpgrade),
            ["registers level negative"] = Clamped(SaveID.UPGRADE_REGISTERS, -2, g => g.cashUpgrade),
            ["production level beyond its table"] = Beyond(SaveID.UPGRADE_PRODUCTION, 50, g => g.productionUpgrade),
            ["income level beyond its table"] = Beyond(SaveID.UPGRADE_INCOME, 15, g => g.incomeUpgrade),
            ["waiter level beyond its table"] = Beyond(SaveID.UPGRADE_WAITER, 7, g => g.waiterUpgrade),
            ["registers level the largest int"] = Beyond(SaveID.UPGRADE_REGISTERS, int.MaxValue, g => g.cashUpgrade),

            ["unknown extra keys"] = new(
                path => File.WriteAllText(path, SaveFolder.SaveText(SaveFolder.GoodEntries().Concat(
                [
                    ("debug.godmode", "{\"type\": \"bool\", \"value\": true}"),
                    ("economy.gems", Int + "999}"),
                    ("", "{\"type\": \"string\", \"value\": \"?\"}"),
                ]))),
                "keys the game does not use, kept as they are: 'debug.godmode', 'economy.gems', ''",
                LogLevel.Warning,
                Unreadable: false,
                (g, e) =>
                {
                    // 100 and 2 are the cash and income level of the good entries: unknown keys
                    // beside them must not disturb the known ones.
                    Assert.Equal(100f, e.cash.GetValue());
                    Assert.Equal(2, g.incomeUpgrade.CurrentLevel);
                }),
        };

        // The with expression keeps the log line and the check from Kept and replaces the writer.
        // The entry passed to Kept then has no effect, since only the replaced writer used it;
        // here the file is the good save behind the three bytes of the mark.
        cases["a leading byte-order mark"] = Kept(SaveID.ECONOMY_CASH, Float + "100}", "[Save] economy.cash 100", (g, e) => Assert.Equal(2, g.incomeUpgrade.CurrentLevel)) with
        {
            Write = path => File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Good())]),
        };
        // The values this version knows are still read, but the file is not written, so nothing
        // the newer version stored can be lost. The two replacements rely on the exact text
        // SaveText produces: if its spacing changes they match nothing, the file becomes an
        // ordinary good save and the expected warning is missing.
        cases["a save from a newer version"] = new(
            path => File.WriteAllText(path, Good().Replace("\"version\": 1", "\"version\": 2", StringComparison.Ordinal)
                .Replace("\"values\": {", "\"values\": {\"economy.gems\": {\"type\": \"bigint\", \"value\": \"9\"}, ", StringComparison.Ordinal)),
            "This save was made by a newer Brindlecove",
            LogLevel.Warning,
            Unreadable: false,
            (g, e) =>
            {
                Assert.Equal(100f, e.cash.GetValue());
                Assert.Equal(2, g.incomeUpgrade.CurrentLevel);
            },
            Kept: true);
        // The entry must come through the save as it was. GetRawText compares the value's own
        // characters, spaces included, not just its meaning.
        cases["an entry of a type this version does not know"] = new(
            path => File.WriteAllText(path, SaveFolder.SaveText(SaveFolder.GoodEntries().Append(("common.goal.stars", "{\"type\": \"stars\", \"value\": [1, 2, 3]}")))),
            "keys the game does not use, kept as they are: 'common.goal.stars'",
            LogLevel.Warning,
            Unreadable: false,
            (_, e) => Assert.Equal(100f, e.cash.GetValue()),
            AfterSave: path => Assert.Equal("[1, 2, 3]", Json(path).GetProperty("values").GetProperty("common.goal.stars").GetProperty("value").GetRawText()));
        // Cutting the last character removes the closing brace of the good save, so that a board
        // object can be added beside the values; the last of the two braces at the end closes the
        // whole again. The board must still be there after the save.
        cases["top-level data beside the values"] = Kept(SaveID.ECONOMY_CASH, Float + "100}", "[Save] economy.cash 100", (_, _) => { }) with
        {
            Write = path => File.WriteAllText(path, Good()[..^1] + ", \"board\": {\"slots\": [\"bread\", null]}}"),
            AfterSave = path => Assert.Equal("bread", Json(path).GetProperty("board").GetProperty("slots")[0].GetString()),
        };
        // The note fills the file to just under the limit: MaxFileBytes less the good save, less
        // 64 characters that leave room for the entry's own key, type and braces. Each n is one
        // byte in UTF-8, so characters and bytes agree. Unlike the small unknown keys, this one is
        // left out of the next save, and the log names it.
        cases["a save near the size limit"] = new(
            path => File.WriteAllText(path, SaveFolder.SaveText(SaveFolder.GoodEntries().Append(
                ("notes", "{\"type\": \"string\", \"value\": \"" + new string('n', (int)KeyValueStore.MaxFileBytes - Good().Length - 64) + "\"}")))),
            "key(s) this game does not use were left out: 'notes'",
            LogLevel.Warning,
            Unreadable: false,
            (_, e) => Assert.Equal(100f, e.cash.GetValue()),
            AfterSave: path => Assert.False(Json(path).GetProperty("values").TryGetProperty("notes", out _)));
        cases["a link to a save kept elsewhere"] = Kept(SaveID.ECONOMY_CASH, Float + "100}", "[Save] economy.cash 100", (_, _) => { }) with
        {
            Write = path =>
            {
                // The real save lies in a folder of its own, and the path the game opens is only a
                // link to it.
                var real = Path.Combine(Path.GetDirectoryName(path)!, "elsewhere", "real.json");
                Directory.CreateDirectory(Path.GetDirectoryName(real)!);
                File.WriteAllText(real, Good());
                File.CreateSymbolicLink(path, real);
            },
            AfterSave = path =>
            {
                // A save that put a new file in place of the link would leave the real one out of
                // date. So the path must still be a link, and the file it points to must load in a
                // store of its own.
                Assert.NotNull(new FileInfo(path).LinkTarget);
                Assert.Equal(LoadOutcome.Loaded, new KeyValueStore(Path.Combine(Path.GetDirectoryName(path)!, "elsewhere")).Load("real.json"));
            },
        };
        // A key holding another type than its owner reads: a warning, and the type's zero value.
        foreach (var (key, kind) in SaveFolder.Keys)
        {
            // Both wrong entries hold something that could be converted, the text "3" or the int
            // 1. A lenient read would give 3 or 1, so the expected 0 shows that the type must
            // match.
            var wrong = kind == StoredKind.Int ? "{\"type\": \"string\", \"value\": \"3\"}" : Int + "1}";
            cases[$"{key} of the wrong type"] = new(
                path => File.WriteAllText(path, With(key, wrong)),
                $"Saved value '{key}' could not be read",
                LogLevel.Warning,
                Unreadable: false,
                (g, e) => Assert.Equal(0f, ValueOf(key, g, e)),
                WrongKey: key);
        }

        return cases;
    }

    /// <summary>
    /// Gives 0 when the key was read as its type's zero value. The first-run flag does not stay
    /// false after the start, so it is judged by its effect: the stored 100 plus the starting cash.
    /// The last arm takes any other key as the registers level, so a new key needs an arm of its
    /// own.
    /// </summary>
    private static float ValueOf(string key, GameManager g, Economy e) => key switch
    {
        SaveID.ECONOMY_CASH => e.cash.GetValue(),
        // A first-run flag read as false grants the starting cash again and is set to true.
        SaveID.FIRST_RUN => e.cash.GetValue() == 100f + e.startingCash && e.wasFirstStart.GetValue() ? 0f : 1f,
        SaveID.UPGRADE_PRODUCTION => g.productionUpgrade.CurrentLevel,
        SaveID.UPGRADE_INCOME => g.incomeUpgrade.CurrentLevel,
        SaveID.UPGRADE_WAITER => g.waiterUpgrade.CurrentLevel,
        _ => g.cashUpgrade.CurrentLevel,
    };

    private static string Good() => SaveFolder.SaveText(SaveFolder.GoodEntries());

    /// <summary>
    /// Clone frees the element from the document that parsed it, so callers can go on reading it
    /// after this method returns.
    /// </summary>
    private static System.Text.Json.JsonElement Json(string path) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path)).RootElement.Clone();

    /// <summary>
    /// Returns the good save with one entry replaced and the order kept. The entry goes in as raw
    /// JSON, which lets a case write a malformed one. A key that is not among the good entries
    /// changes nothing.
    /// </summary>
    private static string With(string key, string entry) =>
        SaveFolder.SaveText(SaveFolder.GoodEntries().Select(e => e.Key == key ? (key, entry) : e));

    private static BadSave Unreadable(Func<string, byte[]> bytes) =>
        new(path => File.WriteAllBytes(path, bytes(path)), "could not be loaded, starting from defaults", LogLevel.Error, Unreadable: true,
            (g, e) =>
            {
                // Defaults, and a first run: the starting cash is granted.
                Assert.Equal(e.startingCash, e.cash.GetValue());
                // The good entries hold income level 2, so 0 shows that nothing is taken from an
                // unreadable file, even where a single entry is at fault, as with the int holding
                // text.
                Assert.Equal(0, g.incomeUpgrade.CurrentLevel);
            });

    /// <summary>
    /// Only the cash is lost: the other entries load, with income level 2 as stored. The first-run
    /// flag loads too, so the cash stays at 0 and no starting cash is granted.
    /// </summary>
    private static BadSave Repaired(string cashEntry) =>
        new(path => File.WriteAllText(path, With(SaveID.ECONOMY_CASH, cashEntry)), "is not a finite amount; it is set to 0", LogLevel.Warning, Unreadable: false,
            (g, e) =>
            {
                Assert.Equal(0f, e.cash.GetValue());
                Assert.Equal(2, g.incomeUpgrade.CurrentLevel);
            });

    /// <summary>
    /// For values that are odd but valid: they load unchanged, with an ordinary Info line. This
    /// does not set the record's Kept flag, so the file is still rewritten by the save at the end.
    /// </summary>
    private static BadSave Kept(string key, string entry, string fragment, Action<GameManager, Economy> check) =>
        new(path => File.WriteAllText(path, With(key, entry)), fragment, LogLevel.Info, Unreadable: false, check);

    /// <summary>
    /// For negative levels: the level becomes 0 and the value comes from the first entry of the
    /// table. The warning must name the level as it was stored, such as -3.
    /// </summary>
    private static BadSave Clamped(string key, int level, Func<GameManager, GenericUpgrade> upgrade) =>
        new(path => File.WriteAllText(path, With(key, Int + level + "}")), $"Saved level {level} of '{key}' is negative; it is set to 0", LogLevel.Warning, Unreadable: false,
            (g, _) =>
            {
                Assert.Equal(0, upgrade(g).CurrentLevel);
                Assert.Equal(upgrade(g).data.entries[0].value, upgrade(g).Value);
            });

    /// <summary>
    /// For levels past the end of the table: the level is reported but kept, so 50 stays 50, while
    /// price and values read as they do at the maximum. The case with the largest int also covers
    /// looking one level ahead, where level + 1 does not fit in an int.
    /// </summary>
    private static BadSave Beyond(string key, int level, Func<GameManager, GenericUpgrade> upgrade) =>
        new(path => File.WriteAllText(path, With(key, Int + level + "}")), $"Saved level {level} of '{key}' is beyond its table", LogLevel.Warning, Unreadable: false,
            (g, _) =>
            {
                var u = upgrade(g);
                Assert.Equal(level, u.CurrentLevel);
                Assert.True(u.IsMax);
                Assert.True(float.IsNaN(u.Price));
                // With no entry to go on to, Value and NextValue both come from the last one.
                Assert.Equal(u.data.entries[^1].value, u.Value);
                Assert.Equal(u.data.entries[^1].value, u.NextValue);
            });
}
