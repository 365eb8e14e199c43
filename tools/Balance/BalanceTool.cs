/*
 * Runs the balance report from arguments to exit code. Run parses the options, plays the games
 * through GameRunner unless only a report is wanted, then reads the traces back from the output
 * folder, so fresh and earlier games take the same path into the report. Playing must finish
 * without failures before anything is read. RunSummary condenses the traces, PlotWriter goes first
 * because the report is handed its plots, and ReportWriter writes the result.
 */
using System.Reflection;

namespace Balance;

/// <summary>
/// The balance report: plays the seeds' games (unless --report-only), reads their traces back and writes
/// DIR/report.md with its plots. Exit codes: 0 written, 1 a game failed or nothing to report, 2 bad options.
/// </summary>
internal static class BalanceTool
{
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, bool progressOnOneLine = true)
    {
        var (options, error) = BalanceOptions.Parse(args);
        if (options is null)
        {
            errors.WriteLine($"Balance: {error}");
            return 2;
        }

        if (options.ShowHelp)
        {
            output.WriteLine(BalanceOptions.Usage);
            return 0;
        }

        // Parse refuses a missing --out unless help was asked for, and help has returned above, so
        // OutDir is not null here.
        var dir = options.OutDir!;
        Directory.CreateDirectory(dir);
        if (!options.ReportOnly)
        {
            // These checks come before any game starts, so a wrong path ends the run at once with
            // exit code 1. They are skipped for --report-only, which needs neither the game nor
            // its tables.
            var game = options.GamePath ?? BuiltGame();
            if (game is null || !File.Exists(game))
            {
                errors.WriteLine($"Balance: the game {game ?? "(none built with this tool)"} does not exist; build src/Desktop or pass --game FILE");
                return 1;
            }

            if (options.UpgradesPath is { } upgrades && !File.Exists(upgrades))
            {
                errors.WriteLine($"Balance: the upgrade tables {upgrades} do not exist");
                return 1;
            }

            var runner = new GameRunner(options, game, output, progressOnOneLine && !Console.IsOutputRedirected);
            // Asked once and passed to each PlayAll, including those of the last-level runs; it
            // also decides how the line below describes the pace.
            var paceKnown = runner.GameKnowsPace();
            output.WriteLine(
                $"Playing {options.Seeds} games of {options.Minutes} simulated minutes, {Math.Min(options.Jobs, options.Seeds)} at a time"
                + (paceKnown ? $", autoplay pace {options.Pace}" : " (this game has one autoplay pace)"));
            var failures = runner.PlayAll(paceKnown);
            // The extra games start only when the main ones all succeeded. From here on failures
            // holds the extra games' messages.
            if (options.LastLevel && failures.Count == 0)
            {
                failures = PlayWithoutLastLevels(options, game, output, progressOnOneLine, paceKnown);
            }

            if (failures.Count > 0)
            {
                foreach (var failure in failures)
                {
                    errors.WriteLine($"Balance: {failure}");
                }

                return 1;
            }
        }

        // The cut comes before the summary, so the figures RunSummary derives cover only the
        // minutes kept.
        var run = new RunSummary(Cut(TraceReader.ReadRun(dir), options), options.GoalWindow);
        if (run.Run.Games.Count == 0)
        {
            errors.WriteLine($"Balance: no game traces in {Path.Combine(dir, TraceReader.GamesFolder)}");
            return 1;
        }

        // The compared run gets the same cut and goal window as this one, so that both are
        // measured alike.
        RunSummary? other = null;
        if (options.CompareDir is { } compare)
        {
            other = new RunSummary(Cut(TraceReader.ReadRun(compare), options), options.GoalWindow);
            if (other.Run.Games.Count == 0)
            {
                errors.WriteLine($"Balance: no game traces to compare in {Path.Combine(compare, TraceReader.GamesFolder)}");
                return 1;
            }
        }

        var plots = PlotWriter.WriteAll(dir, run, other);
        // Reads the traces again instead of reusing run, so these rows get the whole games even
        // when --after-last shortened the ones above.
        var lastLevels = LastLevelRuns.Rows(dir, TraceReader.ReadRun(dir));
        var report = ReportWriter.Write(dir, run, other, options, plots, lastLevels);
        output.WriteLine($"Report: {report} ({string.Join(", ", plots)})");
        return 0;
    }

    /// <summary>The same seeds once per capacity table, its last level taken away; the failures of those games.</summary>
    private static List<string> PlayWithoutLastLevels(BalanceOptions options, string game, TextWriter output, bool progressOnOneLine, bool paceKnown)
    {
        // Without --upgrades, the tables come from the content folder beside the game's assembly.
        var upgrades = options.UpgradesPath ?? Path.Combine(Path.GetDirectoryName(game)!, "content", LastLevelRuns.UpgradesFile);
        var failures = new List<string>();
        foreach (var dir in LastLevelRuns.Prepare(options.OutDir!, upgrades))
        {
            output.WriteLine($"Playing without the last level: {Path.GetFileName(dir)}");
            // Only the output folder and the upgrade tables change; seeds, minutes and pace stay
            // as they were, so these games can be set against the main ones. The separate folder
            // keeps their traces apart.
            var without = options with { OutDir = dir, UpgradesPath = Path.Combine(dir, LastLevelRuns.UpgradesFile) };
            // Failures are gathered with the folder's name in front, and a failed table does not
            // stop the next one.
            failures.AddRange(new GameRunner(without, game, output, progressOnOneLine && !Console.IsOutputRedirected).PlayAll(paceKnown)
                .Select(f => $"{Path.GetFileName(dir)}: {f}"));
        }

        return failures;
    }

    /// <summary>
    /// Returns the run untouched when --after-last was not given.
    /// </summary>
    private static RunRecord Cut(RunRecord run, BalanceOptions options) =>
        options.AfterLast is { } minutes ? run.CutAfterLastPurchase(minutes) : run;

    /// <summary>The game's assembly built beside this tool (same configuration), as its project file names it.</summary>
    private static string? BuiltGame() =>
        typeof(BalanceTool).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(static a => a.Key == "Brindlecove.Game")?.Value is { } path
            ? Path.GetFullPath(path)
            : null;
}
