using System.Numerics;
using Engine.Core;
using Engine.Saving;
using Game.Common.Data.Saving;
using Game.Selling;
using Game.Transporting;

namespace Game.Tests.Restaurant;

/// <summary>
/// The real restaurant over a save with every line open (registers level 3) and three waiters (waiter
/// level 2), the fastest kitchen and no cash. More copies of its lines, counter places and waiters can be
/// added, each on a patch of floor of its own and joined to the manager's lines as bought ones are.
/// </summary>
internal sealed class BusyRestaurant
{
    // Far enough apart that no collider of one copy reaches another.
    private const float Spacing = 40f;

    private readonly List<ClientsQueue> _lines;
    private readonly List<ClientDestroyer> _exits;
    private readonly List<CountertopTrigger> _places;
    private readonly List<WaiterAI> _waiters;
    private int _copies;

    public BusyRestaurant(string saveFolder, int seed)
    {
        var store = new KeyValueStore(saveFolder);
        var file = SaveManager.SaveFileName;
        store.SetBool(file, SaveID.FIRST_RUN, false);
        store.SetFloat(file, SaveID.ECONOMY_CASH, 0);
        store.SetInt(file, SaveID.UPGRADE_PRODUCTION, 9);
        store.SetInt(file, SaveID.UPGRADE_INCOME, 9);
        store.SetInt(file, SaveID.UPGRADE_WAITER, 2);
        store.SetInt(file, SaveID.UPGRADE_REGISTERS, 3);
        Assert.True(store.TryWrite(file), store.LastError);

        (Scene, _) = RestaurantScene.Load(saveFolder, seed);
        // The shipped tables stop at two lines and two waiters; the room has places for four and three, and
        // this scene fills them all.
        var manager = GameManager.Instance;
        Grow(manager.cashUpgrade.data.entries, 4);
        Grow(manager.waiterUpgrade.data.entries, 3);
        // The saved levels bring back their lines and waiters in the first frame.
        Scene.Step(1f / 60);
        _lines = Scene.FindAll<ClientsQueue>();
        _exits = Scene.FindAll<ClientDestroyer>();
        _places = Scene.FindAll<CountertopTrigger>();
        _waiters = Scene.FindAll<WaiterAI>();
        Assert.Equal(4, _lines.Count);
        Assert.Equal(_lines.Count, _exits.Count);
        Assert.Equal(3, _waiters.Count);
    }

    public Scene Scene { get; }

    private static void Grow(List<Game.Upgrades.UpgradeDataEntry> table, int levels)
    {
        while (table.Count < levels)
        {
            table.Add(new Game.Upgrades.UpgradeDataEntry(table[^1].price * 10, table.Count + 1));
        }
    }

    /// <summary>One more copy of the four lines with their doors and exits, the counter places and the three waiters.</summary>
    public void AddCopy()
    {
        var manager = GameManager.Instance;
        var offset = new Vector3(++_copies * Spacing, 0, 0);
        foreach (var original in _lines)
        {
            var line = Copy(original, offset);
            line.clients.Clear();
            var door = original.clientSpawnPoint!;
            line.clientSpawnPoint = Scene.Instantiate(door.SceneObject, door.Position + offset, door.Rotation).Transform;
            manager.queues.Add(line);
        }

        foreach (var exit in _exits)
        {
            Copy(exit, offset);
        }

        foreach (var place in _places)
        {
            Copy(place, offset).currentFood = null;
        }

        foreach (var waiter in _waiters)
        {
            var added = Scene.Instantiate(manager.waiter!, waiter.waitPlace!.Position + offset, Quaternion.Identity);
            var wait = waiter.waitPlace;
            added.waitPlace = Scene.Instantiate(wait.SceneObject, wait.Position + offset, wait.Rotation).Transform;
        }
    }

    private T Copy<T>(T original, Vector3 offset)
        where T : Component =>
        Scene.Instantiate(original, original.Transform.Position + offset, original.Transform.Rotation);
}
