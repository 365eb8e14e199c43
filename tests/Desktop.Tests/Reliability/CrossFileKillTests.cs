using System.Globalization;
using Desktop.Tests.Support;
using Engine.Saving;
using Game.Common.Data.Saving;
using Game.Merging;
using Xunit.Abstractions;

namespace Desktop.Tests.Reliability;

/// <summary>
/// The game, headless with autoplay, killed with SIGKILL just after a goal is reached or a waiter takes a
/// food off the counter: moments when one change touches two files (the settings then the save, the kept
/// board then the save). Whatever the kill leaves on disk must be a state the writes could give in their
/// order: a reward in the save only with its goal done in the settings file, and the kept counter never
/// older than the save. Then the game starts again over the folder and plays on: no goal done on disk
/// is reached (and paid) a second time.
/// </summary>
public sealed class CrossFileKillTests(ITestOutputHelper output)
{
    public const int Kills = 12;

    private const string CashLine = "[Save] " + SaveID.ECONOMY_CASH + " ";
    private const string GoalLine = "Goal '";
    private const string CounterLine = "[Board] counter.";

    [Fact]
    public void AKillJustAfterAGoalIsReachedNeverLeavesItsRewardWithoutItsDoneMark()
    {
        var results = Run(seed => Kill(seed, GoalLine, nth: 1 + (seed % 6)));
        output.WriteLine($"{Kills} kills after a goal was reached, {results.Count(r => r.Problem is null)} held ({results.Count(r => r.Ahead)} with the disk ahead of the console): {results.Count(r => r.Between)} left the goal done without its reward (the reward lost), {results.Count(r => r.Paid)} after the reward reached the save, the rest before the goal's done mark did");
        Assert.All(results, r => Assert.True(r.Problem is null, r.Problem));
        AssertFewAhead(results);
    }

    [Fact]
    public void AKillJustAfterAFoodLeftTheCounterNeverBringsItBack()
    {
        var results = Run(seed => Kill(seed, CounterLine, nth: 2 + (seed % 7), leaving: true));
        output.WriteLine($"{Kills} kills after a food left the counter, {results.Count(r => r.Problem is null)} held ({results.Count(r => r.Ahead)} with the disk ahead of the console): in {results.Count(r => r.Between)} the kept counter was written without the food and its payment was not in the save yet");
        Assert.All(results, r => Assert.True(r.Problem is null, r.Problem));
        AssertFewAhead(results);
    }

    // The log is written on its own thread: a kill can come before the last lines reach the console while
    // the disk is already past them. Such a kill cannot be judged against the console; most must be.
    private static void AssertFewAhead(List<Outcome> results)
    {
        var ahead = results.Count(r => r.Ahead);
        Assert.True(ahead <= Kills / 4, $"{ahead} of {Kills} kills found the disk ahead of the console");
    }

    private static List<Outcome> Run(Func<int, Outcome> kill)
    {
        var results = new Outcome[Kills];
        Parallel.For(0, Kills, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => results[i] = kill(9100 + i));
        return results.ToList();
    }

    /// <param name="marker">The kind of line after whose <paramref name="nth"/> occurrence the kill comes.</param>
    /// <param name="leaving">Only counter lines that empty a place count (a food taken off it).</param>
    private static Outcome Kill(int seed, string marker, int nth, bool leaving = false)
    {
        using var folder = new TempFolder();
        var seen = 0;
        // The kill lands a few milliseconds after the moment: a write takes about that long to reach the
        // disk, so the kills fall before, between and after the two writes.
        var delay = seed * 5 % 7;
        using var run = new WatchedRun(
            ["--headless", "--autoplay", "--frames", "100000000", "--seed", $"{seed}", "--save-dir", folder.Path],
            line =>
            {
                if (line.Contains(marker, StringComparison.Ordinal) && (!leaving || line.TrimEnd().EndsWith(" -", StringComparison.Ordinal)) && ++seen == nth)
                {
                    Thread.Sleep(delay);
                    return true;
                }

                return false;
            });
        run.WaitForExit(TimeSpan.FromSeconds(90));
        if (!run.WasKilled)
        {
            return new Outcome($"seed {seed}: the run ended before line {nth} of '{marker}':\n{run.Output}");
        }

        var disk = Disk.Read(folder.Path, out var loads);
        if (disk is null)
        {
            return new Outcome($"seed {seed}: a file did not load after the kill ({loads}; in the folder: {string.Join(", ", Directory.EnumerateFileSystemEntries(folder.Path).Select(Path.GetFileName))})");
        }

        var log = run.Output.Split('\n');
        var at = LastCashLine(log, disk.Cash);
        if (at < 0)
        {
            // A cash the console has not shown yet is the save ahead of the console, not a cash made up.
            return Restart(seed, folder.Path, disk) ?? new Outcome(null, Ahead: true);
        }

        // Every goal whose reward was granted by the time of the save on disk is done on disk.
        var between = false;
        var paid = false;
        for (var i = 0; i < log.Length; i++)
        {
            if (Goal(log[i]) is not { } goal)
            {
                continue;
            }

            var reward = NextCashLine(log, i);
            var rewardOnDisk = reward >= 0 && reward <= at;
            var done = disk.Done.Contains(goal);
            if (rewardOnDisk && !done)
            {
                return new Outcome($"seed {seed}: the save holds the reward of '{goal}' but the settings file does not have it done: it would be paid again");
            }

            // Said of the goal reached last before the kill, the one it was aimed at.
            between = done && !rewardOnDisk;
            paid = rewardOnDisk;
        }

        // The kept counter is at least as new as the save: a food served since is not on it.
        var states = CounterStates(log, out var statesBefore);
        var newest = statesBefore(at);
        if (!states.Skip(newest).Any(s => s.SequenceEqual(disk.Counter)))
        {
            // Either older than the save, or a counter written after it whose line has not reached the console
            // yet (the autoplayer puts the same food on the same place again and again). The console cannot
            // tell the two apart; such kills are counted apart and must stay few.
            return Restart(seed, folder.Path, disk) ?? new Outcome(null, Ahead: true);
        }

        if (marker == CounterLine)
        {
            between = states[^1].SequenceEqual(disk.Counter);
        }

        return Restart(seed, folder.Path, disk) ?? new Outcome(null, between, paid);
    }

    /// <summary>A real restart over what the kill left: the game plays on, and no goal done on disk is reached again.</summary>
    private static Outcome? Restart(int seed, string folder, Disk disk)
    {
        using var again = new WatchedRun(["--headless", "--autoplay", "--frames", "6000", "--seed", $"{seed + 1}", "--save-dir", folder]);
        again.WaitForExit(TimeSpan.FromSeconds(90));
        if (again.ExitCode != 0)
        {
            return new Outcome($"seed {seed}: the restart failed:\n{again.Output}");
        }

        foreach (var line in again.Output.Split('\n'))
        {
            if (Goal(line) is { } goal && disk.Done.Contains(goal))
            {
                return new Outcome($"seed {seed}: '{goal}' was done on disk and was reached (and paid) again after the restart");
            }

            if (line.Contains("[error]", StringComparison.Ordinal))
            {
                return new Outcome($"seed {seed}: the restart said: {line}");
            }
        }

        return null;
    }

    private static string? Goal(string line)
    {
        var at = line.IndexOf("] " + GoalLine, StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }

        var start = at + 2 + GoalLine.Length;
        var end = line.IndexOf("' done: ", start, StringComparison.Ordinal);
        return end > start ? line[start..end] : null;
    }

    private static float? Cash(string line)
    {
        var at = line.IndexOf(CashLine, StringComparison.Ordinal);
        return at < 0 ? null : float.Parse(line[(at + CashLine.Length)..].Trim(), CultureInfo.InvariantCulture);
    }

    private static int LastCashLine(string[] log, float cash)
    {
        for (var i = log.Length - 1; i >= 0; i--)
        {
            if (Cash(log[i]) == cash)
            {
                return i;
            }
        }

        return -1;
    }

    private static int NextCashLine(string[] log, int from)
    {
        for (var i = from + 1; i < log.Length; i++)
        {
            if (Cash(log[i]) is not null)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The kept counter after each "[Board]" line, the empty counter first; <paramref name="before"/>
    /// gives the index of the state the game had at a log line.</summary>
    private static List<string[]> CounterStates(string[] log, out Func<int, int> before)
    {
        var states = new List<string[]> { new string[4] };
        states[0].AsSpan().Fill("");
        var lineOfState = new List<int> { -1 };
        for (var i = 0; i < log.Length; i++)
        {
            var at = log[i].IndexOf(CounterLine, StringComparison.Ordinal);
            if (at < 0)
            {
                continue;
            }

            var parts = log[i][(at + CounterLine.Length)..].Trim().Split(' ');
            var next = (string[])states[^1].Clone();
            next[int.Parse(parts[0], CultureInfo.InvariantCulture)] = parts[1] == "-" ? "" : parts[1];
            states.Add(next);
            lineOfState.Add(i);
        }

        before = line => lineOfState.FindLastIndex(l => l < line);
        return states;
    }

    private sealed record Outcome(string? Problem, bool Between = false, bool Paid = false, bool Ahead = false);

    /// <summary>The three files as the next start reads them.</summary>
    private sealed record Disk(float Cash, HashSet<string> Done, string[] Counter)
    {
        public static Disk? Read(string folder, out string loads)
        {
            var store = new KeyValueStore(folder);
            var save = store.Load(SaveManager.SaveFileName);
            var settings = store.Load(GameSettings.FileName);
            var board = store.Load(BoardKeeper.FileName);
            loads = $"save {save}, settings {settings}, board {board}: {store.LastError}";
            if (save != LoadOutcome.Loaded
                || settings is not (LoadOutcome.Loaded or LoadOutcome.Missing)
                || board is not (LoadOutcome.Loaded or LoadOutcome.Missing))
            {
                return null;
            }

            var done = store.Keys(GameSettings.FileName)
                .Where(k => k.EndsWith(".done", StringComparison.Ordinal) && store.GetBool(GameSettings.FileName, k, false))
                .Select(k => k["goal.".Length..^".done".Length])
                .ToHashSet();
            var counter = Enumerable.Range(0, 4).Select(i => store.GetString(BoardKeeper.FileName, $"counter.{i}", "")).ToArray();
            return new Disk(store.GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, float.NaN), done, counter);
        }
    }
}
