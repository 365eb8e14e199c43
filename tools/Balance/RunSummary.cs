/*
 * Boils a run's games down to per-minute curves and to rows on upgrades, purchases, goals, gaps
 * and boards. The constructor does this once: it fills the curve arrays minute by minute, then
 * passes the run to one static helper per table. Those helpers share no state and hand back
 * finished lists, so their order is free. The totals Served and Lost are instead summed from Run
 * at each read. Seeds with nothing to measure appear as not-a-number in several places, so
 * consumers must expect that value.
 */
namespace Balance;

/// <summary>What the report and the plots show of one run, worked out once from its games.</summary>
internal sealed class RunSummary
{
    /// <summary>
    /// Position here is the sort rank that UpgradeRank gives, so reordering the names reorders both
    /// the level rows and the purchase window rows.
    /// </summary>
    public static readonly string[] UpgradeOrder = ["production", "income", "waiters", "registers", "helper"];

    /// <summary>Minutes before and after a purchase that its table row compares.</summary>
    public const int WindowMinutes = 10;

    public RunSummary(RunRecord run, int goalWindow = 45)
    {
        GoalWindow = goalWindow;
        Run = run;
        var minutes = run.Minutes;
        // The curve arrays run in parallel: index m holds minute m + 1, up to the length of the
        // longest game.
        Minute = Enumerable.Range(1, minutes).Select(static m => (double)m).ToArray();
        CashMedian = new double[minutes];
        CashLow = new double[minutes];
        CashHigh = new double[minutes];
        ServedMean = new double[minutes];
        LostMean = new double[minutes];
        BoardByMinute = new string[minutes];
        for (var m = 0; m < minutes; m++)
        {
            // Shorter games drop out once their records end, so late minutes rest on fewer seeds.
            // With games of 60 and 90 minutes, index 60 onwards reflects the second alone.
            var at = run.Games.Where(g => g.Minutes.Count > m).Select(g => g.Minutes[m]).ToList();
            // Cash can be null for a minute; such seeds are left out of the three cash curves but
            // still count towards served and lost.
            var cash = at.Where(static x => x.Cash is not null).Select(static x => x.Cash!.Value).ToList();
            CashMedian[m] = Stats.Median(cash);
            CashLow[m] = Stats.Percentile(cash, 0.1);
            CashHigh[m] = Stats.Percentile(cash, 0.9);
            ServedMean[m] = at.Count == 0 ? double.NaN : at.Average(static x => x.Served);
            LostMean[m] = at.Count == 0 ? double.NaN : at.Average(static x => x.Lost);
            // On a tie the ordinally smaller name wins, which keeps the result independent of the
            // order of the games.
            BoardByMinute[m] = at.GroupBy(static x => x.Board).OrderByDescending(static g => g.Count()).ThenBy(static g => g.Key, StringComparer.Ordinal)
                .Select(static g => g.Key).FirstOrDefault() ?? "";
        }

        Levels = LevelRows(run);
        Windows = WindowRows(run);
        Goals = GoalRows(run, goalWindow);
        Gaps = run.Games.Select(GapOf).ToList();
        Boards = BoardRows(run);
        // Min and Max throw on an empty sequence of doubles, so a game without purchases is given
        // one not-a-number entry. That also keeps one entry per game, in the order of Run.Games.
        FirstPurchase = run.Games.Select(static g => g.Purchases.Select(static p => p.Minute).DefaultIfEmpty(double.NaN).Min()).ToList();
        LastPurchase = run.Games.Select(static g => g.Purchases.Select(static p => p.Minute).DefaultIfEmpty(double.NaN).Max()).ToList();
    }

    public RunRecord Run { get; }

    /// <summary>Minutes after its offer within which a goal counts as reached.</summary>
    public int GoalWindow { get; }

    public IReadOnlyList<PurchaseWindowRow> Windows { get; }

    public IReadOnlyList<GoalRow> Goals { get; }

    public IReadOnlyList<GapRow> Gaps { get; }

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

    public int Served => Run.Games.Sum(static g => g.Minutes.Sum(static m => m.Served));

    public int Lost => Run.Games.Sum(static g => g.Minutes.Sum(static m => m.Lost));

    /// <summary>
    /// Ranks a known upgrade by its index and an unknown one after them all: "waiters" gives 2, a
    /// name not listed gives 5. Callers break ties by name, so unknown upgrades still sort in a
    /// fixed order.
    /// </summary>
    public static int UpgradeRank(string upgrade)
    {
        var i = Array.IndexOf(UpgradeOrder, upgrade);
        return i < 0 ? UpgradeOrder.Length : i;
    }

    /// <summary>
    /// Groups purchases by upgrade and level across the seeds. The seed total is the count of all
    /// games, so a level bought at minutes 3 and 7 by two of five seeds reads first 3, last 7,
    /// reached 2 of 5.
    /// </summary>
    private static List<UpgradeLevelRow> LevelRows(RunRecord run)
    {
        var seeds = run.Games.Count;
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

    /// <summary>
    /// Compares served and lost per minute on both sides of each purchase, then takes medians over
    /// the seeds for each upgrade and level.
    /// </summary>
    private static List<PurchaseWindowRow> WindowRows(RunRecord run)
    {
        var rows = new List<PurchaseWindowRow>();
        var bought = run.Games.SelectMany(static g => g.Purchases.Select(p => (Game: g, Purchase: p)))
            .GroupBy(static x => (x.Purchase.Upgrade, x.Purchase.Level))
            .OrderBy(static k => UpgradeRank(k.Key.Upgrade)).ThenBy(static k => k.Key.Upgrade, StringComparer.Ordinal).ThenBy(static k => k.Key.Level);
        foreach (var group in bought)
        {
            var sides = new List<(double ServedBefore, double ServedAfter, double LostBefore, double LostAfter, bool Switch)>();
            foreach (var (game, purchase) in group)
            {
                // Trace minute k covers the seconds after minute k-1 up to minute k; the purchase's own minute is on neither side.
                var k = (int)Math.Ceiling(purchase.Time / 60);
                // A purchase at 754 seconds gives k = 13, so the sides are minutes 3 to 12 and 14
                // to 23. One at exactly 720 seconds gives k = 12.
                var before = game.Minutes.Where(m => m.Minute >= k - WindowMinutes && m.Minute < k).ToList();
                var after = game.Minutes.Where(m => m.Minute > k && m.Minute <= k + WindowMinutes).ToList();
                // Each side needs at least 5 of its 10 minutes, or the purchase is left out. One
                // in minute 4 has only minutes 1 to 3 before it and is skipped. This also keeps
                // Average from throwing on an empty side.
                if (before.Count < WindowMinutes / 2 || after.Count < WindowMinutes / 2)
                {
                    continue;
                }

                // More than one board over the two sides marks a switch, since the change in
                // served and lost may then come from the board and not the upgrade.
                var boards = before.Concat(after).Select(static m => m.Board).Distinct(StringComparer.Ordinal).Count();
                sides.Add((before.Average(static m => m.Served), after.Average(static m => m.Served), before.Average(static m => m.Lost), after.Average(static m => m.Lost), boards > 1));
            }

            // The row is added even when no purchase had full enough sides; its count of sides is
            // then 0. The last-purchase flag looks at the whole group, skipped purchases included.
            // Each median is taken on its own, so before and after may stem from different seeds.
            rows.Add(new PurchaseWindowRow(
                group.Key.Upgrade,
                group.Key.Level,
                group.Any(static x => x.Purchase.Last),
                sides.Count,
                Stats.Median(sides.Select(static x => x.ServedBefore)),
                Stats.Median(sides.Select(static x => x.ServedAfter)),
                Stats.Median(sides.Select(static x => x.LostBefore)),
                Stats.Median(sides.Select(static x => x.LostAfter)),
                sides.Count(static x => x.Switch)));
        }

        return rows;
    }

    private static List<GoalRow> GoalRows(RunRecord run, int window)
    {
        var ids = run.Games.SelectMany(static g => g.GoalsOffered.Select(static o => o.Id)).Distinct(StringComparer.Ordinal).ToList();
        var rows = new List<GoalRow>();
        foreach (var id in ids)
        {
            var offered = new List<double>();
            var toDone = new List<double>();
            var inWindow = new List<int>();
            var rewardMinutes = new List<double>();
            var reached = 0;
            foreach (var game in run.Games)
            {
                // A game that was never offered this goal adds nothing, not even to the offered
                // count.
                var offer = game.GoalsOffered.FirstOrDefault(o => o.Id == id);
                if (offer is null)
                {
                    continue;
                }

                offered.Add(offer.Minute);
                var done = game.GoalsDone.FirstOrDefault(d => d.Id == id);
                if (done is null)
                {
                    continue;
                }

                // Reached counts a goal however late it was done; only the window check below is
                // bound by time. With a window of 45, a goal offered at minute 10 and done at 55
                // counts for both, one done at 56 only as reached.
                reached++;
                toDone.Add(done.Minute - offer.Minute);
                rewardMinutes.Add(done.Reward / game.IncomeAt(done.Minute));
                if (done.Minute - offer.Minute <= window)
                {
                    inWindow.Add(game.Seed);
                }
            }

            // Rewards whose ratio to income is not a number are dropped first so they cannot upset
            // the median.
            rows.Add(new GoalRow(id, Stats.Median(offered), offered.Count, inWindow.Count, reached, Stats.Median(toDone), inWindow, Stats.Median(rewardMinutes.Where(static m => !double.IsNaN(m)))));
        }

        return rows.OrderBy(static r => r.FirstOfferedMedian).ToList();
    }

    /// <summary>
    /// Finds a game's longest stretch without a purchase or a finished goal, once up to its last
    /// purchase and once up to its end, and what closed the latter. Without purchases the first
    /// stretch is 0.
    /// </summary>
    private static GapRow GapOf(GameRecord game)
    {
        var events = game.Purchases.Select(static p => p.Minute).Concat(game.GoalsDone.Select(static d => d.Minute)).Order().ToList();
        var last = game.Purchases.Select(static p => p.Minute).DefaultIfEmpty(0).Max();
        var end = game.Minutes.Count == 0 ? 0 : game.Minutes[^1].Time / 60;
        var (beforeLast, beganBeforeLast) = Longest(events.Where(m => m <= last).ToList(), last);
        var (toEnd, beganToEnd) = Longest(events, end);
        // The closing moment is rebuilt by adding start and length, which may round differently
        // from the recorded time; hence the 1e-6 tolerance in the matches below. A goal takes
        // precedence over a purchase at the same moment.
        var closedAt = beganToEnd + toEnd;
        var goal = game.GoalsDone.FirstOrDefault(d => Math.Abs(d.Minute - closedAt) < 1e-6);
        var closedBy = goal?.Id ?? (game.Purchases.Any(p => Math.Abs(p.Minute - closedAt) < 1e-6) ? "purchase" : "end");
        var rewardMinutes = goal is null ? double.NaN : goal.Reward / game.IncomeAt(closedAt);
        return new GapRow(game.Seed, beforeLast, beganBeforeLast, toEnd, beganToEnd, closedBy, rewardMinutes);

        // Walks ascending times from minute 0 and closes with until. Times 3, 10 and 12 with until
        // 30 give gaps of 3, 7, 2 and 18, so the result is 18, begun at 12. Of equal gaps the
        // earliest stays.
        static (double Longest, double Began) Longest(List<double> times, double until)
        {
            var longest = 0.0;
            var began = 0.0;
            var previous = 0.0;
            foreach (var t in times.Append(until))
            {
                if (t - previous > longest)
                {
                    longest = t - previous;
                    began = previous;
                }

                previous = Math.Max(previous, t);
            }

            return (longest, began);
        }
    }

    private static List<BoardRow> BoardRows(RunRecord run)
    {
        var seeds = Math.Max(1, run.Games.Count);
        // Takes in boards in use at a minute's end as well as those listed within it. They sort by
        // median first minute; a seed that never had the board counts as int.MaxValue, which
        // pushes rarely seen boards to the back.
        var names = run.Games
            .SelectMany(static g => g.Minutes.Select(static m => m.Board).Concat(g.Minutes.SelectMany(static m => m.Boards.Select(static b => b.Board))))
            .Distinct(StringComparer.Ordinal)
            .Select(name => (Name: name, First: Stats.Median(run.Games.Select(g => (double)(g.Minutes.FirstOrDefault(m => m.Board == name || m.Boards.Any(b => b.Board == name))?.Minute ?? int.MaxValue)))))
            .OrderBy(static b => b.First).ThenBy(static b => b.Name, StringComparer.Ordinal)
            .Select(static b => b.Name);
        // Served and lost come from the per-board lists, while minutes, seeds and earnings go by
        // the board at each minute's end. A board seen only within minutes thus has 0 minutes and
        // not-a-number earnings. Minutes are averaged over all seeds: 30 minutes among 3 seeds
        // gives 10, even if one seed had them all.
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
