using System.Numerics;
using Engine.Core;
using Engine.Saving;
using Game.Autoplay;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Merging;
using Game.Tests.Reliability;
using Game.Tests.Restaurant;
using Game.Transporting;

namespace Game.Tests.Merging;

/// <summary>
/// The board kept between plays, through the real restaurant: played, paused as the host pauses on quit,
/// unloaded, and started again over the same folder with a fresh store, as a new process would.
/// </summary>
public sealed class BoardKeeperTests : IDisposable
{
    private const float Frame = 1f / 60;

    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string BoardPath => Path.Combine(_folder.Path, BoardKeeper.FileName);

    [Fact]
    public void QuittingAndStartingAgainFindsTheSameFoodsInTheSamePlacesEachRegisteredOnce()
    {
        var (scene, _) = RestaurantScene.Load(_folder.Path, seed: 11);
        var player = new Autoplayer(scene);
        for (var i = 0; i < 2_400; i++)
        {
            player.Tick();
            scene.Step(Frame);
        }

        // The player leaves: the board fills up, and two of its foods go onto the counter just before the quit.
        for (var i = 0; i < 600; i++)
        {
            scene.Step(Frame);
        }

        var places = scene.FindAll<CountertopTrigger>();
        foreach (var place in places.Where(p => p.IsFree).Take(2))
        {
            var food = GameManager.Instance.AssignedBoard!.slots.SelectMany(s => s.Foods).First(f => f.IsInPlay && !f.IsCarried);
            Drag(scene, food.Transform.Position, place.Transform.Position);
        }

        var before = Lying(scene);
        Assert.True(before.Slots.Count(s => s.Length > 0) >= 2 && before.Counter.Count(s => s.Length > 0) >= 2, $"board {string.Join(",", before.Slots)}, counter {string.Join(",", before.Counter)}");
        // The host's quit: the scene is paused (everything flushes), the writes are waited for, the process ends.
        scene.SetPaused(true);
        before = Lying(scene);
        SceneManager.UnloadAll();

        var (again, _) = RestaurantScene.Load(_folder.Path, seed: 12);
        again.Step(Frame);
        again.Step(Frame);
        var after = Lying(again);
        Assert.Equal(before.Slots, after.Slots);
        Assert.Equal(before.Counter, after.Counter);

        var manager = GameManager.Instance;
        var foods = again.FindAll<Food>().Where(f => f.IsInPlay).ToList();
        Assert.Equal(before.Slots.Count(s => s.Length > 0) + before.Counter.Count(s => s.Length > 0), foods.Count);
        foreach (var food in foods)
        {
            var onCounter = food.onCounterTop is not null;
            Assert.Equal(onCounter ? 0 : 1, manager.mergeableFood.Count(f => ReferenceEquals(f, food)));
            // A waiter may already have reserved a counter food, which takes it out of the registry.
            Assert.Equal(onCounter && !food.HasWaiter ? 1 : 0, manager.counterTopFood.Count(f => ReferenceEquals(f, food)));
        }

        Assert.DoesNotContain(again.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.Contains(again.Log.Entries, e => e.Message.StartsWith("Board kept: ", StringComparison.Ordinal));

        // The save file is as it always was: its six keys and nothing of the board.
        var store = _folder.AssertComplete();
        Assert.Equal(SaveFolder.Keys.Select(k => k.Key).Order(), store.Keys(SaveManager.SaveFileName).Order());
    }

    [Fact]
    public void NothingIsKeptBeforeTheKeptBoardIsPutBack()
    {
        var (scene, _) = RestaurantScene.Load(_folder.Path, seed: 11);
        for (var i = 0; i < 900; i++)
        {
            scene.Step(Frame);
        }

        scene.SetPaused(true);
        var before = Lying(scene);
        Assert.True(before.Slots.Count(s => s.Length > 0) >= 2, $"board {string.Join(",", before.Slots)}");
        SceneManager.UnloadAll();

        // The window loses focus at once, and the keeper is asked to keep before any frame has run.
        var (again, _) = RestaurantScene.Load(_folder.Path, seed: 12);
        again.SetPaused(true);
        again.FindFirst<BoardKeeper>()!.Keep();
        again.SetPaused(false);
        again.Step(Frame);
        again.Step(Frame);

        Assert.Equal(before.Slots, Lying(again).Slots);
    }

    [Fact]
    public void AFoodAWaiterTookIsOffTheKeptCounterFromThatFrameOn()
    {
        var (scene, _) = RestaurantScene.LoadBusy(_folder.Path, seed: 3);
        var player = new Autoplayer(scene);
        var taken = 0;
        GameManager.Instance.Events.FoodLeftCounter += _ => taken++;
        for (var i = 0; i < 6_000; i++)
        {
            player.Tick();
            scene.Step(Frame);
            // A kill after any frame must find no food on the kept counter that has left it: one carried to a
            // customer would come back after the customer paid for it.
            var store = new KeyValueStore(_folder.Path);
            store.Load(BoardKeeper.FileName);
            var kept = Enumerable.Range(0, 4).Select(i => store.GetString(BoardKeeper.FileName, $"counter.{i}", "")).Where(s => s.Length > 0).ToList();
            // A food the player lifted off the counter is still kept there until it lands.
            var held = Lying(scene).Counter.Where(s => s.Length > 0).ToList();
            if (GameManager.Instance.MovedFood is { } moving && moving.IsInPlay)
            {
                held.Add(moving.identifier);
            }

            foreach (var id in held)
            {
                kept.Remove(id);
            }

            Assert.True(kept.Count == 0, $"frame {i}: the kept counter holds {string.Join(", ", kept)}, which is no longer there");
        }

        Assert.True(taken > 10, $"{taken} foods taken by waiters");
    }

    [Fact]
    public void WithoutABoardFileTheGameStartsAsBefore()
    {
        var (scene, _) = RestaurantScene.Load(_folder.Path);
        scene.Step(Frame);
        scene.Step(Frame);

        Assert.All(Lying(scene).Slots, s => Assert.Equal("", s));
        Assert.DoesNotContain(scene.Log.Entries, e => e.Level != LogLevel.Info);
        Assert.DoesNotContain(scene.Log.Entries, e => e.Message.StartsWith("Board kept", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "not json", "{\"version\": 1, \"values\": {\"board\": " },
        { "another board", Board("Large Board", ("slot.0", "bread")) },
        { "an unknown food", Board("Small Board", ("slot.0", "marzipan")) },
        { "a slot out of range", Board("Small Board", ("slot.6", "bread")) },
        { "a counter place out of range", Board("Small Board", ("counter.4", "bread")) },
        { "a slot number written oddly", Board("Small Board", ("slot.01", "bread")) },
        { "a key of nothing the game keeps", Board("Small Board", ("table.0", "bread")) },
        { "a food that is not text", "{\"version\": 1, \"values\": {\"board\": {\"type\": \"string\", \"value\": \"Small Board\"}, \"slot.0\": {\"type\": \"int\", \"value\": 3}}}" },
        { "a board name that is not text", "{\"version\": 1, \"values\": {\"board\": {\"type\": \"bool\", \"value\": true}}}" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedOrMismatchedBoardFileIsMovedAsideAndTheBoardStartsEmpty(string what, string text)
    {
        File.WriteAllText(BoardPath, text);

        var (scene, _) = RestaurantScene.Load(_folder.Path);
        scene.Step(Frame);
        scene.Step(Frame);

        Assert.All(Lying(scene).Slots, s => Assert.Equal("", s));
        Assert.All(Lying(scene).Counter, s => Assert.Equal("", s));
        var aside = Directory.GetFiles(_folder.Path, BoardKeeper.FileName + ".corrupt-*");
        Assert.True(aside.Length == 1, $"{what}: {aside.Length} files moved aside");
        Assert.Equal(text, File.ReadAllText(aside[0]));
        Assert.Contains(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith($"Board file {BoardKeeper.FileName}", StringComparison.Ordinal));
        Assert.DoesNotContain(scene.Log.Entries, e => e.Level == LogLevel.Error);

        // The game plays on and keeps its new board in a file it can read back.
        for (var i = 0; i < 400; i++)
        {
            scene.Step(Frame);
        }

        scene.SetPaused(true);
        var store = new KeyValueStore(_folder.Path);
        Assert.Equal(LoadOutcome.Loaded, store.Load(BoardKeeper.FileName));
        Assert.Equal("Small Board", store.GetString(BoardKeeper.FileName, BoardKeeper.BOARD, ""));
        Assert.Contains(Lying(scene).Slots, s => s.Length > 0);
    }

    [Fact]
    public void AFoodInAFingerIsNotKept()
    {
        var (scene, _) = RestaurantScene.Load(_folder.Path);
        scene.Step(Frame);
        for (var i = 0; i < 400 && Lying(scene).Slots.All(s => s.Length == 0); i++)
        {
            scene.Step(Frame);
        }

        var food = scene.FindAll<Food>().Single(f => f.IsInPlay);
        var camera = scene.MainCamera!;
        Assert.True(camera.WorldToScreenPoint(food.Transform.Position, scene.ScreenSize, out var point));
        scene.Input.Press(0, point);
        scene.Step(Frame);
        Assert.True(food.isMoving);

        scene.SetPaused(true);
        var store = new KeyValueStore(_folder.Path);
        store.Load(BoardKeeper.FileName);
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal("", store.GetString(BoardKeeper.FileName, $"slot.{i}", "?")));
    }

    private static void Drag(Scene scene, Vector3 from, Vector3 to)
    {
        var camera = scene.MainCamera!;
        Assert.True(camera.WorldToScreenPoint(from, scene.ScreenSize, out var start));
        Assert.True(camera.WorldToScreenPoint(to, scene.ScreenSize, out var end));
        scene.Input.Press(0, start);
        scene.Step(Frame);
        for (var k = 1; k <= 8; k++)
        {
            scene.Input.Move(0, Vector2.Lerp(start, end, k / 8f));
            scene.Step(Frame);
        }

        scene.Input.Release(0);
        scene.Step(Frame);
    }

    private static string Board(string name, params (string Key, string Food)[] entries) =>
        "{\"version\": 1, \"values\": {\"board\": {\"type\": \"string\", \"value\": \"" + name + "\"}"
        + string.Concat(entries.Select(e => $", \"{e.Key}\": {{\"type\": \"string\", \"value\": \"{e.Food}\"}}")) + "}}";

    /// <summary>What lies on each slot of the board in use and on each counter place, by identifier ("" for nothing).</summary>
    private static (string[] Slots, string[] Counter) Lying(Scene scene)
    {
        var board = GameManager.Instance.AssignedBoard!;
        var slots = board.slots.Select(s => s.Foods.FirstOrDefault(IsLying)?.identifier ?? "").ToArray();
        var counter = scene.FindAll<CountertopTrigger>(includeInactive: true)
            .Select(p => p.currentFood is { } f && IsLying(f) ? f.identifier : "").ToArray();
        return (slots, counter);
    }

    private static bool IsLying(Food food) => food.IsInPlay && !food.isMoving && !food.IsCarried;
}
