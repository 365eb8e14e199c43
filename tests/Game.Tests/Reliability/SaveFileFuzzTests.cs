/*
 * Feeds damaged and invented save files to KeyValueStore.Load and checks how each one ends. The
 * constructor writes one good save, from which flips, truncations and insertions are made; the
 * other two kinds build their text from scratch. The theory draws each input from a seeded Random
 * and passes it to Try, which loads it with a new store and returns null or a description of the
 * problem. All cases of a run use the same file name, so they must run one after another.
 */
using System.Text;
using Engine.Saving;

namespace Game.Tests.Reliability;

/// <summary>
/// Seeded fuzzing of the save-file reader. Every input either loads (and then writes back and reloads to
/// the same values) or is rejected as corrupt with its bytes kept aside; nothing else may happen.
/// </summary>
public sealed class SaveFileFuzzTests : IDisposable
{
    private const string FileName = "fuzz.json";
    public const int CasesPerKind = 1000;

    /// <summary>
    /// Order matters: WellFormed takes indexes 22 to 35, from -0 to "-Infinity", as bare values. A
    /// token inserted before or within that range shifts it.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ":", ",", " ", "\n", "\"values\"", "\"version\"", "\"type\"", "\"value\"",
        "\"float\"", "\"int\"", "\"bool\"", "\"string\"", "\"economy.cash\"", "\"common.upgrade.waiter\"",
        "true", "false", "null", "0", "-0", "1", "-1", "2147483647", "2147483648", "-2147483649", "1e39",
        "-1e400", "3.4028235e38", "1.5", "NaN", "\"NaN\"", "\"Infinity\"", "\"-Infinity\"", "\"\\u0000\"",
        "\"\\ud800\"", "\"é\"", "\"", "\\", "/*", "*/", "//", "\uFEFF", "0x10", "+1", ".5", "1.",
    ];

    private static readonly string[] TypeNames = ["bool", "int", "float", "string", "Float", "", "double"];

    private readonly string _folder = Directory.CreateTempSubdirectory("bc-fuzz-").FullName;
    /// <summary>
    /// The starting point for every mutation, so it must not change: Flip clones it, and array
    /// ranges copy.
    /// </summary>
    private readonly byte[] _good;

    public SaveFileFuzzTests()
    {
        var store = new KeyValueStore(_folder);
        store.SetFloat(FileName, "economy.cash", 1234.5f);
        store.SetBool(FileName, "common.game.firstrun", true);
        store.SetInt(FileName, "common.upgrade.production", 3);
        store.SetInt(FileName, "common.upgrade.income", 2);
        store.SetInt(FileName, "common.upgrade.waiter", 1);
        store.SetInt(FileName, "common.upgrade.registers", 0);
        store.SetString(FileName, "note", "x");
        // The bytes read next are the baseline, so a failed write must stop the test here.
        Assert.True(store.TryWrite(FileName));
        _good = File.ReadAllBytes(Path.Combine(_folder, FileName));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The number is the seed. The name selects the generator in the switch, where an unlisted name
    /// falls through to WellFormed.
    /// </summary>
    public static TheoryData<string, int> Kinds => new()
    {
        { "byte flips", 11 },
        { "truncations", 12 },
        { "insertions", 13 },
        { "JSON-ish text", 14 },
        { "well-formed with random entries", 15 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AnyInputLoadsOrIsRejectedCleanly(string kind, int seed)
    {
        // One generator serves the whole run, so case 500 depends on the draws of the 500 cases
        // before it. The base64 text in a failure gives its input without replaying them.
        var random = new Random(seed);
        var loaded = 0;
        var failures = new List<string>();
        for (var i = 0; i < CasesPerKind; i++)
        {
            // A truncation keeps 0 to Length - 1 bytes, so at least one is lost and an empty file
            // is possible.
            var input = kind switch
            {
                "byte flips" => Flip(random),
                "truncations" => _good[..random.Next(_good.Length)],
                "insertions" => Insert(random),
                "JSON-ish text" => Encoding.UTF8.GetBytes(Jsonish(random)),
                _ => Encoding.UTF8.GetBytes(WellFormed(random)),
            };

            var problem = Try(input, ref loaded);
            // Only the first three problems are kept, but the loop goes on so that loaded covers
            // the full run.
            if (problem is not null && failures.Count < 3)
            {
                failures.Add($"case {i}: {problem}\n  input (base64): {Convert.ToBase64String(input)}");
            }
        }

        Assert.True(failures.Count == 0, $"{kind}, seed {seed}:\n" + string.Join("\n", failures));

        // Each kind reaches the reader's inner paths, not only its first check.
        Assert.True(kind == "truncations" || loaded > 0 || kind == "JSON-ish text", $"no {kind} case loaded");
    }

    /// <summary>Null when the store behaved; otherwise what went wrong.</summary>
    private string? Try(byte[] input, ref int loaded)
    {
        var path = Path.Combine(_folder, FileName);
        File.WriteAllBytes(path, input);
        // A new store per case keeps values and errors of an earlier input out of this one.
        var store = new KeyValueStore(_folder);
        LoadOutcome outcome;
        try
        {
            outcome = store.Load(FileName);
        }
        catch (Exception ex)
        {
            // An exception counts as a problem even for damaged input, and returning it as text
            // lets the caller report the bytes.
            return $"Load threw {ex.GetType().Name}: {ex.Message}";
        }

        if (outcome == LoadOutcome.Corrupt)
        {
            if (store.LastError is null || store.LastQuarantinePath is null)
            {
                return "corrupt without a reason or a place it was moved to";
            }

            if (File.Exists(path))
            {
                return "the corrupt file was left in place";
            }

            // Read before it is deleted; deleting keeps quarantined files from piling up over a
            // thousand cases.
            var kept = File.ReadAllBytes(store.LastQuarantinePath);
            File.Delete(store.LastQuarantinePath);
            return kept.AsSpan().SequenceEqual(input) ? null : "the file moved aside differs from the original";
        }

        if (outcome == LoadOutcome.Newer)
        {
            // A newer game's save is read for what this version knows and never written over.
            var written = store.TryWrite(FileName);
            // Both are required: TryWrite must refuse, and the file must still hold the input.
            return written || !File.ReadAllBytes(path).AsSpan().SequenceEqual(input) ? "a newer game's save was written over" : null;
        }

        if (outcome != LoadOutcome.Loaded)
        {
            return $"outcome {outcome} for a file that exists";
        }

        // Counted before the round trip, so an input that fails below still counts as loaded.
        loaded++;
        if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(input))
        {
            return "loading changed the file";
        }

        // What loaded must survive a write and a reload unchanged.
        var values = store.Values(FileName).ToDictionary();
        // Copied, like the values, before the write, so the comparison below uses what the load
        // produced.
        var keys = store.Keys(FileName).ToHashSet();
        if (!store.TryWrite(FileName))
        {
            return $"a loaded save could not be written back: {store.LastError}";
        }

        // A second store has to take its values from the file, not from the first one's memory.
        var again = new KeyValueStore(_folder);
        if (again.Load(FileName) != LoadOutcome.Loaded)
        {
            return $"the written-back save does not load: {again.LastError}";
        }

        var reread = again.Values(FileName);
        // Equal counts plus a lookup of each old key rule out both lost and added values.
        if (reread.Count != values.Count || values.Any(kv => !reread.TryGetValue(kv.Key, out var v) || v != kv.Value))
        {
            return "the written-back save reads other values";
        }

        if (!again.Keys(FileName).ToHashSet().SetEquals(keys))
        {
            return "the written-back save lost or gained entries";
        }

        return null;
    }

    private byte[] Flip(Random random)
    {
        var bytes = (byte[])_good.Clone();
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            var at = random.Next(bytes.Length);
            // One time in three the byte is replaced outright; otherwise one bit is toggled, as
            // when '1' (0x31) becomes '3' (0x33). A replacement can equal the old byte, so the
            // result may match the good save.
            bytes[at] = random.Next(3) == 0 ? (byte)random.Next(256) : (byte)(bytes[at] ^ (1 << random.Next(8)));
        }

        return bytes;
    }

    private byte[] Insert(Random random)
    {
        // The + 1 allows an insertion after the last byte.
        var at = random.Next(_good.Length + 1);
        // Half the pieces are tokens, some harmless such as a space; the rest are 1 to 7 random
        // bytes that need not be valid UTF-8.
        var piece = random.Next(2) == 0
            ? Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)])
            : Enumerable.Range(0, random.Next(1, 8)).Select(_ => (byte)random.Next(256)).ToArray();
        return [.. _good[..at], .. piece, .. _good[at..]];
    }

    private static string Jsonish(Random random)
    {
        var text = new StringBuilder();
        // Half the texts open like a save, so the tokens land among its entries. Nothing closes
        // those braces unless tokens happen to, which is why this kind may end with none loaded.
        if (random.Next(2) == 0)
        {
            text.Append("{\"version\": 1, \"values\": {");
        }

        for (var n = random.Next(1, 40); n > 0; n--)
        {
            text.Append(Tokens[random.Next(Tokens.Length)]);
        }

        return text.ToString();
    }

    /// <summary>Valid JSON of the save's shape, with random type names and values of any kind.</summary>
    private static string WellFormed(Random random)
    {
        var entries = new List<string>();
        for (var n = random.Next(0, 8); n > 0; n--)
        {
            // Up to seven entries share ten plain names, so duplicate keys occur.
            var key = random.Next(4) == 0 ? Tokens[random.Next(Tokens.Length)].Trim('"') : $"key{random.Next(10)}";
            var type = random.Next(10) == 0 ? "1" : $"\"{TypeNames[random.Next(TypeNames.Length)]}\"";
            // Drawn independently of the type, so mismatches such as "int" with true are common.
            var value = random.Next(7) switch
            {
                // A lone surrogate, escaped: valid JSON that is not valid text.
                5 => "\"a\\ud800b\"",
                0 => "true",
                1 => random.Next(-5, 5).ToString(System.Globalization.CultureInfo.InvariantCulture),
                2 => (random.NextDouble() * 1e10 - 5e9).ToString("R", System.Globalization.CultureInfo.InvariantCulture),
                3 => "\"" + Tokens[random.Next(Tokens.Length)].Replace("\\", "\\\\").Replace("\"", "") + "\"",
                4 => "null",
                _ => Tokens[random.Next(22, 36)],
            };
            // Some entries are an array instead of an object, and some have no value.
            var entry = random.Next(12) == 0 ? "[]" : random.Next(12) == 0 ? $"{{\"type\": {type}}}" : $"{{\"type\": {type}, \"value\": {value}}}";
            entries.Add(random.Next(20) == 0 ? $"\"k\\udc00\": {entry}" : $"\"{Escape(key)}\": {entry}");
        }

        return "{\"version\": 1, \"values\": {" + string.Join(", ", entries) + "}}";
    }

    /// <summary>
    /// Backslashes go first; otherwise the one added before a quote would be doubled and the quote
    /// would end the string.
    /// </summary>
    private static string Escape(string key) => key.Replace("\\", "\\\\").Replace("\"", "\\\"");
}
