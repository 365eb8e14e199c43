using System.Text.Json;
using System.Text.Json.Nodes;

namespace Balance;

/// <summary>
/// Whether the last level of each capacity table earns its place: the same seeds played again with that
/// level taken out of the upgrade tables, one run per table under DIR/last-level/without-TABLE (its tables in
/// upgrades.json there), and compared with the run in DIR over the minutes both played. The kitchen and
/// income tables are the road itself and are not asked.
/// </summary>
internal static class LastLevelRuns
{
    public const string Folder = "last-level";
    public const string UpgradesFile = "upgrades.json";
    private const string Prefix = "without-";

    private static readonly string[] RoadTables = ["productionTable", "incomeTable"];

    /// <summary>Writes one upgrades file per capacity table of <paramref name="upgrades"/>, its last level left out; returns each run's folder.</summary>
    public static List<string> Prepare(string outDir, string upgrades)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var text = File.ReadAllText(upgrades);
        var tables = (JsonNode.Parse(text, documentOptions: options)?["assets"] as JsonArray ?? [])
            .Select(static a => a?["id"]?.GetValue<string>() ?? "")
            .Where(static id => id.Length > 0 && Array.IndexOf(RoadTables, id) < 0)
            .ToList();
        var dirs = new List<string>();
        foreach (var table in tables)
        {
            var root = JsonNode.Parse(text, documentOptions: options)!;
            var entries = root["assets"]!.AsArray().First(a => a?["id"]?.GetValue<string>() == table)!["entries"]!.AsArray();
            // A table of one level has nothing to take away.
            if (entries.Count < 2)
            {
                continue;
            }

            entries.RemoveAt(entries.Count - 1);
            var dir = Path.Combine(outDir, Folder, Prefix + table);
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, UpgradesFile), root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            dirs.Add(dir);
        }

        return dirs;
    }

    /// <summary>The rows for every run under DIR/last-level that holds games, against the games of <paramref name="with"/>.</summary>
    public static List<LastLevelRow> Rows(string outDir, RunRecord with)
    {
        var rows = new List<LastLevelRow>();
        var folder = Path.Combine(outDir, Folder);
        if (!Directory.Exists(folder))
        {
            return rows;
        }

        foreach (var dir in Directory.GetDirectories(folder, Prefix + "*").Order(StringComparer.Ordinal))
        {
            var without = TraceReader.ReadRun(dir);
            if (without.Games.Count > 0)
            {
                rows.Add(Compare(Path.GetFileName(dir)[Prefix.Length..], with, without));
            }
        }

        return rows;
    }

    /// <summary>Both runs over the seeds they share and the minutes each of those seeds played in both.</summary>
    public static LastLevelRow Compare(string table, RunRecord with, RunRecord without)
    {
        var pairs = with.Games.Join(without.Games, static g => g.Seed, static g => g.Seed, static (a, b) => (With: a, Without: b)).ToList();
        var minutes = pairs.Count == 0 ? 0 : pairs.Min(static p => Math.Min(p.With.Minutes.Count, p.Without.Minutes.Count));
        var (servedWith, lostWith) = Count(pairs.Select(static p => p.With), minutes);
        var (servedWithout, lostWithout) = Count(pairs.Select(static p => p.Without), minutes);
        var perMinute = Math.Max(1, pairs.Count * minutes);
        return new LastLevelRow(
            table,
            pairs.Count,
            minutes,
            (double)servedWith / perMinute,
            Share(lostWith, servedWith),
            (double)servedWithout / perMinute,
            Share(lostWithout, servedWithout));

        static (int Served, int Lost) Count(IEnumerable<GameRecord> games, int minutes)
        {
            var kept = games.SelectMany(g => g.Minutes.Take(minutes)).ToList();
            return (kept.Sum(static m => m.Served), kept.Sum(static m => m.Lost));
        }

        static double Share(int lost, int served) => lost + served == 0 ? 0 : (double)lost / (lost + served);
    }
}
