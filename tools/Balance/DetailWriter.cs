/*
 * Appends one run's detailed Markdown tables to a report that the caller is building. Write goes
 * through seeds, purchases, goals and stretches in that order, taking nearly all figures
 * ready-made from RunSummary; only the seed totals and the closing counts and medians are worked
 * out here. ReportWriter's Share and Number format the measured values, so the tables look alike.
 * Nothing is returned or saved: the text in the StringBuilder is the whole result.
 */
using System.Globalization;
using System.Text;

namespace Balance;

/// <summary>
/// The report's tables per seed, per purchase and per goal, for each run in turn: each seed's last board and
/// lost share, served and lost per minute around each purchase, each goal's seeds and minutes from offer to
/// done, and each seed's longest stretch without a purchase or a goal reached.
/// </summary>
internal static class DetailWriter
{
    public static void Write(StringBuilder text, RunSummary run)
    {
        var label = run.Run.Label;
        // The invariant culture keeps a decimal point in the numbers whatever the machine's
        // locale. The label in each heading tells the sections apart when two runs share a report.
        // The blank line at the end is needed for the table after it to be read as one.
        text.Append(CultureInfo.InvariantCulture, $"\n## Seeds ({label})\n\nEach game: minutes played, the board in use at its end, its lost share, its last purchase.\n\n");
        text.Append("| seed | minutes | last board | served | lost | lost share | last purchase, minute |\n|---:|---:|---|---:|---:|---:|---:|\n");
        foreach (var game in run.Run.Games)
        {
            var served = game.Minutes.Sum(static m => m.Served);
            var lost = game.Minutes.Sum(static m => m.Lost);
            // A game without purchases yields NaN here; without the default, Max would throw on
            // the empty sequence.
            var last = game.Purchases.Select(static p => p.Minute).DefaultIfEmpty(double.NaN).Max();
            // A game with no minutes shows "-" for its board, as there is no last minute to index.
            // A row needs as many cells as its header, here seven, so a new column means changing
            // the header, the alignment line and this row together.
            text.Append(CultureInfo.InvariantCulture, $"| {game.Seed} | {game.Minutes.Count} | {(game.Minutes.Count == 0 ? "-" : game.Minutes[^1].Board)} | {served} | {lost} | {ReportWriter.Share(lost, served + lost)} | {ReportWriter.Number(last, "0.0")} |\n");
        }

        text.Append(CultureInfo.InvariantCulture, $"\n## Purchases: the ten minutes before and after ({label})\n\n");
        text.Append(CultureInfo.InvariantCulture, $"Customers served and lost per minute in the {RunSummary.WindowMinutes} minutes before each purchase and the {RunSummary.WindowMinutes} after (the purchase's own minute on neither side), medians over the seeds with both sides played. ");
        text.Append(CultureInfo.InvariantCulture, $"*switch*: the board changed within those minutes in most seeds; **worse**: fewer served or more lost after, by more than {PurchaseWindowRow.Slack.ToString("0.0", CultureInfo.InvariantCulture)} a minute, with no board switch. MAX: the upgrade's last level.\n\n");
        text.Append("| upgrade | level | seeds | served before | served after | lost before | lost after | board |  |\n|---|---:|---:|---:|---:|---:|---:|---|---|\n");
        foreach (var row in run.Windows)
        {
            var level = row.Level.ToString(CultureInfo.InvariantCulture) + (row.Last ? " (MAX)" : "");
            // Three cases: no seed switched boards and the cell stays empty; the row is flagged as
            // a switch and reads, say, "*switch* (12)"; or some seeds switched without the flag,
            // as in "(2 switched)".
            var board = row.BoardSwitches == 0 ? "" : row.BoardSwitch ? $"*switch* ({row.BoardSwitches})" : $"({row.BoardSwitches} switched)";
            text.Append(CultureInfo.InvariantCulture, $"| {row.Upgrade} | {level} | {row.Seeds} | {ReportWriter.Number(row.ServedBefore, "0.0")} | {ReportWriter.Number(row.ServedAfter, "0.0")} | {ReportWriter.Number(row.LostBefore, "0.0")} | {ReportWriter.Number(row.LostAfter, "0.0")} | {board} | {(row.Worse ? "**worse**" : "")} |\n");
        }

        // Counts the same flag that prints **worse** in the rows, so the sentence and the table
        // agree.
        var worse = run.Windows.Count(static r => r.Worse);
        text.Append(CultureInfo.InvariantCulture, $"\n{worse} of {run.Windows.Count} purchases are followed by a worse ten minutes.\n");

        // A run without goals gets no goal section at all, neither heading nor closing sentence.
        if (run.Goals.Count > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"\n## Goals ({label})\n\nEach goal in the order it was first offered (median minute): the seeds that offered it, the seeds that reached it within {run.GoalWindow} minutes of the offer (and at all), the median minutes from offer to done over the seeds that reached it, and the reward in minutes of the income of the moment it was paid (what customers paid in the five minutes before, median).\n\n");
            text.Append(CultureInfo.InvariantCulture, $"| goal | offered, minute | offered in | reached within {run.GoalWindow} min | reached at all | median minutes to done | reward, minutes of income | seeds within {run.GoalWindow} min |\n|---|---:|---:|---:|---:|---:|---:|---|\n");
            foreach (var goal in run.Goals)
            {
                // The window count is shown against all games of the run, not against the seeds
                // that were offered the goal.
                text.Append(CultureInfo.InvariantCulture, $"| {goal.Id} | {ReportWriter.Number(goal.FirstOfferedMedian, "0.0")} | {goal.SeedsOffered} | {goal.SeedsReachedInWindow}/{run.Run.Games.Count} | {goal.SeedsReached} | {ReportWriter.Number(goal.MedianMinutesToDone, "0.0")} | {ReportWriter.Number(goal.RewardMinutes, "0.0")} | {string.Join(" ", goal.SeedsInWindow)} |\n");
            }

            // The closing sentence judges only goals marked FromTable; the others still have their
            // rows above.
            var table = run.Goals.Where(static g => g.FromTable).ToList();
            // Three quarters of the games, rounded up: 16 games need 12, and 10 games need 8 (7.5
            // rounded up).
            var needed = (int)Math.Ceiling(run.Run.Games.Count * 0.75);
            // A goal offered in too few seeds is missed as well: with 16 games, one offered in
            // only 10 cannot reach the 12 needed.
            var missed = table.Where(g => g.SeedsReachedInWindow < needed).Select(static g => g.Id).ToList();
            text.Append(CultureInfo.InvariantCulture, $"\n{table.Count - missed.Count} of the {table.Count} goals of the table offered are reached within {run.GoalWindow} minutes of the offer by at least {needed} of {run.Run.Games.Count} seeds");
            text.Append(missed.Count == 0 ? ".\n" : $"; not: {string.Join(", ", missed)}.\n");
        }

        text.Append(CultureInfo.InvariantCulture, $"\n## Stretches without a purchase or a goal reached ({label})\n\nThe longest per seed, up to its last purchase and up to the end of its game, with the minute it began; what closed the longest to the end (a goal, a purchase, or the end of the game), and a closing goal's reward in minutes of the income of the moment.\n\n");
        text.Append("| seed | longest before the last purchase | began | longest to the end | began | closed by | reward, minutes of income |\n|---:|---:|---:|---:|---:|---|---:|\n");
        foreach (var gap in run.Gaps)
        {
            text.Append(CultureInfo.InvariantCulture, $"| {gap.Seed} | {ReportWriter.Number(gap.LongestBeforeLast, "0.0")} | {ReportWriter.Number(gap.BeganBeforeLast, "0.0")} | {ReportWriter.Number(gap.LongestToEnd, "0.0")} | {ReportWriter.Number(gap.BeganToEnd, "0.0")} | {gap.ClosedBy} | {ReportWriter.Number(gap.ClosingRewardMinutes, "0.0")} |\n");
        }

        // Kept in a variable because the table's last row and the sentence below both use it.
        var median = Stats.Median(run.Gaps.Select(static g => g.LongestToEnd));
        // Each column's median is taken by itself, so the two figures may come from different
        // seeds. The empty cells keep the row at seven columns.
        text.Append(CultureInfo.InvariantCulture, $"| median | {ReportWriter.Number(Stats.Median(run.Gaps.Select(static g => g.LongestBeforeLast)), "0.0")} | | {ReportWriter.Number(median, "0.0")} | | | |\n");
        // The unrounded median is compared, and exactly 25 reads "not under".
        text.Append(CultureInfo.InvariantCulture, $"\nThe median seed's longest stretch is {ReportWriter.Number(median, "0.0")} minutes ({(median < 25 ? "under" : "not under")} 25).\n");
    }
}
