/*
 * Turns one or two run summaries into four PNG charts: cash, purchases, customers and lost share.
 * WriteAll is the way in: it registers the font first, since each plot takes the default font when
 * it is created, then builds and saves the charts one after another. Each chart method returns a
 * finished Plot and leaves the saving to WriteAll. The main run comes first wherever runs are
 * listed, and the colours and line patterns rely on that order. Boards get their colour from their
 * place in the list made by BoardNames, so a board looks the same for both runs.
 */
using ScottPlot;

namespace Balance;

/// <summary>
/// The report's plots as PNG files, drawn with ScottPlot (through SkiaSharp) in the DejaVu Sans font, which
/// is read from its file so that no font configuration of the machine is needed. A second run, when
/// compared, is drawn beside the first in its own colour.
/// </summary>
internal static class PlotWriter
{
    /// <summary>
    /// These names are also the keys by which the report finds each plot's caption, so file, link
    /// and caption change together.
    /// </summary>
    public const string CashPlot = "cash.png";
    public const string PurchasesPlot = "purchases.png";
    public const string CustomersPlot = "customers.png";
    public const string LostSharePlot = "lost-share.png";

    private const string FontName = "DejaVu Sans";
    private const string FontFolder = "/usr/share/fonts/truetype/dejavu";
    /// <summary>
    /// Width and height of each image in pixels.
    /// </summary>
    private const int Width = 1200;
    private const int Height = 700;

    /// <summary>
    /// Indexed by a run's place in Runs: the main run takes the first colour, the compared run the
    /// second. There is no wrap-around, so a third run would need a third colour.
    /// </summary>
    private static readonly Color[] RunColors = [Color.FromHex("#1F77B4"), Color.FromHex("#D62728")];
    /// <summary>
    /// Taken in turn by the upgrade's place in the sorted list; a sixth upgrade starts again at the
    /// first colour.
    /// </summary>
    private static readonly Color[] UpgradeColors = [Color.FromHex("#1F77B4"), Color.FromHex("#2CA02C"), Color.FromHex("#FF7F0E"), Color.FromHex("#9467BD"), Color.FromHex("#8C564B")];
    private static readonly Color[] BoardColors = [Color.FromHex("#FFE08A"), Color.FromHex("#A8D8F0"), Color.FromHex("#C7E9B4"), Color.FromHex("#F4B6C2"), Color.FromHex("#D9C8F0"), Color.FromHex("#F0D0A8")];
    /// <summary>
    /// Set once the font step has gone through, so the files are registered once per process. When
    /// that step throws, it stays false and the next call tries again.
    /// </summary>
    private static bool _fontAdded;

    /// <summary>Writes the four plots into <paramref name="dir"/>; returns their file names.</summary>
    public static IReadOnlyList<string> WriteAll(string dir, RunSummary run, RunSummary? other)
    {
        // Has to come before the first plot is built, as NewPlot reads Fonts.Default.
        AddFont();
        Cash(run, other).SavePng(Path.Combine(dir, CashPlot), Width, Height);
        Purchases(run, other).SavePng(Path.Combine(dir, PurchasesPlot), Width, Height);
        Customers(run, other).SavePng(Path.Combine(dir, CustomersPlot), Width, Height);
        LostShare(run, other).SavePng(Path.Combine(dir, LostSharePlot), Width, Height);
        return [CashPlot, PurchasesPlot, CustomersPlot, LostSharePlot];
    }

    private static void AddFont()
    {
        if (_fontAdded)
        {
            return;
        }

        var regular = Path.Combine(FontFolder, "DejaVuSans.ttf");
        var bold = Path.Combine(FontFolder, "DejaVuSans-Bold.ttf");
        // Both faces are needed, as the MAX marks are drawn bold. On systems other than Linux a
        // missing file is accepted and ScottPlot's own default font stays in use.
        if (File.Exists(regular) && File.Exists(bold))
        {
            Fonts.AddFontFile(FontName, regular, bold: false, italic: false);
            Fonts.AddFontFile(FontName, bold, bold: true, italic: false);
            Fonts.Default = FontName;
        }
        else if (OperatingSystem.IsLinux())
        {
            // SkiaSharp's dependency-free Linux build cannot ask the system for fonts: without this file the plots have no text.
            throw new FileNotFoundException($"The plots need the DejaVu Sans font ({regular}); install the Debian package fonts-dejavu-core");
        }

        _fontAdded = true;
    }

    /// <summary>
    /// Common start of the four charts: the font is set here, so a plot made without this method
    /// would miss it.
    /// </summary>
    private static Plot NewPlot(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Font.Set(Fonts.Default);
        plot.Title(title);
        plot.XLabel(x);
        plot.YLabel(y);
        return plot;
    }

    private static Plot Cash(RunSummary run, RunSummary? other)
    {
        // A log scale: the first hour's tens and hundreds stay readable beside the last hours' hundreds of thousands.
        var plot = NewPlot("Cash over time (median, 10-90 % of seeds shaded; log scale)", "simulated minute", "cash ($)");
        var i = 0;
        foreach (var summary in Runs(run, other))
        {
            // The index moves on before the empty check, so a compared run keeps its own colour
            // even when the main run has no minutes to draw.
            var color = RunColors[i++];
            if (summary.Minute.Length == 0)
            {
                continue;
            }

            // ScottPlot gets the logarithms themselves, so the axis runs in powers of ten: cash of
            // 1000 is drawn at height 3.
            var band = plot.Add.FillY(summary.Minute, Log(summary.CashLow), Log(summary.CashHigh));
            band.FillColor = color.WithAlpha(0.2);
            band.LineWidth = 0;
            band.LegendText = $"{summary.Run.Label}: 10-90 %";
            var median = plot.Add.ScatterLine(summary.Minute, Log(summary.CashMedian));
            median.Color = color;
            median.LineWidth = 2;
            median.LegendText = $"{summary.Run.Label}: median of {summary.Run.Games.Count} seeds";
        }

        // Undoes the logarithm for the labels: a tick at 3 reads "$1,000". Only whole exponents
        // get a labelled tick; the minor ticks between them are spaced logarithmically.
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = static y => "$" + Math.Pow(10, y).ToString("N0", System.Globalization.CultureInfo.InvariantCulture),
        };
        plot.Axes.Margins(bottom: 0);
        plot.ShowLegend(Edge.Right);
        return plot;
    }

    // Cash below a dollar is drawn at a dollar: the log of nothing is not a number.
    private static double[] Log(double[] values) => values.Select(static v => Math.Log10(Math.Max(1, v))).ToArray();

    private static Plot Purchases(RunSummary run, RunSummary? other)
    {
        var plot = NewPlot("Purchases per upgrade: level reached and the minute bought (dots: seeds, line: median)", "simulated minute", "level reached");
        // Takes the upgrades of both runs, so one bought only in the compared run is still drawn.
        // Sorting by rank settles the colour and the offset of each.
        var upgrades = run.Levels.Select(static r => r.Upgrade).Concat(other?.Levels.Select(static r => r.Upgrade) ?? [])
            .Distinct(StringComparer.Ordinal).OrderBy(RunSummary.UpgradeRank).ToList();
        var maxMarks = new List<(double Minute, double Level)>();
        // At least one, so the closeness test for the MAX marks keeps a width above zero even for
        // a run without minutes.
        var span = Math.Max(1, run.Run.Minutes);
        for (var u = 0; u < upgrades.Count; u++)
        {
            var upgrade = upgrades[u];
            var color = UpgradeColors[u % UpgradeColors.Length];
            // Each upgrade's dots sit a little apart so that equal levels of different upgrades stay visible.
            var offset = (u - ((upgrades.Count - 1) / 2.0)) * 0.08;
            // The dots are single purchases from each game, while the line below uses the medians
            // already worked out in the summary.
            var bought = run.Run.Games.SelectMany(static g => g.Purchases).Where(p => p.Upgrade == upgrade).ToList();
            var dots = plot.Add.ScatterPoints(bought.Select(static p => p.Minute).ToArray(), bought.Select(p => p.Level + offset).ToArray());
            dots.Color = color.WithAlpha(0.35);
            dots.MarkerSize = 6;
            var rows = run.Levels.Where(r => r.Upgrade == upgrade).ToList();
            var median = plot.Add.Scatter(rows.Select(static r => r.MedianMinute).ToArray(), rows.Select(r => r.Level + offset).ToArray());
            median.Color = color;
            median.LineWidth = 2;
            median.MarkerSize = 7;
            // A level holds until the next one is bought, so the line runs flat and then steps up;
            // a slanted line would suggest levels in between.
            median.ConnectStyle = ConnectStyle.StepHorizontal;
            median.LegendText = LegendName(upgrade);
            // The last level: the button shows MAX from then on.
            foreach (var last in rows.Where(r => IsLast(run, upgrade, r.Level)))
            {
                // Anchored at its lower centre, so the text stands above the point of the last
                // level.
                var max = plot.Add.Text("MAX", last.MedianMinute, last.Level + offset);
                max.LabelFontColor = color;
                max.LabelBold = true;
                max.LabelFontSize = 14;
                max.LabelAlignment = Alignment.LowerCenter;
                // Tables that end early end together (waiters, registers): their marks stack instead of overlapping.
                var near = maxMarks.Count(m => Math.Abs(m.Minute - last.MedianMinute) < span * 0.04 && Math.Abs(m.Level - last.Level) < 1);
                // Negative offsets move up: the first mark sits 6 pixels above its point, a second
                // one close by 24, a third 42.
                max.OffsetY = -6 - (18 * near);
                maxMarks.Add((last.MedianMinute, last.Level));
            }
            // The compared run adds only its median lines, with the same colour and offset as the
            // main run's; the dashes and open circles tell them apart.
            if (other is not null)
            {
                var otherRows = other.Levels.Where(r => r.Upgrade == upgrade).ToList();
                var otherMedian = plot.Add.Scatter(otherRows.Select(static r => r.MedianMinute).ToArray(), otherRows.Select(r => r.Level + offset).ToArray());
                otherMedian.Color = color;
                otherMedian.LineWidth = 2;
                otherMedian.LinePattern = LinePattern.Dashed;
                otherMedian.MarkerShape = MarkerShape.OpenCircle;
                otherMedian.ConnectStyle = ConnectStyle.StepHorizontal;
                otherMedian.LegendText = $"{LegendName(upgrade)} ({other.Run.Label}, dashed)";
            }
        }

        plot.Axes.Margins(left: 0.02);
        // Levels are whole numbers, so there is one tick per level.
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.ShowLegend(Edge.Right);
        return plot;
    }

    // As the buttons call them: the trace's "production" is the kitchen, "helper" the kitchen helper.
    private static string LegendName(string upgrade) => upgrade switch
    {
        "production" => "kitchen",
        "helper" => "kitchen helper",
        _ => upgrade,
    };

    private static Plot Customers(RunSummary run, RunSummary? other)
    {
        var plot = NewPlot(
            other is null
                ? "Customers per minute (mean over seeds); shading: the board most seeds were using"
                : $"Customers per minute (mean over seeds); shading: {run.Run.Label}'s board, grey lines: {other.Run.Label}'s board changes",
            "simulated minute",
            "customers per minute");
        // Built from both runs, so that a board's index, and with it its colour, matches the one
        // in the lost share chart.
        var boards = BoardNames(run, other);
        // One span per stretch of minutes with the same board; the legend names each board once.
        var named = new HashSet<string>(StringComparer.Ordinal);
        // Index of the first minute in the current stretch; index 0 stands for minute 1.
        var start = 0;
        // Runs one step past the last index, so the final stretch is closed by the same code as
        // the others. With no minutes the loop does not run at all.
        for (var m = 1; m <= run.BoardByMinute.Length; m++)
        {
            if (m < run.BoardByMinute.Length && run.BoardByMinute[m] == run.BoardByMinute[start])
            {
                continue;
            }

            var board = run.BoardByMinute[start];
            // Half a minute is added on both sides so a span covers its minutes fully: indexes 0
            // to 4 (start 0, m 5) give 0.5 to 5.5, which is minutes 1 to 5.
            var span = plot.Add.HorizontalSpan(start + 0.5, m + 0.5);
            // The board has to be among the names collected from the runs' Boards, as its place
            // there picks the colour.
            span.FillColor = BoardColors[boards.IndexOf(board) % BoardColors.Length].WithAlpha(0.6);
            span.LineWidth = 0;
            if (named.Add(board))
            {
                span.LegendText = board;
            }

            start = m;
        }

        if (other is not null)
        {
            var first = true;
            for (var m = 1; m < other.BoardByMinute.Length; m++)
            {
                if (other.BoardByMinute[m] == other.BoardByMinute[m - 1])
                {
                    continue;
                }

                // Index m - 1 is minute m and index m is minute m + 1, so the line falls halfway
                // between the two.
                var change = plot.Add.VerticalLine(m + 0.5);
                change.Color = Color.FromHex("#555555");
                change.LinePattern = LinePattern.Dashed;
                change.LineWidth = 2;
                // Only the first change carries the text, or the legend would repeat it for each
                // line.
                change.LegendText = first ? $"{other.Run.Label}: board changes" : "";
                first = false;
            }
        }

        var i = 0;
        foreach (var summary in Runs(run, other))
        {
            // Colour already tells served from lost, so the pattern is what tells the runs apart:
            // solid for the main run, dashed for the other.
            var pattern = i == 0 ? LinePattern.Solid : LinePattern.Dashed;
            var suffix = other is null ? "" : $" ({summary.Run.Label})";
            i++;
            var served = plot.Add.ScatterLine(summary.Minute, summary.ServedMean);
            served.Color = Color.FromHex("#2CA02C");
            served.LineWidth = 2;
            served.LinePattern = pattern;
            served.LegendText = "served" + suffix;
            var lost = plot.Add.ScatterLine(summary.Minute, summary.LostMean);
            lost.Color = Color.FromHex("#D62728");
            lost.LineWidth = 2;
            lost.LinePattern = pattern;
            lost.LegendText = "lost (left angry)" + suffix;
        }

        // Without side margins the shading reaches the edges of the chart.
        plot.Axes.Margins(bottom: 0, left: 0, right: 0);
        plot.ShowLegend(Edge.Right);
        return plot;
    }

    private static Plot LostShare(RunSummary run, RunSummary? other)
    {
        var plot = NewPlot("Share of customers lost per board (all seeds; lost/all customers on the bars)", "", "lost share (%)");
        var boards = BoardNames(run, other);
        var runs = Runs(run, other).ToList();
        var bars = new List<Bar>();
        // The bars of one board share 0.8 of the unit between two ticks, which leaves a gap before
        // the next board.
        var width = 0.8 / runs.Count;
        for (var b = 0; b < boards.Count; b++)
        {
            for (var r = 0; r < runs.Count; r++)
            {
                var row = runs[r].Boards.FirstOrDefault(x => x.Board == boards[b]);
                // A board this run did not use, or one with no share to show, gets no bar; its
                // place stays empty so the other run's bar does not move.
                if (row is null || double.IsNaN(row.LostShare))
                {
                    continue;
                }

                // Bars are centred around the board's tick. With two runs the width is 0.4, so
                // board 2 has bars at 1.8 and 2.2; a single run gives 0.8 and a bar at exactly 2.
                // A single run is coloured by board, two are coloured by run.
                bars.Add(new Bar
                {
                    Position = b - 0.4 + (width * (r + 0.5)),
                    Value = row.LostShare * 100,
                    Size = width * 0.9,
                    FillColor = runs.Count == 1 ? BoardColors[b % BoardColors.Length].WithAlpha(1.0) : RunColors[r],
                    Label = $"{row.LostShare * 100:0.0} % ({row.Lost}/{row.Served + row.Lost})",
                });
            }
        }

        var plotted = plot.Add.Bars(bars);
        plotted.ValueLabelStyle.FontSize = runs.Count == 1 ? 16 : 12;
        plot.Axes.Bottom.SetTicks(Enumerable.Range(0, boards.Count).Select(static b => (double)b).ToArray(), boards.ToArray());
        plot.Axes.Bottom.TickLabelStyle.FontSize = 18;
        plot.Axes.Margins(bottom: 0);
        // Leaves a fifth of headroom for the labels on the bars: a tallest bar of 30 % gives an
        // axis up to 36. The axis goes to at least 10 %, also when there are no bars.
        plot.Axes.SetLimitsY(0, Math.Max(10, bars.Select(static x => x.Value).DefaultIfEmpty(0).Max() * 1.2));
        if (other is not null)
        {
            // All bars are added as one group, so the legend entries for the runs are made by
            // hand.
            for (var r = 0; r < runs.Count; r++)
            {
                plot.Legend.ManualItems.Add(new LegendItem { LabelText = runs[r].Run.Label, FillColor = RunColors[r] });
            }

            plot.ShowLegend(Edge.Right);
        }

        return plot;
    }

    /// <summary>
    /// One seed whose purchase is flagged as the last is enough, because a single game's flag marks
    /// the level for the whole run.
    /// </summary>
    private static bool IsLast(RunSummary run, string upgrade, int level) =>
        run.Run.Games.Any(g => g.Purchases.Any(p => p.Last && p.Upgrade == upgrade && p.Level == level));

    /// <summary>
    /// The order matters to callers: they take colours and patterns by position, main run first.
    /// </summary>
    private static IEnumerable<RunSummary> Runs(RunSummary run, RunSummary? other) => other is null ? [run] : [run, other];

    /// <summary>
    /// Boards keep the main run's order, followed by those only the compared run has. Callers use
    /// the position as colour index and as place on the axis.
    /// </summary>
    private static List<string> BoardNames(RunSummary run, RunSummary? other) =>
        run.Boards.Select(static b => b.Board).Concat(other?.Boards.Select(static b => b.Board) ?? []).Distinct(StringComparer.Ordinal).ToList();
}
