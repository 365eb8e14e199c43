/*
 * Drives a scene through seeded random changes and checks its type searches against a plain walk
 * of its objects. After each change, Compare runs FindAll with and without inactive objects and
 * expects the very list that Walk builds, so both content and order must match. Walk reads only
 * Scene.Objects and each object's Components, which makes it the slow but independent answer. A
 * second, fixed test pins when prototypes, copies and destroyed objects can be found.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Core;

/// <summary>
/// Searches by component type must give exactly what a walk over every object of the scene gives, in the
/// same order, however objects come and go, are copied, switched off or given components late.
/// </summary>
public sealed class ComponentSearchTests : SceneTest
{
    /// <summary>
    /// Each seed replays one fixed sequence of 300 changes, so a failing seed can be run again with
    /// the same steps.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void SearchesMatchAWalkOverEveryObject(int seed)
    {
        var random = new Random(seed);
        // The prototype has a child with a component of its own, so one Instantiate brings in two
        // objects. Only the copy's root goes into live; its lid is reached through the scene.
        var prototype = Scene.CreatePrototype("crate");
        prototype.AddComponent<TallShelf>();
        Scene.CreateObject("lid", prototype.Transform).AddComponent<Counter>();
        var live = new List<SceneObject>();
        Scene.Begin();
        var checks = 0;

        for (var round = 0; round < 300; round++)
        {
            var pick = live.Count == 0 ? null : live[random.Next(live.Count)];
            switch (random.Next(7))
            {
                case 0:
                case 1:
                    // About half of the new objects hang under an older one, so switching a parent
                    // off also hides its children from searches of active objects.
                    var parent = pick is not null && random.Next(2) == 0 ? pick.Transform : null;
                    var created = Scene.CreateObject($"o{round}", parent);
                    AddRandomComponents(created, random);
                    live.Add(created);
                    break;
                case 2:
                    var copied = random.Next(2) == 0 || pick is null ? prototype : pick;
                    live.Add(Scene.Instantiate(copied, Vector3.Zero, Quaternion.Identity));
                    break;
                case 3:
                    // A component given later to an older object sits before newer objects' components.
                    if (pick is not null)
                    {
                        AddRandomComponents(pick, random);
                    }

                    break;
                case 4:
                    pick?.SetActive(!pick.ActiveSelf);
                    break;
                case 5:
                    // The object stays in live, and can be picked again, until a later step really
                    // removes it. With live empty this passes null.
                    Scene.Destroy(pick);
                    break;
                default:
                    Scene.Step(0.02f);
                    live.RemoveAll(static o => o.IsDestroyed);
                    // Destroyed objects' components leave the index with them.
                    Assert.Equal(Scene.Objects.Sum(static o => o.Components.Count), Scene.IndexedComponents);
                    break;
            }

            checks += Compare<Counter>() + Compare<Shelf>() + Compare<TallShelf>() + Compare<Component>();
            // FindFirst must give the head of the same ordered list, or null when there is no
            // match.
            Assert.Same(Walk<Shelf>(includeInactive: false).FirstOrDefault(), Scene.FindFirst<Shelf>());
            Assert.Same(Walk<Counter>(includeInactive: false).FirstOrDefault(), Scene.FindFirst<Counter>());
        }

        // The searches saw a changing scene, not an empty one.
        Assert.True(checks > 1000, $"only {checks} components compared");
    }

    /// <summary>
    /// Destroy takes effect at the step: gone is still found before it, and afterwards not even a
    /// search that includes inactive objects returns it.
    /// </summary>
    [Fact]
    public void PrototypesAndDestroyedObjectsAreNeverFound()
    {
        var prototype = Scene.CreatePrototype("crate");
        prototype.AddComponent<Shelf>();
        var kept = Scene.CreateObject("kept").AddComponent<Shelf>();
        var gone = Scene.CreateObject("gone").AddComponent<Shelf>();
        Scene.Begin();

        Scene.Destroy(gone.SceneObject);
        // Still there until the end of the frame.
        Assert.Equal([kept, gone], Scene.FindAll<Shelf>());
        Scene.Step(0.02f);

        Assert.Equal([kept], Scene.FindAll<Shelf>(includeInactive: true));
        var copy = Scene.Instantiate(prototype, Vector3.Zero, Quaternion.Identity).GetComponent<Shelf>()!;
        Assert.Equal([kept, copy], Scene.FindAll<Shelf>());
    }

    private static void AddRandomComponents(SceneObject obj, Random random)
    {
        // Next(3) gives 0 to 2 and the loop runs down to 0, so an object gets one to three
        // components; a 2 adds three.
        for (var i = random.Next(3); i >= 0; i--)
        {
            switch (random.Next(3))
            {
                case 0: obj.AddComponent<Counter>(); break;
                case 1: obj.AddComponent<Shelf>(); break;
                default: obj.AddComponent<TallShelf>(); break;
            }
        }
    }

    private int Compare<T>() where T : class
    {
        // One list serves both passes, so FindAll has to replace its old content rather than
        // append to it.
        var found = new List<T>();
        foreach (var includeInactive in new[] { false, true })
        {
            Scene.FindAll(found, includeInactive);
            Assert.Equal(Walk<T>(includeInactive), found);
        }

        // The count comes from the last pass, which includes inactive objects.
        return found.Count;
    }

    private List<T> Walk<T>(bool includeInactive) where T : class
    {
        var all = new List<T>();
        foreach (var obj in Scene.Objects)
        {
            // ActiveInHierarchy rather than ActiveSelf, so an object under an inactive parent is
            // left out too.
            if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
            {
                continue;
            }

            all.AddRange(obj.Components.OfType<T>());
        }

        return all;
    }
}
