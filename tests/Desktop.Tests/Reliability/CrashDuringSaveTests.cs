using System.Diagnostics;
using Desktop.Tests.Support;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Desktop.Tests.Reliability;

/// <summary>
/// The game, headless with autoplay (every change of cash flushes the save), killed with SIGKILL at random
/// moments, again and again over one save folder so each run goes on from what the last one left. After
/// every kill the save must load whole: all six keys with their types, nothing moved aside as corrupt, the
/// first-run flag kept and no level lower than before.
/// </summary>
public sealed class CrashDuringSaveTests
{
    public const int Chains = 2;
    public const int KillsPerChain = 110;

    // Long enough that no run ends by itself before it is killed.
    private const string Frames = "100000000";

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private static readonly (string Key, StoredKind Kind)[] Keys =
    [
        (SaveID.ECONOMY_CASH, StoredKind.Float),
        (SaveID.FIRST_RUN, StoredKind.Bool),
        (SaveID.UPGRADE_PRODUCTION, StoredKind.Int),
        (SaveID.UPGRADE_INCOME, StoredKind.Int),
        (SaveID.UPGRADE_WAITER, StoredKind.Int),
        (SaveID.UPGRADE_REGISTERS, StoredKind.Int),
    ];

    [Fact]
    public void EveryKillLeavesASaveThatLoadsWhole()
    {
        // Independent chains side by side keep the wall time down; each is sequential in itself.
        var results = new ChainResult[Chains];
        Parallel.For(0, Chains, chain => results[chain] = RunChain(seed: 1000 + chain));

        foreach (var result in results)
        {
            Assert.True(result.Problem is null, result.Problem);
            Assert.Equal(KillsPerChain, result.Kills);
        }

        // The runs really played: they earned and bought, so the kills met a stream of flushes.
        Assert.All(results, r => Assert.True(r.Purchases > 0 && r.CashChanges > KillsPerChain / 4, $"{r.Purchases} levels bought, cash changed in {r.CashChanges} runs"));
        File.AppendAllText(
            Path.Combine(Path.GetTempPath(), "brindlecove-crash.txt"),
            $"{results.Sum(r => r.Kills)} kills in {Chains} chains; levels bought {string.Join(", ", results.Select(r => r.Purchases))}; runs whose cash changed {string.Join(", ", results.Select(r => r.CashChanges))}; kills that left a temporary file {results.Sum(r => r.TempLeft)}{Environment.NewLine}");
    }

    private sealed record ChainResult(int Kills, int Purchases, int CashChanges, int TempLeft, string? Problem);

    private static ChainResult RunChain(int seed)
    {
        using var folder = new TempFolder();
        var random = new Random(seed);

        // One whole run first: it quits cleanly, so the save holds every key before the first kill.
        var first = DesktopExecutable.Run(["--headless", "--autoplay", "--frames", "600", "--seed", $"{seed}", "--save-dir", folder.Path], NoDisplay);
        if (first.ExitCode != 0)
        {
            return new ChainResult(0, 0, 0, 0, $"the first run failed: {first}");
        }

        var previous = Read(folder.Path, out var problem);
        if (problem is not null)
        {
            return new ChainResult(0, 0, 0, 0, $"after the clean run: {problem}");
        }

        var startLevels = previous!.Levels;
        int kills = 0, cashChanges = 0, tempLeft = 0;
        for (var i = 0; i < KillsPerChain; i++)
        {
            var runSeed = random.Next();
            // The first cash line comes with the load; each later one is a change of cash, whose flush follows
            // at once. Killing a few milliseconds after one lands in or near that flush, however fast the machine.
            var changes = random.Next(1, 5);
            var delay = TimeSpan.FromMilliseconds(random.Next(0, 15));
            var output = KillRun(["--headless", "--autoplay", "--frames", Frames, "--seed", $"{runSeed}", "--save-dir", folder.Path], 1 + changes, delay);
            kills++;
            if (output.Contains("[error]", StringComparison.Ordinal))
            {
                return new ChainResult(kills, 0, cashChanges, tempLeft, $"kill {i}: the run logged an error:\n{output}");
            }

            if (Directory.GetFiles(folder.Path, SaveManager.SaveFileName + ".*.tmp").Length > 0)
            {
                tempLeft++;
            }

            var now = Read(folder.Path, out problem);
            if (problem is not null)
            {
                return new ChainResult(kills, 0, cashChanges, tempLeft, $"kill {i} after {delay.TotalMilliseconds} ms: {problem}");
            }

            for (var level = 0; level < now!.Levels.Length; level++)
            {
                if (now.Levels[level] < previous.Levels[level])
                {
                    return new ChainResult(kills, 0, cashChanges, tempLeft, $"kill {i}: level {level} went from {previous.Levels[level]} to {now.Levels[level]}");
                }
            }

            if (now.Cash != previous.Cash)
            {
                cashChanges++;
            }

            previous = now;
        }

        var bought = previous.Levels.Zip(startLevels, (a, b) => a - b).Sum();
        return new ChainResult(kills, bought, cashChanges, tempLeft, null);
    }

    private sealed record Saved(float Cash, int[] Levels);

    /// <summary>What the next run will load, or null with the problem.</summary>
    private static Saved? Read(string folder, out string? problem)
    {
        problem = null;
        var corrupt = Directory.GetFiles(folder, SaveManager.SaveFileName + ".corrupt-*");
        if (corrupt.Length > 0)
        {
            problem = $"a file was moved aside as corrupt: {corrupt[0]}";
            return null;
        }

        var store = new KeyValueStore(folder);
        var outcome = store.Load(SaveManager.SaveFileName);
        if (outcome != LoadOutcome.Loaded)
        {
            problem = $"the save did not load ({outcome}): {store.LastError}";
            return null;
        }

        var values = store.Values(SaveManager.SaveFileName);
        foreach (var (key, kind) in Keys)
        {
            if (!values.TryGetValue(key, out var value) || value.Kind != kind)
            {
                problem = $"key '{key}' is missing or not a {kind}";
                return null;
            }
        }

        if (!values[SaveID.FIRST_RUN].Bool)
        {
            problem = "the first-run flag went back to false";
            return null;
        }

        var cash = values[SaveID.ECONOMY_CASH].Float;
        if (!float.IsFinite(cash))
        {
            problem = $"cash {cash}";
            return null;
        }

        return new Saved(cash, [.. Keys.Skip(2).Select(k => values[k.Key].Int)]);
    }

    /// <summary>Starts the game, waits for its <paramref name="cashLines"/>-th "[Save] economy.cash" line (or
    /// ten seconds), waits <paramref name="delay"/> more, then kills it with SIGKILL. Returns what it wrote to
    /// its console.</summary>
    private static string KillRun(IEnumerable<string> args, int cashLines, TimeSpan delay)
    {
        var start = DesktopExecutable.StartInfo(args);

        foreach (var (name, value) in NoDisplay)
        {
            start.Environment.Remove(name);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        var output = new System.Text.StringBuilder();
        var reached = new ManualResetEventSlim();
        var seen = 0;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (output)
            {
                output.AppendLine(e.Data);
            }

            if (e.Data.Contains("[Save] economy.cash", StringComparison.Ordinal) && Interlocked.Increment(ref seen) == cashLines)
            {
                reached.Set();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (output)
                {
                    output.AppendLine("[stderr] " + e.Data);
                }
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // A run that earns slowly is killed where it is: a kill between flushes counts as well.
        reached.Wait(TimeSpan.FromSeconds(10));
        Thread.Sleep(delay);
        if (process.HasExited)
        {
            Assert.Fail($"the game ended by itself (exit {process.ExitCode}) before it was killed:\n{output}");
        }

        process.Kill(); // SIGKILL: no quit hook, no flush, no finally
        process.WaitForExit();
        lock (output)
        {
            return output.ToString();
        }
    }
}
