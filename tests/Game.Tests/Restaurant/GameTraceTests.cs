using System.Text.Json;
using Engine.Core;
using Game.Tracing;

namespace Game.Tests.Restaurant;

/// <summary>
/// The trace over the real restaurant, fed by raising the game's events by hand: each minute's line holds
/// what was raised in that minute, on the board in use when it was raised, and the cash and levels at its end.
/// (The trace closes its stream; a closed memory stream still gives its bytes.)
/// </summary>
public sealed class GameTraceTests : IDisposable
{
    private readonly string _saves = Directory.CreateTempSubdirectory("bc-trace-").FullName;

    public GameTraceTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_saves, recursive: true);
    }

    [Fact]
    public void EachMinuteLineCountsThatMinutesEventsByBoardAndTheLastMinuteIsWrittenAtTheEnd()
    {
        var (scene, _) = RestaurantScene.Load(_saves);
        var manager = GameManager.Instance;
        var events = manager.Events;
        var customer = manager.clients[0];
        CloseTheLines(manager);
        var output = new MemoryStream();
        var trace = new GameTrace(scene, output);

        Run(scene, trace, 20);
        events.RaiseCustomerPaid(customer, 5);
        events.RaiseCustomerPaid(customer, 7.5f);
        events.RaiseCustomerLeftAngry(customer);
        Run(scene, trace, 45);
        Assert.Equal(1, trace.MinutesWritten);

        // Kitchen level 3 brings the medium board at the next frame.
        manager.productionUpgrade.CurrentLevel = 3;
        events.RaiseUpgradeBought(manager.productionUpgrade, 3);
        events.RaiseCustomerLeftAngry(customer);
        Run(scene, trace, 1);
        events.RaiseCustomerPaid(customer, 20);
        Run(scene, trace, 70);
        events.RaiseCustomerPaid(customer, 1);
        trace.Dispose();

        var lines = Lines(output);
        Assert.Equal([1, 2, 3], lines.Select(l => l.GetProperty("minute").GetInt32()));
        Assert.Equal((12.5, 2, 1), Counts(lines[0]));
        Assert.Equal("Small Board", lines[0].GetProperty("board").GetString());
        Assert.Equal(["Small Board 2 1"], Boards(lines[0]));
        Assert.Empty(lines[0].GetProperty("purchases").EnumerateArray());

        Assert.Equal((20.0, 1, 1), Counts(lines[1]));
        Assert.Equal("Medium Board", lines[1].GetProperty("board").GetString());
        Assert.Equal(["Small Board 0 1", "Medium Board 1 0"], Boards(lines[1]));
        var purchase = Assert.Single(lines[1].GetProperty("purchases").EnumerateArray());
        Assert.Equal(("production", 3), (purchase.GetProperty("upgrade").GetString(), purchase.GetProperty("level").GetInt32()));
        Assert.Equal(manager.productionUpgrade.data.entries[3].price, purchase.GetProperty("price").GetSingle());
        Assert.InRange(purchase.GetProperty("time").GetDouble(), 64.9, 65.1);
        Assert.Equal(3, lines[1].GetProperty("levels").GetProperty("production").GetInt32());

        // The unfinished third minute: 16 s played, one customer paid.
        Assert.Equal((1.0, 1, 0), Counts(lines[2]));
        Assert.InRange(lines[2].GetProperty("time").GetDouble(), 135.9, 136.1);
        Assert.Equal(Common.Economy.Instance!.cash.GetValue(), lines[2].GetProperty("cash").GetSingle(), 0.01f);
    }

    // The goals on show at the start are offered in the first minute; one reached later is written with its
    // reward in the minute it was reached; the register's last level is marked as the last.
    [Fact]
    public void GoalsAreWrittenWhenOfferedAndWhenReachedAndTheLastLevelIsMarked()
    {
        var (scene, _) = RestaurantScene.Load(_saves);
        var manager = GameManager.Instance;
        CloseTheLines(manager);
        var tracker = scene.FindFirst<Game.Goals.GoalTracker>()!;
        var output = new MemoryStream();
        var trace = new GameTrace(scene, output);

        Run(scene, trace, 30);
        var shown = tracker.Shown.Select(g => g.id).ToList();
        Run(scene, trace, 40);
        manager.Events.RaiseGoalCompleted(tracker.Shown[1], 12);
        var registers = manager.cashUpgrade;
        registers.CurrentLevel = registers.data.entries.Count - 1;
        manager.Events.RaiseUpgradeBought(registers, registers.CurrentLevel);
        Run(scene, trace, 5);
        trace.Dispose();

        var lines = Lines(output);
        Assert.Equal(3, shown.Count);
        Assert.Equal(shown, lines[0].GetProperty("goalsOffered").EnumerateArray().Select(g => g.GetProperty("id").GetString()));
        Assert.Empty(lines[0].GetProperty("goalsDone").EnumerateArray());
        // The register bought reaches the goal to open one as well.
        var done = lines[1].GetProperty("goalsDone").EnumerateArray().ToList();
        Assert.Contains((shown[1], 12f), done.Select(d => (d.GetProperty("id").GetString(), d.GetProperty("reward").GetSingle())));
        Assert.All(done, d => Assert.InRange(d.GetProperty("time").GetDouble(), 69.9, 70.1));
        Assert.True(Assert.Single(lines[1].GetProperty("purchases").EnumerateArray()).GetProperty("last").GetBoolean());
    }

    // The helper is bought at its own button; its level is kept beside the save and still written with the others.
    [Fact]
    public void AHelperBoughtAtItsButtonIsWrittenAsTheHelperWithItsLevel()
    {
        var (scene, _) = RestaurantScene.Load(_saves);
        CloseTheLines(GameManager.Instance);
        var output = new MemoryStream();
        var trace = new GameTrace(scene, output);
        var button = scene.FindFirst<Game.UI.HelperUpgradeButton>()!;
        var price = button.Offered.Price;

        Run(scene, trace, 10);
        Common.Economy.Instance!.cash.SetValue(price);
        button.OnPressed();
        Run(scene, trace, 55);
        trace.Dispose();

        var line = Lines(output)[0];
        var purchase = Assert.Single(line.GetProperty("purchases").EnumerateArray());
        Assert.Equal(("helper", 1, price), (purchase.GetProperty("upgrade").GetString(), purchase.GetProperty("level").GetInt32(), purchase.GetProperty("price").GetSingle()));
        Assert.Equal(1, line.GetProperty("levels").GetProperty("helper").GetInt32());
        Assert.Equal(0, line.GetProperty("levels").GetProperty("registers").GetInt32());
    }

    [Fact]
    public void ATraceOverAQuietGameWritesALineAMinuteWithNothingCounted()
    {
        var (scene, _) = RestaurantScene.Load(_saves);
        CloseTheLines(GameManager.Instance);
        var output = new MemoryStream();
        var trace = new GameTrace(scene, output);

        Run(scene, trace, 180);
        trace.Dispose();

        var lines = Lines(output);
        Assert.Equal(3, lines.Count);
        Assert.All(lines, l => Assert.Equal((0.0, 0, 0), Counts(l)));
        Assert.Equal([60.0, 120.0, 180.0], lines.Select(l => Math.Round(l.GetProperty("time").GetDouble())));
    }

    // No real customer comes in to be served or to leave: what the trace counts is what the test raised.
    private static void CloseTheLines(GameManager manager)
    {
        foreach (var line in manager.queues)
        {
            line.SceneObject.SetActive(false);
        }
    }

    private static void Run(Scene scene, GameTrace trace, double seconds)
    {
        for (var i = 0; i < seconds * 60; i++)
        {
            scene.Step(1f / 60);
            trace.Observe();
        }
    }

    private static List<JsonElement> Lines(MemoryStream output) =>
        System.Text.Encoding.UTF8.GetString(output.ToArray())
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .ToList();

    private static (double Earned, int Served, int Lost) Counts(JsonElement line) =>
        (line.GetProperty("earned").GetDouble(), line.GetProperty("served").GetInt32(), line.GetProperty("lost").GetInt32());

    private static List<string> Boards(JsonElement line) =>
        line.GetProperty("boards").EnumerateArray()
            .Select(b => $"{b.GetProperty("board").GetString()} {b.GetProperty("served").GetInt32()} {b.GetProperty("lost").GetInt32()}")
            .ToList();
}
