using Engine.Core;
using Engine.Physics;
using Engine.Saving;
using Engine.SceneFiles;
using Game;
using Game.Autoplay;
using Game.Common.Data.Saving;
using Game.Merging;
using Game.Selling;
using Game.Transporting;
using Game.Upgrades;

namespace Brindlecove.Benchmarks;

/// <summary>
/// The real restaurant scene, its tables grown to the room's places, loaded headless over a save that has every line open (registers level 3:
/// four lines) and three waiters (waiter level 2), played by the autoplayer until the lines and the board
/// have filled up.
/// </summary>
public sealed class RestaurantFixture : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    // Simulated time before measuring: customers walk in, the board fills, waiters start their rounds.
    private const int WarmUpFrames = 60 * 90;

    // One copy serves 14 – 16 customers in the warm-up.
    private const int MinServedPerCopy = 8;

    private RestaurantFixture(Scene scene, Autoplayer player, string folder)
    {
        Scene = scene;
        Player = player;
        Summary = new HeadlessSummary(scene);
        Folder = folder;
    }

    public Scene Scene { get; }

    public int Copies { get; private init; } = 1;

    public Autoplayer Player { get; }

    public HeadlessSummary Summary { get; }

    /// <summary>What serves the copies' lines (null at one copy).</summary>
    public CopyKitchen? Kitchen { get; private init; }

    /// <summary>Customers served in the warm-up: each copy's lines must be among them.</summary>
    public int WarmUpServed { get; private set; }

    public string Folder { get; }

    public static string ContentFolder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Brindlecove.slnx")))
                {
                    return Path.Combine(dir.FullName, "content");
                }
            }

            throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Loads the scene; <paramref name="copies"/> above 1 adds that many times the lines, slots, counter places and waiters (see <see cref="RestaurantScaler"/>).</summary>
    public static RestaurantFixture Create(int copies = 1, int seed = 1)
    {
        SceneManager.UnloadAll();
        var folder = Directory.CreateTempSubdirectory("bc-bench-restaurant-").FullName;
        var store = new KeyValueStore(folder);
        var file = SaveManager.SaveFileName;
        store.SetBool(file, SaveID.FIRST_RUN, false);
        store.SetFloat(file, SaveID.ECONOMY_CASH, 0);
        store.SetInt(file, SaveID.UPGRADE_PRODUCTION, 9);
        store.SetInt(file, SaveID.UPGRADE_INCOME, 9);
        store.SetInt(file, SaveID.UPGRADE_WAITER, 2);
        store.SetInt(file, SaveID.UPGRADE_REGISTERS, 3);
        if (!store.TryWrite(file))
        {
            throw new InvalidOperationException(store.LastError);
        }

        // As the host plays it: files go to the store's background writer.
        var gameStore = new KeyValueStore(folder);
        gameStore.StartWriter(SaveManager.WriteOrder);
        var scene = new Scene("restaurant", seed, new Log(), gameStore);
        new SceneLoader(typeof(GameManager).Assembly).LoadFile(scene, Path.Combine(ContentFolder, "restaurant.scene.json"));
        scene.Begin();
        // The shipped tables stop at two lines and two waiters; the room has places for four and three, and
        // the benchmarks measure it with all of them filled.
        var manager = scene.FindFirst<GameManager>()!;
        Grow(manager.cashUpgrade.data.entries, 4);
        Grow(manager.waiterUpgrade.data.entries, 3);
        // One frame first: the saved levels bring back their lines and waiters and the board is chosen.
        scene.Step(FrameSeconds);
        var made = copies > 1 ? RestaurantScaler.Scale(scene, copies) : [];

        var player = new Autoplayer(scene);
        var fixture = new RestaurantFixture(scene, player, folder)
        {
            Copies = Math.Max(1, copies),
            Kitchen = made.Count > 0 ? new CopyKitchen(scene, made) : null,
        };
        for (var i = 0; i < WarmUpFrames; i++)
        {
            fixture.Frame();
        }

        fixture.WarmUpServed = fixture.Summary.Served;
        return fixture;
    }

    private static void Grow(List<UpgradeDataEntry> table, int levels)
    {
        while (table.Count < levels)
        {
            table.Add(new UpgradeDataEntry(table[^1].price * 10, table.Count + 1));
        }
    }

    /// <summary>One frame as the headless host plays it: the autoplayer's finger, the step, the summary's look.</summary>
    public void Frame()
    {
        Player.Tick();
        Kitchen?.Tick();
        Scene.Step(FrameSeconds);
        Summary.Observe();
    }

    /// <summary>What the steady state must look like; throws when the scene is not in it.</summary>
    public string Describe()
    {
        var lines = Scene.FindAll<ClientsQueue>();
        var waiters = Scene.FindAll<WaiterAI>();
        var board = Scene.FindAll<MergeBoard>();
        var slots = 0;
        var full = 0;
        foreach (var b in board)
        {
            foreach (var slot in b.slots)
            {
                slots++;
                full += slot.IsPresent() && slot.HasFood ? 1 : 0;
            }
        }

        var clients = 0;
        foreach (var line in lines)
        {
            clients += line.clients.Count;
        }

        var errors = Scene.Log.Entries.Count(e => e.Level == LogLevel.Error);
        return $"served {Summary.Served} ({WarmUpServed} in the warm-up), {Kitchen?.Dropped ?? 0} foods dropped on copies, lost {Summary.Lost}; {lines.Count} lines, {clients} customers in line, {waiters.Count} waiters, board {full}/{slots} slots full, {Scene.Objects.Count} objects, {errors} errors";
    }

    /// <summary>Throws unless every line is open and has customers, three waiters per copy work, the warm-up served customers in proportion to the copies and the board holds food. (Under the autoplayer the board does not stay full: it merges and serves faster than the kitchen fills it.)</summary>
    public void Check()
    {
        var lines = Scene.FindAll<ClientsQueue>();
        var waiters = Scene.FindAll<WaiterAI>();
        var board = Scene.FindAll<MergeBoard>().Single();
        var emptyLines = lines.Count(l => l.clients.Count == 0);
        var emptySlots = board.slots.Count(s => !s.HasFood);
        var boardFoods = board.slots.Count - emptySlots;
        var errors = Scene.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // A body below the floors has nothing to land on and falls for ever: the scene is broken.
        var fallen = Scene.FindAll<Rigidbody>().Count(b => b.Transform.Position.Y < -1);
        // Each copy's lines served in the warm-up: otherwise a larger N measures idle copies, not more work.
        var servedTooFew = WarmUpServed < MinServedPerCopy * Copies;
        if (lines.Count != 4 * Copies || waiters.Count != 3 * Copies || emptyLines > 0 || boardFoods == 0 || errors.Count > 0 || fallen > 0 || servedTooFew)
        {
            throw new InvalidOperationException($"not in steady state: {Describe()}; {emptyLines} lines empty, {emptySlots} slots empty, {fallen} bodies fallen; {string.Join(" | ", errors.Take(3))}");
        }
    }

    public void Dispose()
    {
        Scene.Store.StopWriter(TimeSpan.FromSeconds(5));
        Scene.Unload();
        SceneManager.UnloadAll();
        Directory.Delete(Folder, recursive: true);
    }
}
