using System.Globalization;
using Desktop.Tests.Support;
using Engine.Saving;
using Game.Common.Data.Saving;
using Game.Upgrades;
using Xunit.Abstractions;

namespace Desktop.Tests.Reliability;

/// <summary>
/// The game, headless with autoplay and cash to spend, killed with SIGKILL the moment it logs the raised
/// level of a purchase. The save it leaves must be one the game was in between two steps: the state
/// before a purchase or after it, never the price taken without the level.
/// </summary>
public sealed class PurchaseKillTests(ITestOutputHelper output)
{
    public const int Kills = 20;

    private static readonly string[] Levels =
        [SaveID.UPGRADE_PRODUCTION, SaveID.UPGRADE_INCOME, SaveID.UPGRADE_WAITER, SaveID.UPGRADE_REGISTERS];

    [Fact]
    public void AKillInTheMiddleOfAPurchaseLeavesTheStateBeforeItOrAfterIt()
    {
        var results = new (bool Before, bool Ahead, string? Problem)[Kills];
        Parallel.For(0, Kills, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => results[i] = KillDuringPurchase(seed: 7000 + i, purchase: 1 + (i % 3)));

        Assert.All(results, r => Assert.True(r.Problem is null, r.Problem));
        // The log is written on its own thread: a kill can come before the last lines reach the console,
        // with the disk already past them. Such a kill cannot be judged against the console; most must be.
        var ahead = results.Count(r => r.Ahead);
        Assert.True(ahead <= Kills / 4, $"{ahead} of {Kills} saves were ahead of the console when killed");
        // Kills that landed before the purchase reached the disk; the rest came after its flush.
        output.WriteLine($"{Kills - ahead} of {Kills} kills judged and held ({ahead} ahead of the console); {results.Count(r => r.Before)} left the state before the purchase");
    }

    private static (bool Before, bool Ahead, string? Problem) KillDuringPurchase(int seed, int purchase)
    {
        using var folder = new TempFolder();
        var start = new KeyValueStore(folder.Path);
        start.SetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, 1_000_000f);
        start.SetBool(SaveManager.SaveFileName, SaveID.FIRST_RUN, true);
        foreach (var key in Levels)
        {
            start.SetInt(SaveManager.SaveFileName, key, 0);
        }

        Assert.True(start.TryWrite(SaveManager.SaveFileName));

        var playing = false;
        var bought = 0;
        using var run = new WatchedRun(
            ["--headless", "--autoplay", "--frames", "100000000", "--seed", $"{seed}", "--save-dir", folder.Path],
            line =>
            {
                playing |= line.Contains("Autoplay: the game plays itself", StringComparison.Ordinal);
                return playing && line.Contains("[Save] common.upgrade.", StringComparison.Ordinal) && ++bought == purchase;
            });
        run.WaitForExit(TimeSpan.FromSeconds(60));
        if (!run.WasKilled)
        {
            return (false, false, $"seed {seed}: the run ended before purchase {purchase}:\n{run.Output}");
        }

        var disk = Read(folder.Path);
        var (allowed, midPurchase) = States(run.Output);
        if (disk is null)
        {
            return (false, false, $"seed {seed}: the save did not load after the kill");
        }

        if (midPurchase.Contains(disk))
        {
            return (false, false, $"seed {seed}: the save holds the price of a purchase without its level: {disk}");
        }

        if (!allowed.Contains(disk))
        {
            // Past every state the console shows (no level lower than the last shown) is ahead of it, not wrong.
            return IsAhead(disk, allowed[^1])
                ? (false, true, null)
                : (false, false, $"seed {seed}: the save holds {disk}, a state the game was never in:\n{run.Output}");
        }

        return (!allowed[^1].Equals(disk), false, null);
    }

    private static bool IsAhead(string disk, string lastShown)
    {
        var levels = disk.Split(' ')[1].Split(',').Select(int.Parse).ToArray();
        var shown = lastShown.Split(' ')[1].Split(',').Select(int.Parse).ToArray();
        return levels.Zip(shown).All(p => p.First >= p.Second);
    }

    /// <summary>The cash and the four levels in the file, as one text to compare.</summary>
    private static string? Read(string folder)
    {
        var store = new KeyValueStore(folder);
        if (store.Load(SaveManager.SaveFileName) != LoadOutcome.Loaded)
        {
            return null;
        }

        var cash = store.GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, float.NaN);
        return State(cash, Levels.Select(k => store.GetInt(SaveManager.SaveFileName, k, -1)));
    }

    private static string State(float cash, IEnumerable<int> levels) =>
        cash.ToString(CultureInfo.InvariantCulture) + " " + string.Join(",", levels);

    /// <summary>Every state the game's memory went through, replayed from its "[Save]" lines: those a flush may
    /// write, and those in the middle of a purchase (just after cash went down, before the level rose). The
    /// kitchen helper's level is kept in the settings file and said ("[Settings] helper.level") before its
    /// price is taken: the cash that goes down after it is a purchase done, not one half made.</summary>
    private static (List<string> Allowed, HashSet<string> MidPurchase) States(string console)
    {
        var cash = 1_000_000f;
        var levels = new int[Levels.Length];
        var allowed = new List<string> { State(cash, levels) };
        var mid = new HashSet<string>();
        var helperBought = false;
        foreach (var line in console.Split('\n'))
        {
            if (line.Contains("[Settings] " + HelperUpgrade.LEVEL_KEY + " ", StringComparison.Ordinal))
            {
                helperBought = true;
                continue;
            }

            var at = line.IndexOf("[Save] ", StringComparison.Ordinal);
            if (at < 0)
            {
                continue;
            }

            var parts = line[(at + 7)..].Trim().Split(' ');
            if (parts[0] == SaveID.ECONOMY_CASH)
            {
                var now = float.Parse(parts[1], CultureInfo.InvariantCulture);
                var down = now < cash && !helperBought;
                helperBought &= !(now < cash);
                cash = now;
                (down ? mid : null)?.Add(State(cash, levels));
                if (down)
                {
                    continue;
                }
            }
            else if (Array.IndexOf(Levels, parts[0]) is var level and >= 0)
            {
                levels[level] = int.Parse(parts[1], CultureInfo.InvariantCulture);
            }

            allowed.Add(State(cash, levels));
        }

        mid.ExceptWith(allowed);
        return (allowed, mid);
    }
}
