/*
 * Builds the whole Markdown report in one StringBuilder and writes it to disk at the end. Write
 * goes through the sections in reading order; the per-run details come from DetailWriter, which
 * appends to the same builder, and the last-level table from LastLevels. Most tables have two
 * shapes, one for a single run and one that puts a compared run's cells beside the main run's. The
 * cell helpers return several cells joined by pipes, so their number must match the header they
 * are used under. Share and Number turn missing values into a dash, which keeps rows complete.
 */
using System.Globalization;
using System.Text;

namespace Balance;

/// <summary>report.md: the run's settings, first and last purchases, a table per upgrade level and per board, and the plots.</summary>
internal static class ReportWriter
{
    /// <summary>
    /// Written into the same folder that Write is given, which has to exist already.
    /// </summary>
    public const string ReportFile = "report.md";

    /// <summary>
    /// The plots are file names relative to the report's folder. Leaving out the last levels has
    /// the same effect as an empty list: the section is skipped. Returns the path of the written
    /// report.
    /// </summary>
    public static string Write(string dir, RunSummary run, RunSummary? other, BalanceOptions options, IReadOnlyList<string> plots, IReadOnlyList<LastLevelRow>? lastLevels = null)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"# Balance report: {run.Run.Label}\n\n");
        // Invariant culture throughout, so decimal points do not change with the machine's
        // language.
        text.Append(CultureInfo.InvariantCulture, $"{run.Run.Games.Count} games (seeds {Seeds(run)}), {run.Run.Minutes} simulated minutes each, headless autoplay");
        text.Append(options.UpgradesPath is null ? ", the shipped upgrade tables" : $", upgrade tables from `{options.UpgradesPath}`");
        text.Append(options.AfterLast is { } after ? $"; each game reported up to {after} minutes after its last purchase.\n" : ".\n");
        if (other is not null)
        {
            text.Append(CultureInfo.InvariantCulture, $"Compared with **{other.Run.Label}** ({other.Run.Games.Count} games, {other.Run.Minutes} minutes each), in the second column of each pair.\n");
        }

        text.Append('\n');
        // Main run first: the header, the separator and each Row call walk this array, which keeps
        // their columns in step.
        var runs = other is null ? new[] { run } : [run, other];
        text.Append("| | ").Append(string.Join(" | ", runs.Select(static r => r.Run.Label))).Append(" |\n");
        // One separator cell for the row names and one per run: two runs give "|---|---|---|".
        text.Append("|---|").Append(string.Concat(runs.Select(static _ => "---|"))).Append('\n');
        Row(text, "first purchase, minute (median, min-max)", runs, static r => Spread(r.FirstPurchase));
        Row(text, "last purchase, minute (median, min-max)", runs, static r => Spread(r.LastPurchase));
        Row(text, "customers served", runs, static r => r.Served.ToString(CultureInfo.InvariantCulture));
        Row(text, "customers lost", runs, static r => r.Lost.ToString(CultureInfo.InvariantCulture));
        Row(text, "lost share", runs, static r => Share(r.Lost, r.Served + r.Lost));
        // The last element is the median at the final minute; a run without minutes shows a dash.
        Row(text, "cash at the end (median)", runs, static r => r.CashMedian.Length == 0 ? "-" : Number(r.CashMedian[^1], "0"));

        text.Append("\n## Upgrade levels\n\nThe minute each level was bought: the median over the seeds that bought it, the earliest and the latest.\n\n");
        if (other is null)
        {
            text.Append("| upgrade | level | median minute | min-max | seeds |\n|---|---:|---:|---:|---:|\n");
            foreach (var row in run.Levels)
            {
                text.Append(CultureInfo.InvariantCulture, $"| {row.Upgrade} | {row.Level} | {Number(row.MedianMinute, "0.0")} | {Number(row.FirstMinute, "0.0")}-{Number(row.LastMinute, "0.0")} | {row.SeedsReached}/{row.Seeds} |\n");
            }
        }
        else
        {
            text.Append(CultureInfo.InvariantCulture, $"| upgrade | level | {run.Run.Label} median | min-max | seeds | {other.Run.Label} median | min-max | seeds |\n|---|---:|---:|---:|---:|---:|---:|---:|\n");
            // The union of both runs' levels, so a level bought in only one of them still gets a
            // row. The name as second key keeps the rows of upgrades with equal rank together.
            var keys = run.Levels.Concat(other.Levels).Select(static r => (r.Upgrade, r.Level)).Distinct()
                .OrderBy(static k => RunSummary.UpgradeRank(k.Upgrade)).ThenBy(static k => k.Upgrade, StringComparer.Ordinal).ThenBy(static k => k.Level);
            foreach (var (upgrade, level) in keys)
            {
                // Three cells from each call, which with upgrade and level make the eight columns
                // of the header.
                text.Append(CultureInfo.InvariantCulture, $"| {upgrade} | {level} | {LevelCells(run, upgrade, level)} | {LevelCells(other, upgrade, level)} |\n");
            }
        }

        text.Append("\n## Boards\n\nCustomers served and lost while each board was in use, over all seeds; minutes in use per seed (mean).\n\n");
        if (other is null)
        {
            text.Append("| board | minutes in use | served | lost | lost share |\n|---|---:|---:|---:|---:|\n");
            foreach (var row in run.Boards)
            {
                text.Append(CultureInfo.InvariantCulture, $"| {row.Board} | {Number(row.MinutesPerSeed, "0.0")} | {row.Served} | {row.Lost} | {Share(row.Lost, row.Served + row.Lost)} |\n");
            }
        }
        else
        {
            text.Append(CultureInfo.InvariantCulture, $"| board | {run.Run.Label} minutes | served | lost | lost share | {other.Run.Label} minutes | served | lost | lost share |\n|---|---:|---:|---:|---:|---:|---:|---:|---:|\n");
            // The main run's boards in their own order, then those only the other run used.
            var boards = run.Boards.Concat(other.Boards).Select(static b => b.Board).Distinct(StringComparer.Ordinal);
            foreach (var board in boards)
            {
                // Four cells from each call, so nine columns with the board's name.
                text.Append(CultureInfo.InvariantCulture, $"| {board} | {BoardCells(run, board)} | {BoardCells(other, board)} |\n");
            }
        }

        text.Append("\n## Income\n\nCash earned in a minute that ended with each board in use: the mean over those minutes of all seeds.\n\n");
        if (other is null)
        {
            text.Append("| board | earned per minute |\n|---|---:|\n");
            foreach (var row in run.Boards)
            {
                text.Append(CultureInfo.InvariantCulture, $"| {row.Board} | {Number(row.EarnedPerMinute, "0")} |\n");
            }
        }
        else
        {
            text.Append(CultureInfo.InvariantCulture, $"| board | {run.Run.Label} earned per minute | {other.Run.Label} earned per minute |\n|---|---:|---:|\n");
            foreach (var board in run.Boards.Concat(other.Boards).Select(static b => b.Board).Distinct(StringComparer.Ordinal))
            {
                text.Append(CultureInfo.InvariantCulture, $"| {board} | {EarnedCell(run, board)} | {EarnedCell(other, board)} |\n");
            }
        }

        foreach (var summary in runs)
        {
            // Adds one block of details per run, one after the other rather than side by side.
            DetailWriter.Write(text, summary);
        }

        LastLevels(text, lastLevels ?? []);

        text.Append("\n## Plots\n\n");
        // Keyed by the constants PlotWriter saves under; a plot with no entry here is still shown,
        // with an empty caption.
        var captions = new Dictionary<string, string>
        {
            [PlotWriter.CashPlot] = "cash over time: the median over seeds, the band from the 10th to the 90th percentile",
            [PlotWriter.PurchasesPlot] = "the level each upgrade reached against the minute it was bought: dots for each seed, the line through the medians",
            [PlotWriter.CustomersPlot] = "customers served and lost per minute (mean over seeds), the background shaded by the board in use",
            [PlotWriter.LostSharePlot] = "the share of customers lost on each board",
        };
        foreach (var plot in plots)
        {
            // The image link is a bare file name, so the report shows its plots only while it lies
            // in the same folder as they do.
            text.Append(CultureInfo.InvariantCulture, $"- `{plot}`: {captions.GetValueOrDefault(plot, "")}\n\n  ![{plot}]({plot})\n");
        }

        var path = Path.Combine(dir, ReportFile);
        File.WriteAllText(path, text.ToString());
        return path;
    }

    private static void LastLevels(StringBuilder text, IReadOnlyList<LastLevelRow> rows)
    {
        // Returns before the heading is written, so a report without such runs has no empty
        // section.
        if (rows.Count == 0)
        {
            return;
        }

        text.Append("\n## Last levels\n\n");
        // The thresholds come from the constants that Helps tests against, so this sentence
        // follows when they change: 0.02 is printed as 2 %.
        text.Append(CultureInfo.InvariantCulture, $"The same seeds played again with one table's last level taken away (`last-level/without-TABLE`, its `upgrades.json` there), over the first minutes both games played. **helps**: {LastLevelRow.MoreServed * 100:0} % more served or {LastLevelRow.FewerLostPoints:0} points fewer lost with the level, and never more than {LastLevelRow.MoreLostPoints:0} point more lost.\n\n");
        text.Append("| table | seeds | minutes | served per minute per seed, with | without | more served | lost share, with | without | points fewer lost | |\n|---|---:|---:|---:|---:|---:|---:|---:|---:|---|\n");
        foreach (var row in rows)
        {
            // The three-part format gives gains an explicit sign: a gain of 0.034 reads "+3.4" and
            // a loss of the same size "-3.4". The gain is not a number when nothing was served
            // without the level, and then a dash stands in its place.
            text.Append(CultureInfo.InvariantCulture, $"| {row.Table} | {row.Seeds} | {row.Minutes} | {Number(row.ServedWith, "0.00")} | {Number(row.ServedWithout, "0.00")} | {Number(row.ServedGain * 100, "+0.0;-0.0;0.0")} % | {Number(row.LostShareWith * 100, "0.0")} % | {Number(row.LostShareWithout * 100, "0.0")} % | {Number(row.LostPointsSaved, "+0.0;-0.0;0.0")} | {(row.Helps ? "**helps**" : "does not help")} |\n");
        }
    }

    /// <summary>
    /// Makes one row of the summary table by asking the given function for each run's cell.
    /// </summary>
    private static void Row(StringBuilder text, string name, IEnumerable<RunSummary> runs, Func<RunSummary, string> cell) =>
        text.Append("| ").Append(name).Append(" | ").Append(string.Join(" | ", runs.Select(cell))).Append(" |\n");

    /// <summary>
    /// When the run did not reach the level the cells are still three: "- | - | 0/20" for a run of
    /// 20 games.
    /// </summary>
    private static string LevelCells(RunSummary run, string upgrade, int level) =>
        run.Levels.FirstOrDefault(r => r.Upgrade == upgrade && r.Level == level) is { } row
            ? $"{Number(row.MedianMinute, "0.0")} | {Number(row.FirstMinute, "0.0")}-{Number(row.LastMinute, "0.0")} | {row.SeedsReached}/{row.Seeds}"
            : $"- | - | 0/{run.Run.Games.Count}";

    /// <summary>
    /// Always four cells, dashes when the run did not use the board.
    /// </summary>
    private static string BoardCells(RunSummary run, string board) =>
        run.Boards.FirstOrDefault(r => r.Board == board) is { } row
            ? $"{Number(row.MinutesPerSeed, "0.0")} | {row.Served} | {row.Lost} | {Share(row.Lost, row.Served + row.Lost)}"
            : "- | - | - | -";

    private static string EarnedCell(RunSummary run, string board) =>
        run.Boards.FirstOrDefault(r => r.Board == board) is { } row ? Number(row.EarnedPerMinute, "0") : "-";

    /// <summary>
    /// NaN marks a seed without a purchase; it is left out of the figures and counted in the text.
    /// The values 3, NaN, 5 and 4 give "4.0 (3.0-5.0), 1 seeds bought nothing".
    /// </summary>
    private static string Spread(IReadOnlyList<double> values)
    {
        var known = values.Where(static v => !double.IsNaN(v)).ToList();
        var missing = values.Count - known.Count;
        if (known.Count == 0)
        {
            return "none";
        }

        var spread = $"{Number(Stats.Median(known), "0.0")} ({Number(known.Min(), "0.0")}-{Number(known.Max(), "0.0")})";
        return missing == 0 ? spread : $"{spread}, {missing} seeds bought nothing";
    }

    /// <summary>
    /// The cast comes before the division, which would otherwise drop the fraction: 1 of 8 gives
    /// "12.5 %". A whole of zero gives a dash instead of a division by zero.
    /// </summary>
    internal static string Share(int part, int whole) => whole == 0 ? "-" : ((double)part / whole * 100).ToString("0.0", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Dash for NaN, so medians and means over nothing do not print as "NaN" in a table.
    /// </summary>
    internal static string Number(double value, string format) => double.IsNaN(value) ? "-" : value.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Lowest and highest seed among the games that were read; the check comes first because Min
    /// and Max throw on an empty list.
    /// </summary>
    private static string Seeds(RunSummary run) =>
        run.Run.Games.Count == 0 ? "none" : $"{run.Run.Games.Min(static g => g.Seed)}-{run.Run.Games.Max(static g => g.Seed)}";
}
