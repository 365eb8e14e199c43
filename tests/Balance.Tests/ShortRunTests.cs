namespace Balance.Tests;

/// <summary>
/// The tool end to end on a short run: two seeds of ten simulated minutes, each its own process of the
/// real game. The report and its four plots are written, and every seed buys its first upgrade within two minutes.
/// </summary>
public sealed class ShortRunTests
{
    [Fact]
    public void TwoSeedsOfTenMinutesWriteTheReportAndItsPlotsAndBuyEarly()
    {
        using var run = new TempFolder();
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = BalanceTool.Run(["--seeds", "2", "--minutes", "10", "--out", run.Path, "--scene", BusyScene(run.File("content"))], output, errors, progressOnOneLine: false);

        Assert.True(code == 0, $"exit {code}: {errors}\n{output}");
        Assert.Contains("games 2/2 done, 20/20 simulated minutes", output.ToString());
        var games = TraceReader.ReadRun(run.Path).Games;
        Assert.Equal([1, 2], games.Select(g => g.Seed));
        Assert.All(games, g => Assert.Equal(Enumerable.Range(1, 10), g.Minutes.Select(m => m.Minute)));
        foreach (var game in games)
        {
            var first = game.Purchases.Select(p => p.Minute).DefaultIfEmpty(double.PositiveInfinity).Min();
            Assert.True(first <= 2, $"seed {game.Seed} bought its first upgrade at minute {first:0.0}");
        }

        var report = File.ReadAllText(run.File("report.md"));
        Assert.Contains("| production | 1 |", report);
        Assert.Contains("| Small Board |", report);
        foreach (var plot in new[] { "cash.png", "purchases.png", "customers.png", "lost-share.png" })
        {
            Assert.Contains($"![{plot}]({plot})", report);
            var picture = Picture.Load(run.File(plot));
            Assert.Equal((1200, 700), (picture.Width, picture.Height));
            Assert.True(picture.DarkPixelsInTitle() > 100, $"{plot} has no title drawn: no font?");
        }

        Assert.True(Picture.Load(run.File("cash.png")).Count("#1F77B4") > 200, "the cash median line is not drawn");
        var customers = Picture.Load(run.File("customers.png"));
        Assert.True(customers.Count("#2CA02C") > 200, "the served line is not drawn");
        Assert.True(customers.Count("#D62728") > 200, "the lost line is not drawn");
    }

    /// <summary>The shipped content with a customer at every line every 2 to 5 seconds: ten minutes that
    /// lose some customers, so both lines of the customers' plot have something to draw.</summary>
    private static string BusyScene(string folder)
    {
        var content = Path.GetDirectoryName(Path.GetDirectoryName(typeof(ShortRunTests).Assembly.Location)!)!;
        for (var dir = new DirectoryInfo(content); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecove.slnx")))
            {
                content = Path.Combine(dir.FullName, "content");
                break;
            }
        }

        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(content, "*.json"))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }

        var scene = Path.Combine(folder, "restaurant.scene.json");
        var text = File.ReadAllText(scene);
        var busy = System.Text.RegularExpressions.Regex.Replace(text, "\"minSpawnDelay\": [0-9.]+, \"maxSpawnDelay\": [0-9.]+", "\"minSpawnDelay\": 2, \"maxSpawnDelay\": 5");
        Assert.NotEqual(text, busy);
        File.WriteAllText(scene, busy);
        return scene;
    }
}
