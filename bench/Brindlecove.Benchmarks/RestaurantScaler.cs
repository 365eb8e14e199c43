using System.Numerics;
using Engine.Core;
using Game;
using Game.Merging;
using Game.Selling;
using Game.Transporting;

namespace Brindlecove.Benchmarks;

/// <summary>
/// Builds the restaurant at k times its size from the loaded scene: k − 1 more copies of every serving
/// line (register, customer door and exit), every counter place, every waiter and every slot of the
/// board in use, each copy shifted to its own patch of floor so that copies never overlap one another.
/// The copies join the game's registries as bought ones would: lines in the manager's list, slots in the
/// board's. Off screen, no finger reaches them: <see cref="CopyKitchen"/> puts their orders on their
/// counters, and the copies' waiters serve them.
/// </summary>
public static class RestaurantScaler
{
    // Far enough apart that no collider of one copy reaches another.
    private const float Spacing = 40f;

    /// <summary>Adds the copies; returns each copy's lines and counter places.</summary>
    public static IReadOnlyList<RestaurantCopy> Scale(Scene scene, int copies)
    {
        var made = new List<RestaurantCopy>();
        var manager = GameManager.Instance;
        var lines = scene.FindAll<ClientsQueue>();
        var places = scene.FindAll<CountertopTrigger>();
        var waiters = scene.FindAll<WaiterAI>();
        var board = scene.FindAll<MergeBoard>().Single();
        var slots = board.slots.ToList();
        var doors = lines.ConvertAll(l => l.clientSpawnPoint!);
        var exits = scene.FindAll<ClientDestroyer>();
        if (lines.Count != 4 || waiters.Count != 3 || exits.Count != lines.Count)
        {
            throw new InvalidOperationException($"expected 4 open lines, 4 exits and 3 waiters, found {lines.Count}, {exits.Count} and {waiters.Count}");
        }

        // What foods rest on: without these a food spawned on a copied slot falls for ever.
        var surfaces = new List<SceneObject>();
        foreach (var name in new[] { "Kitchen Floor", "Dining Floor", "Counter" })
        {
            surfaces.Add(scene.FindObject(name) ?? throw new InvalidOperationException($"the scene has no '{name}'"));
        }

        surfaces.Add(board.Transform.Children.Select(static t => t.SceneObject).SingleOrDefault(static o => o.Name == "Table")
            ?? throw new InvalidOperationException("the board has no 'Table'"));
        var waiterPrototype = manager.waiter ?? throw new InvalidOperationException("the manager has no waiter prototype");
        for (var c = 1; c < copies; c++)
        {
            var offset = new Vector3((c % 10) * Spacing, 0, (c / 10) * Spacing);
            var copied = new RestaurantCopy();
            made.Add(copied);
            for (var i = 0; i < lines.Count; i++)
            {
                var line = Copy(scene, lines[i], offset);
                line.clients.Clear();
                line.clientSpawnPoint = scene.Instantiate(doors[i].SceneObject, doors[i].Position + offset, doors[i].Rotation).Transform;
                manager.queues.Add(line);
                copied.Lines.Add(line);
                scene.Instantiate(exits[i].SceneObject, exits[i].Transform.Position + offset, exits[i].Transform.Rotation);
            }

            foreach (var surface in surfaces)
            {
                scene.Instantiate(surface, surface.Transform.Position + offset, surface.Transform.Rotation);
            }

            foreach (var place in places)
            {
                var placeCopy = Copy(scene, place, offset);
                placeCopy.currentFood = null;
                copied.Places.Add(placeCopy);
            }

            foreach (var waiter in waiters)
            {
                var copy = scene.Instantiate(waiterPrototype, waiter.Transform.Position + offset, Quaternion.Identity);
                var wait = waiter.waitPlace ?? throw new InvalidOperationException("a waiter without a wait place");
                copy.waitPlace = scene.Instantiate(wait.SceneObject, wait.Position + offset, wait.Rotation).Transform;
            }

            foreach (var slot in slots)
            {
                board.slots.Add(scene.Instantiate(slot, slot.Transform.Position + offset, slot.Transform.Rotation, board.Transform));
            }
        }

        return made;
    }

    private static T Copy<T>(Scene scene, T original, Vector3 offset)
        where T : Component =>
        scene.Instantiate(original, original.Transform.Position + offset, original.Transform.Rotation);
}
