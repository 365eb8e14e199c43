using System.Numerics;
using Engine;
using Game.Common.Data.Saving;
using Game.Selling;
using Game.Transporting;

namespace Game.Tests.Restaurant;

/// <summary>
/// The real restaurant over a save with every line open (registers level 3) and three waiters (waiter
/// level 2), the fastest kitchen and no cash, optionally with more copies of its lines, counter places
/// and waiters on patches of floor of their own, joined to the manager's lines as bought ones are.
/// </summary>
internal static class BusyRestaurant
{
    // Far enough apart that no collider of one copy reaches another.
    private const float Spacing = 40f;

    public static Scene Load(string saveFolder, int copies, int seed)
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

        var (scene, _) = RestaurantScene.Load(saveFolder, seed);
        // The saved levels bring back their lines and waiters in the first frame.
        scene.Step(1f / 60);
        AddCopies(scene, copies - 1);
        return scene;
    }

    private static void AddCopies(Scene scene, int extra)
    {
        var manager = GameManager.Instance;
        var lines = scene.FindAll<ClientsQueue>();
        var places = scene.FindAll<CountertopTrigger>();
        var waiters = scene.FindAll<WaiterAI>();
        var exits = scene.FindAll<ClientDestroyer>();
        Assert.Equal(4, lines.Count);
        Assert.Equal(3, waiters.Count);
        Assert.Equal(lines.Count, exits.Count);
        for (var c = 1; c <= extra; c++)
        {
            var offset = new Vector3(c * Spacing, 0, 0);
            for (var i = 0; i < lines.Count; i++)
            {
                var line = Copy(scene, lines[i], offset);
                line.clients.Clear();
                var door = lines[i].clientSpawnPoint!;
                line.clientSpawnPoint = scene.Instantiate(door.SceneObject, door.Position + offset, door.Rotation).Transform;
                manager.queues.Add(line);
                Copy(scene, exits[i], offset);
            }

            foreach (var place in places)
            {
                Copy(scene, place, offset).currentFood = null;
            }

            foreach (var waiter in waiters)
            {
                var copy = scene.Instantiate(manager.waiter!, waiter.Transform.Position + offset, Quaternion.Identity);
                var wait = waiter.waitPlace!;
                copy.waitPlace = scene.Instantiate(wait.SceneObject, wait.Position + offset, wait.Rotation).Transform;
            }
        }
    }

    private static T Copy<T>(Scene scene, T original, Vector3 offset)
        where T : Component =>
        scene.Instantiate(original, original.Transform.Position + offset, original.Transform.Rotation);
}
