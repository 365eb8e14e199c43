/*
 * Loads a run from disk into the records that the balance summaries work on. ReadRun walks the
 * seed folders, has ReadGame parse each trace line by line, and returns the games sorted by seed
 * under the folder's name. Each line becomes one minute record, built completely before its JSON
 * document is disposed. A missing games folder yields a run without games.
 */
using System.Globalization;
using System.Text.Json;

namespace Balance;

/// <summary>Reads the games' traces back: DIR/games/seed-N/trace.jsonl, one JSON object a line.</summary>
internal static class TraceReader
{
    public const string GamesFolder = "games";
    public const string TraceFile = "trace.jsonl";

    public static string GameFolder(string runDir, int seed) =>
        Path.Combine(runDir, GamesFolder, "seed-" + seed.ToString(CultureInfo.InvariantCulture));

    /// <summary>Every game of the run in <paramref name="runDir"/>, by seed.</summary>
    public static RunRecord ReadRun(string runDir)
    {
        var games = new List<GameRecord>();
        var folder = Path.Combine(runDir, GamesFolder);
        if (Directory.Exists(folder))
        {
            foreach (var dir in Directory.GetDirectories(folder, "seed-*"))
            {
                var trace = Path.Combine(dir, TraceFile);
                // Folders without a trace, or whose name does not end in a whole number after the
                // prefix, are passed over.
                if (File.Exists(trace) && int.TryParse(Path.GetFileName(dir)["seed-".Length..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                {
                    games.Add(new GameRecord(seed, ReadGame(trace)));
                }
            }
        }

        // Sorts by number, because as text "seed-10" would come before "seed-2".
        games.Sort(static (a, b) => a.Seed.CompareTo(b.Seed));
        // GetFileName returns an empty string for a path ending in a separator, so that is trimmed
        // first; "runs/base/" gives "base". The full path lets "." resolve to a real folder name.
        var label = Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(runDir)));
        return new RunRecord(label, games);
    }

    public static List<MinuteRecord> ReadGame(string traceFile)
    {
        var minutes = new List<MinuteRecord>();
        foreach (var line in File.ReadLines(traceFile))
        {
            if (line.Length == 0)
            {
                continue;
            }

            // A game cut short may leave half a line at the end: what came before still counts.
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(line);
            }
            catch (JsonException)
            {
                // Reading stops at the first line that does not parse, so any lines after it are
                // dropped too.
                break;
            }

            using (doc)
            {
                minutes.Add(Minute(doc.RootElement));
            }
        }

        return minutes;
    }

    /// <summary>
    /// Most properties must be present, as GetProperty throws when one is missing; only "last", the
    /// goal lists and a goal's "reward" may be absent.
    /// </summary>
    private static MinuteRecord Minute(JsonElement e)
    {
        var levels = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var level in e.GetProperty("levels").EnumerateObject())
        {
            levels[level.Name] = level.Value.GetInt32();
        }

        // ToList matters: a lazy query would touch its elements after the caller has disposed the
        // document, which throws.
        var purchases = e.GetProperty("purchases").EnumerateArray()
            .Select(static p => new PurchaseRecord(
                p.GetProperty("upgrade").GetString() ?? "",
                p.GetProperty("level").GetInt32(),
                Amount(p.GetProperty("price")),
                p.GetProperty("time").GetDouble(),
                p.TryGetProperty("last", out var last) && last.ValueKind == JsonValueKind.True))
            .ToList();
        var boards = e.GetProperty("boards").EnumerateArray()
            .Select(static b => new BoardRecord(b.GetProperty("board").GetString() ?? "", b.GetProperty("served").GetInt32(), b.GetProperty("lost").GetInt32()))
            .ToList();
        return new MinuteRecord(
            e.GetProperty("minute").GetInt32(),
            e.GetProperty("time").GetDouble(),
            Amount(e.GetProperty("cash")),
            Amount(e.GetProperty("earned")) ?? 0,
            e.GetProperty("served").GetInt32(),
            e.GetProperty("lost").GetInt32(),
            e.GetProperty("board").GetString() ?? "",
            levels,
            purchases,
            boards)
        {
            GoalsOffered = Goals(e, "goalsOffered"),
            GoalsDone = Goals(e, "goalsDone"),
        };
    }

    private static List<GoalRecord> Goals(JsonElement e, string name) =>
        e.TryGetProperty(name, out var goals) && goals.ValueKind == JsonValueKind.Array
            ? goals.EnumerateArray()
                .Select(static g => new GoalRecord(
                    g.GetProperty("id").GetString() ?? "",
                    g.GetProperty("time").GetDouble(),
                    g.TryGetProperty("reward", out var reward) ? Amount(reward) ?? 0 : 0))
                .ToList()
            : [];

    /// <summary>
    /// Anything but a JSON number becomes null. Cash and price keep that null, while earned and
    /// reward turn it into 0.
    /// </summary>
    private static double? Amount(JsonElement e) => e.ValueKind == JsonValueKind.Number ? e.GetDouble() : null;
}
