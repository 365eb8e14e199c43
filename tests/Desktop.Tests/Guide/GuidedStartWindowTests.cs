using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Hosting.Launch;
using Desktop.Tests.Support;

namespace Desktop.Tests.Guide;

/// <summary>
/// The guided start in the real window from an empty save folder, played by a new player who does only
/// what the guide's hand shows, a few seconds after it shows it (xdotool on the test's display): the
/// guide runs to its "you're ready" line and no customer leaves angry on the way.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class GuidedStartWindowTests : IClassFixture<VirtualDisplay>
{
    // How long the player looks at a hint before doing what it shows: well within ten seconds.
    private static readonly TimeSpan Reaction = TimeSpan.FromSeconds(4);

    private readonly VirtualDisplay _display;

    public GuidedStartWindowTests(VirtualDisplay display)
    {
        _display = display;
    }

    [WindowFact]
    public void APlayerWhoFollowsEachHintReachesTheEndOfTheGuideAndLosesNoCustomer()
    {
        Assert.True(_display.Display is not null, VirtualDisplay.UnavailableReason() ?? "Xvfb was found but did not start");
        using var save = new TempFolder();
        using var home = new TempFolder();
        var start = WindowDriver.GameOnDisplay(_display.Display!, home, ["--frames", "100000", "--save-dir", save.Path, "--seed", "5"]);
        var logPath = save.File(GameHost.LogFileName);

        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        var gestures = new List<string>();
        try
        {
            Assert.True(WindowDriver.WaitFor(() => WindowDriver.Read(logPath).Contains("Mouse clicks are read as X Input", StringComparison.Ordinal), 60), "the X Input route never listened:\n" + WindowDriver.Read(logPath));
            var window = Xdo("search", "--sync", "--onlyvisible", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Trim().Split('\n')[0];
            var watch = Stopwatch.StartNew();
            var acted = 0;
            while (!WindowDriver.Read(logPath).Contains("Guide: Ready", StringComparison.Ordinal))
            {
                Assert.True(watch.Elapsed < TimeSpan.FromMinutes(4), $"the guide did not end within 4 minutes; gestures: {string.Join(", ", gestures)}\n{GuideLines(logPath)}");
                Assert.False(game.HasExited, "the game ended:\n" + WindowDriver.Read(logPath));

                // A hint that asks for something: the player looks a moment, then does it where the hand shows it now.
                var lines = Targets(logPath);
                if (lines.Count == acted)
                {
                    Thread.Sleep(100);
                    continue;
                }

                Thread.Sleep(Reaction);
                lines = Targets(logPath);
                acted = lines.Count;
                if (WindowDriver.Read(logPath).Contains("Guide: Ready", StringComparison.Ordinal))
                {
                    break;
                }

                var last = LastGuideLine(logPath);
                var target = TargetLine().Match(last);
                if (!target.Success)
                {
                    // The hand went away meanwhile (the food went, the customer moved on): wait for the next hint.
                    continue;
                }

                var step = target.Groups["step"].Value;
                var x = int.Parse(target.Groups["x"].Value, CultureInfo.InvariantCulture);
                var y = int.Parse(target.Groups["y"].Value, CultureInfo.InvariantCulture);
                if (target.Groups["tx"].Success)
                {
                    Drag(window, x, y, int.Parse(target.Groups["tx"].Value, CultureInfo.InvariantCulture), int.Parse(target.Groups["ty"].Value, CultureInfo.InvariantCulture));
                }
                else
                {
                    // A fingertip pointing down at a button touches its top edge: the press lands just inside.
                    Tap(window, x, step == "Upgrade" ? y + 6 : y);
                }

                gestures.Add(step);
            }
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }

            game.WaitForExit();
        }

        _ = stdout.Result + stderr.Result;
        var log = File.ReadAllText(logPath);
        var guide = GuideLines(logPath);
        Assert.DoesNotContain("left angry", log, StringComparison.Ordinal);
        Assert.DoesNotContain("[error]", log, StringComparison.Ordinal);
        Assert.Contains("Order", gestures);
        Assert.Contains("Serve", gestures);
        Assert.Contains("Merge", gestures);
        Assert.True(gestures.Last() == "Upgrade", $"gestures: {string.Join(", ", gestures)}\n{guide}");
        Assert.Contains("[info] Guide: Ready", log, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"Guide: (?<step>\w+), (tap (?<x>\d+),(?<y>\d+)|drag (?<x>\d+),(?<y>\d+) to (?<tx>\d+),(?<ty>\d+))$")]
    private static partial Regex TargetLine();

    private static List<string> Targets(string logPath) =>
        WindowDriver.Read(logPath).Split('\n').Where(l => TargetLine().IsMatch(l.TrimEnd())).ToList();

    private static string LastGuideLine(string logPath) =>
        WindowDriver.Read(logPath).Split('\n').Select(l => l.TrimEnd()).LastOrDefault(l => l.Contains("] Guide: ", StringComparison.Ordinal)) ?? "";

    private static string GuideLines(string logPath) =>
        string.Join('\n', WindowDriver.Read(logPath).Split('\n').Where(l => l.Contains("Guide", StringComparison.Ordinal) || l.Contains("Goal", StringComparison.Ordinal)));

    private void Tap(string window, int x, int y)
    {
        Xdo("mousemove", "--window", window, $"{x}", $"{y}");
        Thread.Sleep(150);
        Xdo("mousedown", "1");
        Thread.Sleep(150);
        Xdo("mouseup", "1");
    }

    /// <summary>Press, a short rest, a third of a second to the other end, a rest there, let go: as a hand drags.</summary>
    private void Drag(string window, int x, int y, int toX, int toY)
    {
        Xdo("mousemove", "--window", window, $"{x}", $"{y}");
        Thread.Sleep(150);
        Xdo("mousedown", "1");
        Thread.Sleep(250);
        for (var k = 1; k <= 10; k++)
        {
            Xdo("mousemove", "--window", window, $"{x + ((toX - x) * k / 10)}", $"{y + ((toY - y) * k / 10)}");
            Thread.Sleep(40);
        }

        Thread.Sleep(400);
        Xdo("mouseup", "1");
    }

    private string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = _display.Display;
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var xdotool = Process.Start(start) ?? throw new InvalidOperationException("xdotool could not be started: install it to run the window tests");
        var output = xdotool.StandardOutput.ReadToEnd();
        Assert.True(xdotool.WaitForExit(TimeSpan.FromSeconds(20)), "xdotool hung");
        Assert.True(xdotool.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed");
        return output;
    }
}
