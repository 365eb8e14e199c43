/*
 * Reduces the games of a run to the series, tables and lists that PlotWriter and ReportWriter
 * read. The constructor computes nearly everything: first one value per minute across the seeds,
 * then the rows per upgrade level and per board, then each seed's first and last purchase. Served
 * and Lost are summed anew at each read. The per-minute arrays share one index, where index m
 * belongs to minute m + 1, and their length is that of the longest game.
 */
namespace Balance;

/// <summary>What the report and the plots show of one run, worked out once from its games.</summary>
internal sealed class RunSummary
{
    /// <summary>
    /// The position in this array is the sort rank in tables and plots; names not listed come after
    /// the last one.
    /// </summary>
    public static readonly string[] UpgradeOrder = ["production", "income", "waiters", "registers"];

    public RunSummary(RunRecord run)
    {
        Run = run;
        var minutes = run.Minutes;
        Minute = Enumerable.Range(1, minutes).Select(static m => (double)m).ToArray();
        CashMedian = new double[minutes];
        CashLow = new double[minutes];
        CashHigh = new double[minutes];
        ServedMean = new double[minutes];
        LostMean = new double[minutes];
        BoardByMinute = new string[minutes];
        for (var m = 0; m < minutes; m++)
        {
            // Games that ended earlier drop out, so late minutes may rest on fewer seeds. Records
            // are matched by their position in the game, not by their Minute value.
            var at = run.Games.Where(g => g.Minutes.Count > m).Select(g => g.Minutes[m]).ToList();
            // An unknown cash value is left out rather than counted as 0; if none is known, the
            // three cash figures for this minute are NaN.
            var cash = at.Where(static x => x.Cash is not null).Select(static x => x.Cash!.Value).ToList();
            CashMedian[m] = Stats.Median(cash);
            CashLow[m] = Stats.Percentile(cash, 0.1);
            CashHigh[m] = Stats.Percentile(cash, 0.9);
            ServedMean[m] = at.Count == 0 ? double.NaN : at.Average(static x => x.Served);
            LostMean[m] = at.Count == 0 ? double.NaN : at.Average(static x => x.Lost);
            // On a tie the name that sorts first wins, so the result does not depend on the order
            // of the games: two seeds on A and two on B give A.
            BoardByMinute[m] = at.GroupBy(static x => x.Board).OrderByDescending(static g => g.Count()).ThenBy(static g => g.Key, StringComparer.Ordinal)
                .Select(static g => g.Key).FirstOrDefault() ?? "";
        }

        Levels = LevelRows(run);
        Boards = BoardRows(run);
        // DefaultIfEmpty keeps one entry per game, which lets the report count the seeds that
        // bought nothing.
        FirstPurchase = run.Games.Select(static g => g.Purchases.Select(static p => p.Minute).DefaultIfEmpty(double.NaN).Min()).ToList();
        LastPurchase = run.Games.Select(static g => g.Purchases.Select(static p => p.Minute).DefaultIfEmpty(double.NaN).Max()).ToList();
    }

    public RunRecord Run { get; }

    public double[] Minute { get; }

    public double[] CashMedian { get; }

    public double[] CashLow { get; }

    public double[] CashHigh { get; }

    public double[] ServedMean { get; }

    public double[] LostMean { get; }

    /// <summary>The board most seeds had in use at the end of each minute.</summary>
    public string[] BoardByMinute { get; }

    public IReadOnlyList<UpgradeLevelRow> Levels { get; }

    public IReadOnlyList<BoardRow> Boards { get; }

    /// <summary>Each seed's first purchase, in minutes (not a number when it bought nothing).</summary>
    public IReadOnlyList<double> FirstPurchase { get; }

    /// <summary>Each seed's last purchase, in minutes (not a number when it bought nothing).</summary>
    public IReadOnlyList<double> LastPurchase { get; }

    /// <summary>
    /// Adds up the minutes' own totals, whereas the board rows add up the separate counts per
    /// board.
    /// </summary>
    public int Served => Run.Games.Sum(static g => g.Minutes.Sum(static m => m.Served));

    public int Lost => Run.Games.Sum(static g => g.Minutes.Sum(static m => m.Lost));

    public static int UpgradeRank(string upgrade)
    {
        var i = Array.IndexOf(UpgradeOrder, upgrade);
        return i < 0 ? UpgradeOrder.Length : i;
    }

    private static List<UpgradeLevelRow> LevelRows(RunRecord run)
    {
        var seeds = run.Games.Count;
        // Seeds that never bought a level are missing from its times and show only in the count:
        // purchases at minutes 4 and 6 among three seeds give median 5, range 4 to 6, reached by 2
        // of 3.
        return run.Games
            .SelectMany(static g => g.Purchases.Select(p => (g.Seed, Purchase: p)))
            .GroupBy(static x => (x.Purchase.Upgrade, x.Purchase.Level))
            .Select(group =>
            {
                // A seed that reached a level twice (it cannot, but a trace might say so) counts its first time.
                var times = group.GroupBy(static x => x.Seed).Select(static s => s.Min(static x => x.Purchase.Minute)).ToList();
                return new UpgradeLevelRow(group.Key.Upgrade, group.Key.Level, Stats.Median(times), times.Min(), times.Max(), times.Count, seeds);
            })
            .OrderBy(static r => UpgradeRank(r.Upgrade)).ThenBy(static r => r.Upgrade, StringComparer.Ordinal).ThenBy(static r => r.Level)
            .ToList();
    }

    private static List<BoardRow> BoardRows(RunRecord run)
    {
        var seeds = Math.Max(1, run.Games.Count);
        // Names come from the board at the end of a minute and from the counts within it, so a
        // board used only partway through a minute is found too. They are sorted by the median
        // minute of first appearance. A game that never had the board counts as int.MaxValue,
        // which moves boards that few seeds reached towards the end.
        var names = run.Games
            .SelectMany(static g => g.Minutes.Select(static m => m.Board).Concat(g.Minutes.SelectMany(static m => m.Boards.Select(static b => b.Board))))
            .Distinct(StringComparer.Ordinal)
            .Select(name => (Name: name, First: Stats.Median(run.Games.Select(g => (double)(g.Minutes.FirstOrDefault(m => m.Board == name || m.Boards.Any(b => b.Board == name))?.Minute ?? int.MaxValue)))))
            .OrderBy(static b => b.First).ThenBy(static b => b.Name, StringComparer.Ordinal)
            .Select(static b => b.Name);
        // Served and lost come from the counts per board, but minutes in use and earnings go by
        // the board at the minute's end, so a minute with a change counts wholly for the later
        // board. A board that ended no minute has NaN earnings.
        return names.Select(name => new BoardRow(
                name,
                run.Games.Sum(g => g.Minutes.Sum(m => m.Boards.Where(b => b.Board == name).Sum(static b => b.Served))),
                run.Games.Sum(g => g.Minutes.Sum(m => m.Boards.Where(b => b.Board == name).Sum(static b => b.Lost))),
                run.Games.Sum(g => g.Minutes.Count(m => m.Board == name)) / (double)seeds,
                run.Games.Count(g => g.Minutes.Any(m => m.Board == name)),
                run.Games.SelectMany(static g => g.Minutes).Where(m => m.Board == name).Select(static m => m.Earned).DefaultIfEmpty(double.NaN).Average()))
            .ToList();
    }
}
