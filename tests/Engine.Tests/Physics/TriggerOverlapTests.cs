/*
 * Checks which trigger callbacks a physics step raises and in what order, by asking Overlaps about
 * the pairs directly and comparing the answer with what was logged. The random test and the
 * falling-body test build their expected lines as they go, while the test of touching boxes takes
 * the outcome from its data rows. In each of them a TriggerLog on the volume fills the list that
 * is compared. The order of calls is the same throughout: build the scene, call scene.Step(0)
 * once, then drive scene.Physics.Step by hand, one call per fixed step.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Trigger callbacks against a brute-force reference: every trigger paired with every solid, in list order.
/// The scenes straddle cell edges, use negative coordinates, spheres, and colliders far larger than a cell.
/// </summary>
public sealed class TriggerOverlapTests : IDisposable
{
    /// <summary>
    /// SceneManager is static, and xUnit builds a new instance of this class per case, so scenes
    /// are unloaded before each data row here and after it in Dispose.
    /// </summary>
    public TriggerOverlapTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    /// <summary>
    /// A pair that overlaps now is a "stay" if it is in previous and an "enter" if not; a pair
    /// found only in previous is an "exit". Enters and stays come first, by trigger and then by
    /// solid in creation order, and the exits follow. Lists are compared, not sets, so this order
    /// is part of what is tested.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void CallbacksMatchCheckingEveryPair(int seed)
    {
        // Positions, sizes, moves and toggles are drawn from this one generator, so a failing seed
        // replays the same run. Adding or reordering a draw changes the scenes of all four seeds.
        var random = new Random(seed);
        var scene = new Scene("overlaps") { RethrowFaults = true };
        var log = new List<string>();
        var solids = new List<Collider>();
        var triggers = new List<Collider>();
        for (var i = 0; i < 80; i++)
        {
            solids.Add(AddCollider(scene, $"s{i}", random, isTrigger: false, huge: i == 7));
        }

        for (var i = 0; i < 15; i++)
        {
            var trigger = AddCollider(scene, $"t{i}", random, isTrigger: true, huge: i == 3);
            trigger.SceneObject.AddComponent<TriggerLog>().into = log;
            triggers.Add(trigger);
        }

        scene.Step(0);
        var previous = new List<(Collider Trigger, Collider Solid)>();
        var seenKinds = new HashSet<string>();
        for (var step = 0; step < 40; step++)
        {
            foreach (var solid in solids)
            {
                if (random.NextDouble() < 0.3)
                {
                    solid.Transform.Position += RandomVector(random, 2.5f);
                }
            }

            triggers[random.Next(triggers.Count)].Transform.Position += RandomVector(random, 2f);
            var toggled = solids[random.Next(solids.Count)].SceneObject;
            toggled.SetActive(!toggled.ActiveSelf);
            // True at steps 2, 7, 12 and so on up to 37, so a volume is switched on or off eight
            // times in the 40 steps.
            if (step % 5 == 2)
            {
                var volume = triggers[random.Next(triggers.Count)].SceneObject;
                volume.SetActive(!volume.ActiveSelf);
            }

            // The expected lines can be worked out before the physics step because this scene has
            // no rigid bodies: the step itself moves nothing.
            var expected = new List<string>();
            var current = new List<(Collider Trigger, Collider Solid)>();
            foreach (var trigger in triggers.Where(t => t.SceneObject.ActiveInHierarchy))
            {
                foreach (var solid in solids)
                {
                    if (solid.SceneObject.ActiveInHierarchy && trigger.Overlaps(solid))
                    {
                        current.Add((trigger, solid));
                        expected.Add($"{(previous.Contains((trigger, solid)) ? "stay" : "enter")} {trigger.SceneObject.Name} {solid.SceneObject.Name}");
                    }
                }
            }

            foreach (var pair in previous)
            {
                // An exit needs both objects active. If t2 held s5 and s5 was just switched off,
                // no line is due, and the pair also drops out of previous; should s5 come back
                // still inside t2, that counts as a new "enter".
                if (!current.Contains(pair) && pair.Solid.SceneObject.ActiveInHierarchy && pair.Trigger.SceneObject.ActiveInHierarchy)
                {
                    expected.Add($"exit {pair.Trigger.SceneObject.Name} {pair.Solid.SceneObject.Name}");
                }
            }

            log.Clear();
            scene.Physics.Step(scene.Time.FixedDeltaTime);
            Assert.Equal(expected, log);
            previous = current;
            // Stays of the huge volume t3 are filed as "huge" and other lines under their first
            // word, so the final check fails if the run never kept a solid inside t3.
            seenKinds.UnionWith(log.Select(line => line.StartsWith("stay t3 ", StringComparison.Ordinal) ? "huge" : line.Split(' ')[0]));
        }

        // The run really went through every kind of callback, the huge volume's too.
        Assert.Equal(["enter", "exit", "huge", "stay"], seenKinds.Order());
    }

    /// <summary>
    /// Touching faces count as an overlap. In the first row the trigger spans 0 to 2 and the solid
    /// 2 to 4, which is a hit; at 3.001 the solid starts at 2.001 and is a miss.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, 3f, 2f, true)] // faces touch on a cell edge (x = 2)
    [InlineData(-1f, 2f, -3f, 2f, true)] // faces touch on a cell edge (x = -2)
    [InlineData(1f, 2f, 3.001f, 2f, false)] // a hair apart across the edge
    [InlineData(0f, 0.5f, 1.9f, 3.3f, true)] // the solid reaches back into the trigger's cell
    [InlineData(0f, 600f, 250f, 1f, true)] // trigger larger than the cells can hold
    [InlineData(250f, 1f, 0f, 600f, true)] // solid larger than the cells can hold
    [InlineData(-250f, 1f, 250f, 1f, false)]
    public void TouchingAndFarApartBoxes(float triggerX, float triggerSize, float solidX, float solidSize, bool overlaps)
    {
        var scene = new Scene("edges") { RethrowFaults = true };
        var log = new List<string>();
        var trigger = scene.CreateObject("t");
        trigger.Transform.Position = new Vector3(triggerX, 0, 0);
        var box = trigger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(triggerSize);
        trigger.AddComponent<TriggerLog>().into = log;
        var solid = scene.CreateObject("s");
        solid.Transform.Position = new Vector3(solidX, 0, 0);
        solid.AddComponent<BoxCollider>().size = new Vector3(solidSize);

        // Step(0) raises no trigger callback. The first physics step below gives the "enter" and
        // the second the "stay"; a callback from Step(0) would add a line.
        scene.Step(0);
        scene.Physics.Step(scene.Time.FixedDeltaTime);
        scene.Physics.Step(scene.Time.FixedDeltaTime);

        Assert.Equal(overlaps ? ["enter t s", "stay t s"] : Array.Empty<string>(), log);
    }

    /// <summary>
    /// The volume spans y 3.5 to 3.98 and the body is 0.4 high, so they overlap while the body's
    /// centre is between 3.3 and 4.18.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-3.1f, 7.7f)]
    public void AFallingBodyEntersAndLeavesAVolumeInTheStepsItOverlaps(float x, float z)
    {
        var scene = new Scene("fall") { RethrowFaults = true };
        var log = new List<string>();
        var volume = scene.CreateObject("t");
        // Just under a cell edge (y = 4): the body enters it in the step it crosses into the volume's cell.
        volume.Transform.Position = new Vector3(x, 3.74f, z);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(2, 0.48f, 2);
        volume.AddComponent<TriggerLog>().into = log;
        // Another body falls first each step, far away, so the step's grid exists before "s" moves.
        var first = scene.CreateObject("first");
        first.Transform.Position = new Vector3(x + 50, 12, z);
        first.AddComponent<BoxCollider>();
        first.AddComponent<Rigidbody>();
        var body = scene.CreateObject("s");
        body.Transform.Position = new Vector3(x, 12, z);
        var collider = body.AddComponent<BoxCollider>();
        collider.size = new Vector3(0.4f);
        body.AddComponent<Rigidbody>();
        scene.Step(0);

        var expected = new List<string>();
        var was = false;
        for (var step = 0; step < 80; step++)
        {
            scene.Physics.Step(scene.Time.FixedDeltaTime);
            // Asked after the step, unlike in the random test, because the body falls during the
            // step and the callbacks must match where it ended up.
            var now = box.Overlaps(collider);
            if (now || was)
            {
                expected.Add(now ? (was ? "stay t s" : "enter t s") : "exit t s");
            }

            was = now;
        }

        Assert.Equal(expected, log);
        // Without this check a body that never met the volume would pass, since both lists would
        // be empty. It also demands a single unbroken passage within the 80 steps.
        Assert.Equal(["enter t s", "exit t s"], log.Where(line => !line.StartsWith("stay", StringComparison.Ordinal)));
    }

    private static Collider AddCollider(Scene scene, string name, Random random, bool isTrigger, bool huge)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = RandomVector(random, 9f);
        Collider collider;
        // huge is tested first, so a huge collider is a box without using up a draw for its shape.
        if (!huge && random.NextDouble() < 0.3)
        {
            collider = obj.AddComponent<SphereCollider>();
            ((SphereCollider)collider).radius = 0.2f + (float)random.NextDouble() * 2f;
        }
        else
        {
            var box = obj.AddComponent<BoxCollider>();
            box.size = huge ? new Vector3(400, 1, 400) : new Vector3(0.2f + (float)random.NextDouble() * 4f, 0.2f + (float)random.NextDouble() * 4f, 0.2f + (float)random.NextDouble() * 4f);
            collider = box;
        }

        collider.isTrigger = isTrigger;
        return collider;
    }

    /// <summary>
    /// Each axis falls between -range and range: with range 9, a draw of 0.25 gives (0.5 - 1) * 9 =
    /// -4.5.
    /// </summary>
    private static Vector3 RandomVector(Random random, float range) =>
        new(((float)random.NextDouble() * 2 - 1) * range, ((float)random.NextDouble() * 2 - 1) * range, ((float)random.NextDouble() * 2 - 1) * range);
}
