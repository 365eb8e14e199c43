/*
 * Runs the executable with --headless in a child process and judges it by what it leaves behind:
 * exit code, console text, log, save file and trace. Each test has its own temporary save folder,
 * which also holds the input files some tests write first. Simulated time follows from the frame
 * count at 60 frames a second, so the expected times and trace lines are exact however long the
 * run takes.
 */
using Desktop.Hosting.Launch;
using Desktop.Tests.Support;
namespace Desktop.Tests.Hosting.Launch;

/// <summary>The executable without a window: --headless needs no display and steps fixed frames.</summary>
public sealed class HeadlessRunTests
{
    /// <summary>
    /// Null stands for a variable that is not set, so a display on the machine that runs the tests
    /// cannot help a run along.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void StepsTheAskedFramesAtSixtyPerSimulatedSecondWithoutADisplay()
    {
        using var save = new TempFolder();

        var result = DesktopExecutable.Run(["--headless", "--frames", "150", "--save-dir", save.Path], NoDisplay);

        Assert.True(result.ExitCode == 0, result.ToString());
        var log = File.ReadAllLines(save.File(GameHost.LogFileName));
        // 150 frames at 60 a second make 2.5 s.
        Assert.Contains("[info] Headless run: 150 frames, 2.5 s simulated", log);
        Assert.Contains("[info] Quit", log);
        Assert.DoesNotContain(log, line => line.StartsWith("[error]", StringComparison.Ordinal));
    }

    [Fact]
    public void WithAutoplayTheRestaurantPlaysItselfAndTheRunEndsWithItsSummaryAndASave()
    {
        using var save = new TempFolder();

        var result = DesktopExecutable.Run(["--headless", "--autoplay", "--frames", "3600", "--seed", "7", "--save-dir", save.Path], NoDisplay);

        Assert.True(result.ExitCode == 0, result.ToString());
        var log = File.ReadAllLines(save.File(GameHost.LogFileName));
        // 3600 / 60 gives 60.0 s; the match stops before the amount of cash, which this test
        // leaves open.
        Assert.Contains(log, line => line.StartsWith("[info] Summary: 60.0 s simulated, cash ", StringComparison.Ordinal));
        Assert.DoesNotContain(log, line => line.StartsWith("[error]", StringComparison.Ordinal));
        Assert.True(File.Exists(save.File("brindlecove.json")), "the quit flush wrote no save file");
    }

    [Fact]
    public void TheTraceHasALinePerSimulatedMinuteAndBuysAtThePricesOfTheUpgradesFileGiven()
    {
        using var save = new TempFolder();
        // Tables of the test's own: the kitchen's one level costs 7, nothing else can be bought.
        File.WriteAllText(save.File("cheap.json"), """
            { "assets": [
              { "id": "productionTable", "type": "Game.Upgrades.UpgradeData", "entries": [ { "price": 0, "value": 3 }, { "price": 7, "value": 2.5 } ] },
              { "id": "incomeTable", "type": "Game.Upgrades.UpgradeData", "entries": [ { "price": 0, "value": 1 } ] },
              { "id": "waiterTable", "type": "Game.Upgrades.UpgradeData", "entries": [ { "price": 0, "value": 1 } ] },
              { "id": "registerTable", "type": "Game.Upgrades.UpgradeData", "entries": [ { "price": 0, "value": 1 } ] },
              { "id": "helperTable", "type": "Game.Upgrades.UpgradeData", "entries": [ { "price": 0, "value": 0 } ] }
            ] }
            """);
        var trace = save.File("trace.jsonl");

        // 7200 frames are 120 simulated seconds, hence the two trace lines, minutes 1 and 2,
        // expected below.
        var result = DesktopExecutable.Run(
            ["--headless", "--autoplay", "--frames", "7200", "--seed", "3", "--save-dir", save.Path, "--trace", trace, "--upgrades", save.File("cheap.json")], NoDisplay);

        Assert.True(result.ExitCode == 0, result.ToString());
        var minutes = File.ReadAllLines(trace).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal([1, 2], minutes.Select(m => m.GetProperty("minute").GetInt32()));
        // Purchases are listed under the minute they fall in, so both minutes are joined before
        // counting.
        var purchases = minutes.SelectMany(m => m.GetProperty("purchases").EnumerateArray()).ToList();
        var kitchen = purchases.First(p => p.GetProperty("upgrade").GetString() == "production");
        // Level 1 is the second entry of productionTable, price 7; the first entry, price 0, needs
        // no purchase.
        Assert.Equal((1, 7.0), (kitchen.GetProperty("level").GetInt32(), kitchen.GetProperty("price").GetDouble()));
        Assert.Single(purchases);
        Assert.True(minutes.Sum(m => m.GetProperty("served").GetInt32()) > 0, "nobody was served in two minutes");
        Assert.Equal("Small Board", minutes[0].GetProperty("board").GetString());
    }

    [Theory]
    [InlineData(null, "Scene file not found: ")]
    [InlineData("""{ "objects": [ { "name": "Crate", "components": [ { "type": "Nope" } ] } ] }""", ".scene.json:1: object 'Crate'")]
    [InlineData("""{ "objects": [ """, ".scene.json")]
    public void ASceneFileThatCannotBeLoadedIsOneLineAndExitCodeOne(string? content, string expected)
    {
        using var save = new TempFolder();
        var file = save.File("broken.scene.json");
        if (content is not null)
        {
            File.WriteAllText(file, content);
        }

        var result = DesktopExecutable.Run(["--headless", "--frames", "1", "--scene", file, "--save-dir", save.Path], NoDisplay);

        Assert.True(result.ExitCode == 1, result.ToString());
        var line = Assert.Single(result.ErrorLines);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        // Stack trace lines of .NET begin with this text, so an exception printed whole would be
        // caught here.
        Assert.DoesNotContain("   at ", result.Errors + result.Output, StringComparison.Ordinal);
        Assert.Contains(File.ReadAllLines(save.File(GameHost.LogFileName)), l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal));
    }
}
