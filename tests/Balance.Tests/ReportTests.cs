/*
 * Checks the balance tool's report, its last-level preparation and its command-line errors without
 * simulating a game. The report tests write small traces, one JSON object a minute, run
 * BalanceTool.Run with --report-only, then look for exact lines in the report.md left in the --out
 * folder. Minute builds a trace line, Earning and WithGoals change such a line as text, and
 * WriteGame stores the lines where TraceReader expects that seed's game. Traces must be on disk
 * before Run is called, and a changed column, unit or rounding in the report breaks the expected
 * rows.
 */
namespace Balance.Tests;

/// <summary>The report's numbers over traces written by hand (--report-only plays nothing).</summary>
public sealed class ReportTests
{
    [Fact]
    public void LevelsAreTimedByMedianAndRangeOverSeedsAndBoardsCountByTheBoardInUse()
    {
        using var run = new TempFolder();
        // Seed 1 buys kitchen 1 at 30 s and 3 at 150 s; seed 2 at 90 s, seed 3 at 150 s and never reaches 3.
        WriteGame(run.Path, 1,
            Minute(1, 10, "Small Board", """[{"upgrade":"production","level":1,"price":25,"time":30}]""", ("Small Board", 4, 1)),
            Minute(2, 20, "Small Board", "[]", ("Small Board", 5, 0)),
            Minute(3, 30, "Medium Board", """[{"upgrade":"production","level":3,"price":130,"time":150}]""", ("Small Board", 2, 2), ("Medium Board", 1, 3)));
        WriteGame(run.Path, 2,
            Minute(1, 5, "Small Board", "[]", ("Small Board", 3, 0)),
            Minute(2, 15, "Small Board", """[{"upgrade":"production","level":1,"price":25,"time":90}]""", ("Small Board", 3, 1)),
            Minute(3, 25, "Small Board", "[]", ("Small Board", 4, 0)));
        // The first two minutes have no customers but still count as time on Small Board, because
        // the line names it as the board in use. Small Board thus gets 2 + 3 + 3 = 8 minutes over
        // 3 games, the 2.7 expected below.
        WriteGame(run.Path, 3,
            Minute(1, 0, "Small Board", "[]"),
            Minute(2, 0, "Small Board", "[]"),
            Minute(3, 40, "Small Board", """[{"upgrade":"production","level":1,"price":25,"time":150}]""", ("Small Board", 1, 1)));

        var code = BalanceTool.Run(["--report-only", "--out", run.Path], new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        var report = File.ReadAllLines(run.File("report.md"));
        // Purchase times are seconds in the trace and minutes in the report: 30, 90 and 150 s
        // become 0.5, 1.5 and 2.5, whose middle value is 1.5.
        Assert.Contains("| production | 1 | 1.5 | 0.5-2.5 | 3/3 |", report);
        // Median and range cover only the seeds that reached the level, here one, so all three
        // numbers are 2.5. Seed 1 goes from level 1 to 3, so a level is matched by its number and
        // not by the count of purchases.
        Assert.Contains("| production | 3 | 2.5 | 2.5-2.5 | 1/3 |", report);
        // Small: served 4+5+2+3+3+4+1 = 22, lost 1+0+2+0+1+0+1 = 5; medium: 1 served, 3 lost, in use 1 minute of 9.
        Assert.Contains("| Small Board | 2.7 | 22 | 5 | 18.5 % |", report);
        // Minutes go whole to the board named at their end, while customers go to the board that
        // had them. Seed 1's third minute is therefore Medium Board's only one (1 / 3 games =
        // 0.3), yet its 2 served and 2 lost on Small Board stay there. The lost share is 3 / (1 +
        // 3).
        Assert.Contains("| Medium Board | 0.3 | 1 | 3 | 75.0 % |", report);
        Assert.Contains("| first purchase, minute (median, min-max) | 1.5 (0.5-2.5) |", report);
        // Each game's last line gives its final cash: 30, 25 and 40, with median 30.
        Assert.Contains("| cash at the end (median) | 30 |", report);
    }

    [Fact]
    public void AComparisonPutsTheOtherRunsNumbersBesideEachRow()
    {
        using var folders = new TempFolder();
        var before = Path.Combine(folders.Path, "before");
        var after = Path.Combine(folders.Path, "after");
        // The compared run buys income at 54 s, which is 0.9 minutes, and loses 2 of 4 customers;
        // the reported run buys it at 12 s, which is 0.2, and loses 1 of 4.
        WriteGame(before, 1, Minute(1, 10, "Small Board", """[{"upgrade":"income","level":1,"price":30,"time":54}]""", ("Small Board", 2, 2)));
        WriteGame(after, 1, Minute(1, 10, "Small Board", """[{"upgrade":"income","level":1,"price":10,"time":12}]""", ("Small Board", 3, 1)));

        var code = BalanceTool.Run(["--report-only", "--out", after, "--compare", before], new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        var report = File.ReadAllLines(Path.Combine(after, "report.md"));
        // The reported run's columns come first and the --compare run's follow, so swapping the
        // two folders would swap the halves of each row.
        Assert.Contains("| income | 1 | 0.2 | 0.2-0.2 | 1/1 | 0.9 | 0.9-0.9 | 1/1 |", report);
        Assert.Contains("| Small Board | 1.0 | 3 | 1 | 25.0 % | 1.0 | 2 | 2 | 50.0 % |", report);
        Assert.Contains("| lost share | 25.0 % | 50.0 % |", report);
    }

    [Fact]
    public void IncomePerBoardIsTheMeanEarnedOverTheMinutesThatEndedOnIt()
    {
        using var run = new TempFolder();
        WriteGame(run.Path, 1, Earning(1, 10, "Small Board"), Earning(2, 30, "Small Board"), Earning(3, 200, "Medium Board"));
        WriteGame(run.Path, 2, Earning(1, 20, "Small Board"), Earning(2, 100, "Medium Board"), Earning(3, 150, "Medium Board"));

        var code = BalanceTool.Run(["--report-only", "--out", run.Path], new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        var report = File.ReadAllLines(run.File("report.md"));
        // Small: (10 + 30 + 20) / 3; medium: (200 + 100 + 150) / 3.
        Assert.Contains("| Small Board | 20 |", report);
        // The minutes of all games are pooled before averaging. Averaging each game first would
        // give (200 + 125) / 2 = 162.5 here, so this row tells the two methods apart.
        Assert.Contains("| Medium Board | 150 |", report);
    }

    // Shipped: 10 served and 0 lost a minute; without the waiters' last level 9 and 1; without the registers'
    // last level the same, and a third minute of losses the shipped games did not play, which is not compared.
    [Fact]
    public void EachLastLevelIsComparedWithTheSameSeedsPlayedWithoutIt()
    {
        using var run = new TempFolder();
        foreach (var seed in new[] { 1, 2 })
        {
            WriteGame(run.Path, seed, Minute(1, 0, "Small Board", "[]", ("Small Board", 10, 0)), Minute(2, 0, "Small Board", "[]", ("Small Board", 10, 0)));
            // The report finds these games by folder: last-level, then without- and the table's
            // id, with the same seed numbers as the main run so that games can be paired.
            WriteGame(Path.Combine(run.Path, "last-level", "without-waiterTable"), seed,
                Minute(1, 0, "Small Board", "[]", ("Small Board", 9, 1)), Minute(2, 0, "Small Board", "[]", ("Small Board", 9, 1)));
            WriteGame(Path.Combine(run.Path, "last-level", "without-registerTable"), seed,
                Minute(1, 0, "Small Board", "[]", ("Small Board", 10, 0)), Minute(2, 0, "Small Board", "[]", ("Small Board", 10, 0)), Minute(3, 0, "Small Board", "[]", ("Small Board", 0, 9)));
        }

        var code = BalanceTool.Run(["--report-only", "--out", run.Path], new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        var report = File.ReadAllLines(run.File("report.md"));
        // Were the unmatched third minute counted, the run without the level would show 20 / 3 =
        // 6.67 served a minute and 9 / 29 = 31.0 % lost, and the level would seem to help.
        Assert.Contains("| registerTable | 2 | 2 | 10.00 | 10.00 | 0.0 % | 0.0 % | 0.0 % | 0.0 | does not help |", report);
        // The gain is relative to the run without the level, 10 / 9 - 1 = 11.1 %, while the loss
        // is compared in points: 1 of 10 lost against none gives +10.0.
        Assert.Contains("| waiterTable | 2 | 2 | 10.00 | 9.00 | +11.1 % | 0.0 % | 10.0 % | +10.0 | **helps** |", report);
    }

    // Income 20 a minute throughout; a goal offered at minute 1 and reached at 3 paying 30 (1.5 minutes of
    // income), the longest stretch from 3 to the end of the game at 30 in seed 1, closed by a goal at 28 in seed 2.
    [Fact]
    public void GoalsAreMeasuredAgainstTheIncomeOfTheMomentAndEachLongestStretchSaysWhatClosedIt()
    {
        using var run = new TempFolder();
        // Builds one minute's line for a seed. The goal times lie inside their minute, so 170 s
        // belongs to minute 3 and 1660 s to minute 28, and the report works from these seconds,
        // not from the minute numbers.
        string Line(int minute, int seed) => WithGoals(
            Earning(minute, 20, "Small Board"),
            minute == 1 ? """[{"id":"serve-a","time":40}]""" : "[]",
            (minute, seed) switch
            {
                (3, _) => """[{"id":"serve-a","time":170,"reward":30}]""",
                (28, 2) => """[{"id":"encore-1","time":1660,"reward":50}]""",
                _ => "[]",
            });
        foreach (var seed in new[] { 1, 2 })
        {
            WriteGame(run.Path, seed, Enumerable.Range(1, 30).Select(m => Line(m, seed)).ToArray());
        }

        var code = BalanceTool.Run(["--report-only", "--out", run.Path], new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        var report = File.ReadAllLines(run.File("report.md"));
        // Offered at 40 s (0.7 minutes) and reached at 170 s, the goal took 130 s, or 2.2 minutes;
        // its reward of 30 is 1.5 minutes of an income of 20.
        Assert.Contains("| serve-a | 0.7 | 2 | 2/2 | 2 | 2.2 | 1.5 | 1 2 |", report);
        Assert.Contains(report, l => l.StartsWith("1 of the 1 goals of the table offered are reached within 45 minutes of the offer by at least 2 of 2 seeds.", StringComparison.Ordinal));
        // With no later goal the stretch runs to the end of the game: 30 - 2.83 = 27.2 minutes,
        // and there is no reward to measure.
        Assert.Contains("| 1 | 0.0 | 0.0 | 27.2 | 2.8 | end | - |", report);
        // The goal at 1660 s closes this stretch: (1660 - 170) / 60 = 24.8 minutes, and its reward
        // of 50 is 2.5 minutes of income.
        Assert.Contains("| 2 | 0.0 | 0.0 | 24.8 | 2.8 | encore-1 | 2.5 |", report);
        // With two seeds the median is the mean of both stretches, (27.17 + 24.83) / 2 = 26.0.
        Assert.Contains("The median seed's longest stretch is 26.0 minutes (not under 25).", report);
    }

    // More served but more lost beyond the point of slack, or neither enough more served nor enough fewer lost: no help.
    [Theory]
    [InlineData(10.0, 0.00, 9.0, 0.00, true)]
    [InlineData(10.0, 0.10, 9.0, 0.08, false)]
    [InlineData(10.0, 0.085, 9.0, 0.08, true)]
    [InlineData(10.0, 0.05, 10.0, 0.07, true)]
    [InlineData(10.1, 0.05, 10.0, 0.06, false)]
    public void ALastLevelHelpsWhenItServesTwoPercentMoreOrLosesTwoPointsFewerAndNeverLosesAPointMore(double servedWith, double lostWith, double servedWithout, double lostWithout, bool helps) =>
        Assert.Equal(helps, new LastLevelRow("t", 1, 1, servedWith, lostWith, servedWithout, lostWithout).Helps);

    [Fact]
    public void TheLastLevelRunsTakeOneLevelOffEachCapacityTableAndLeaveTheRoadAlone()
    {
        using var run = new TempFolder();
        var upgrades = run.File("upgrades.json");
        File.WriteAllText(upgrades, """
            // tables
            { "assets": [
              { "id": "productionTable", "type": "U", "entries": [{ "price": 0 }, { "price": 5 }] },
              { "id": "incomeTable", "type": "U", "entries": [{ "price": 0 }, { "price": 5 }] },
              { "id": "waiterTable", "type": "U", "entries": [{ "price": 0 }, { "price": 5 }, { "price": 9 }] },
              { "id": "oneLevelTable", "type": "U", "entries": [{ "price": 0 }] }
            ] }
            """);

        var dirs = LastLevelRuns.Prepare(run.Path, upgrades);

        // Only waiterTable gets a folder: the production and income tables are left out although
        // they have a level to lose, and oneLevelTable has none beyond its first entry.
        Assert.Equal([Path.Combine(run.Path, "last-level", "without-waiterTable")], dirs);
        // The input holds a comment line, but this parser with its default options rejects
        // comments, so the prepared file must be written without them.
        var tables = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dirs[0], "upgrades.json"))).RootElement.GetProperty("assets")
            .EnumerateArray().ToDictionary(a => a.GetProperty("id").GetString()!, a => a.GetProperty("entries").GetArrayLength());
        Assert.Equal(new Dictionary<string, int> { ["productionTable"] = 2, ["incomeTable"] = 2, ["waiterTable"] = 2, ["oneLevelTable"] = 1 }, tables);
    }

    [Theory]
    [InlineData(new string[0], "--out DIR is needed")]
    [InlineData(new[] { "--out" }, "--out needs a value")]
    [InlineData(new[] { "--out", "x", "--seeds", "0" }, "--seeds needs a positive whole number")]
    [InlineData(new[] { "--out", "x", "--minutes", "ten" }, "--minutes needs a positive whole number")]
    [InlineData(new[] { "--out", "x", "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--out", "x", "--pace", "slow" }, "--pace needs human, casual or fast, not 'slow'")]
    public void BadCommandLinesAreOneLineAndExitCodeTwo(string[] args, string expected)
    {
        var errors = new StringWriter();

        var code = BalanceTool.Run(args, new StringWriter(), errors);

        Assert.Equal(2, code);
        Assert.StartsWith("Balance: " + expected, errors.ToString());
        // Empty pieces are dropped so that the newline ending the message does not count as a
        // second line.
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private static void WriteGame(string runDir, int seed, params string[] minutes)
    {
        // The path comes from TraceReader itself, so the tests follow any change to the folder or
        // file name.
        var folder = TraceReader.GameFolder(runDir, seed);
        Directory.CreateDirectory(folder);
        File.WriteAllLines(Path.Combine(folder, TraceReader.TraceFile), minutes);
    }

    /// <summary>
    /// Cuts the closing brace off a finished line, appends the two goal arrays and closes it again.
    /// Lines from Minute alone lack both fields, and the report has to accept those too.
    /// </summary>
    private static string WithGoals(string minute, string offered, string done) =>
        minute[..^1] + $$""","goalsOffered":{{offered}},"goalsDone":{{done}}}""";

    /// <summary>
    /// Minute writes earned as 0, and the replacement depends on that exact text, comma included;
    /// if Minute's format changes, the amount silently stays 0.
    /// </summary>
    private static string Earning(int minute, double earned, string board) =>
        Minute(minute, 0, board, "[]", (board, 1, 0)).Replace("\"earned\":0,", $"\"earned\":{earned},", StringComparison.Ordinal);

    /// <summary>
    /// The purchases are raw JSON, pasted in unchanged. Without boards the totals are 0 and the
    /// boards array is empty.
    /// </summary>
    private static string Minute(int minute, double cash, string board, string purchases, params (string Board, int Served, int Lost)[] boards)
    {
        // Totals are summed from the boards, so a line's own counts cannot disagree with its
        // per-board ones.
        var served = boards.Sum(b => b.Served);
        var lost = boards.Sum(b => b.Lost);
        var counts = string.Join(",", boards.Select(b => $$"""{"board":"{{b.Board}}","served":{{b.Served}},"lost":{{b.Lost}}}"""));
        // The levels stay 0 whatever was bought, so the level rows expected above can come only
        // from the purchases.
        return $$"""{"minute":{{minute}},"time":{{minute * 60}},"cash":{{cash}},"earned":0,"served":{{served}},"lost":{{lost}},"board":"{{board}}","levels":{"production":0,"income":0,"waiters":0,"registers":0},"purchases":{{purchases}},"boards":[{{counts}}]}""";
    }
}
