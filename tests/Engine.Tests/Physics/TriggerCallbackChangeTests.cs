using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// What a trigger callback changes counts for the volumes after it in the same step. Volume "a" comes first in
/// the collider list and makes the change from its callback; "b" (and "v", when it gets a collider) report
/// afterwards. Every change keeps the solids in the cells they were hashed into, so only their bounds decide.
/// </summary>
public sealed class TriggerCallbackChangeTests : IDisposable
{
    public TriggerCallbackChangeTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    [Theory]
    [InlineData("move the solid out", "exit b s")]
    [InlineData("move the solid's parent", "exit b s")]
    [InlineData("turn the solid's parent a little", "exit b s")]
    [InlineData("scale the solid's parent", "exit b s")]
    [InlineData("re-parent the solid", "exit b s")]
    [InlineData("move the volume", "enter b u|exit b s")]
    [InlineData("move another solid in", "stay b s|enter b u")]
    [InlineData("disable the solid's collider", "")]
    [InlineData("enable another solid's collider", "stay b s|enter b w")]
    [InlineData("give an object a new volume", "stay b s|enter v s")]
    public void VolumesAfterTheCallbackSeeTheChangeInTheSameStep(string change, string expected)
    {
        var scene = new Scene("changes") { RethrowFaults = true };
        var log = new List<string>();
        var a = Box(scene, "a", Vector3.Zero, 1f, isTrigger: true);
        var act = a.AddComponent<TriggerAction>();
        Box(scene, "t", Vector3.Zero, 0.2f, isTrigger: false);
        var parent = scene.CreateObject("p");
        var otherParent = scene.CreateObject("q");
        otherParent.Transform.Position = new Vector3(0.9f, 0, 0);
        var s = Box(scene, "s", new Vector3(10, 0, 0), 0.2f, isTrigger: false, parent.Transform);
        // Beside the volume, in one of its cells.
        var u = Box(scene, "u", new Vector3(10.9f, 0, 0), 0.2f, isTrigger: false);
        var w = Box(scene, "w", new Vector3(10, 0, 0.3f), 0.2f, isTrigger: false);
        w.GetComponent<BoxCollider>()!.Enabled = false;
        var b = Box(scene, "b", new Vector3(10, 0, 0), 1f, isTrigger: true);
        b.AddComponent<TriggerLog>().into = log;
        var v = scene.CreateObject("v");
        v.Transform.Position = new Vector3(10, 0, 0);
        v.AddComponent<TriggerLog>().into = log;
        scene.Step(0);
        scene.Physics.Step(scene.Time.FixedDeltaTime);
        Assert.Equal(["enter b s"], log);

        act.then = change switch
        {
            "move the solid out" => () => s.Transform.Position = new Vector3(10.9f, 0, 0),
            "move the solid's parent" => () => parent.Transform.Position = new Vector3(0.9f, 0, 0),
            "turn the solid's parent a little" => () => parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 36),
            "scale the solid's parent" => () => parent.Transform.LocalScale = new Vector3(1.09f, 1, 1),
            "re-parent the solid" => () => s.Transform.SetParent(otherParent.Transform, worldPositionStays: false),
            "move the volume" => () => b.Transform.Position = new Vector3(10.9f, 0, 0),
            "move another solid in" => () => u.Transform.Position = new Vector3(10.2f, 0, 0),
            "disable the solid's collider" => () => s.GetComponent<BoxCollider>()!.Enabled = false,
            "enable another solid's collider" => () => w.GetComponent<BoxCollider>()!.Enabled = true,
            "give an object a new volume" => () => v.AddComponent<BoxCollider>().isTrigger = true,
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        log.Clear();
        scene.Physics.Step(scene.Time.FixedDeltaTime);

        Assert.Null(act.then);
        Assert.Equal(expected.Split('|', StringSplitOptions.RemoveEmptyEntries), log);
    }

    [Fact]
    public void AFallingBodyCarriesItsChildColliderThroughAVolume()
    {
        var scene = new Scene("carry") { RethrowFaults = true };
        var log = new List<string>();
        var volume = Box(scene, "t", new Vector3(0, 3, 0), 2f, isTrigger: true);
        var box = volume.GetComponent<BoxCollider>()!;
        box.size = new Vector3(2, 0.5f, 2);
        volume.AddComponent<TriggerLog>().into = log;
        // Falls first each step, far away: the step's grid and bounds are taken before the carrier moves.
        Box(scene, "first", new Vector3(50, 12, 0), 0.4f, isTrigger: false).AddComponent<Rigidbody>();
        var body = Box(scene, "body", new Vector3(0.3f, 12, 0), 0.4f, isTrigger: false);
        body.AddComponent<Rigidbody>();
        // Hangs under the body, with no body of its own: it only moves because its parent falls.
        var load = Box(scene, "load", new Vector3(0.3f, 10.5f, 0), 0.4f, isTrigger: false, body.Transform);
        Collider[] solids = [body.GetComponent<BoxCollider>()!, load.GetComponent<BoxCollider>()!];
        scene.Step(0);

        var was = new bool[solids.Length];
        var seen = new List<string>();
        for (var step = 0; step < 80; step++)
        {
            log.Clear();
            scene.Physics.Step(scene.Time.FixedDeltaTime);
            var expected = new List<string>();
            var exits = new List<string>();
            for (var i = 0; i < solids.Length; i++)
            {
                var now = box.Overlaps(solids[i]);
                var name = solids[i].SceneObject.Name;
                if (now)
                {
                    expected.Add($"{(was[i] ? "stay" : "enter")} t {name}");
                }
                else if (was[i])
                {
                    exits.Add($"exit t {name}");
                }

                was[i] = now;
            }

            expected.AddRange(exits);
            // Step by step: a volume that saw the load where it was a step before would give the same list, one step late.
            Assert.Equal(expected, log);
            seen.AddRange(log);
        }

        Assert.Equal(["enter t body", "enter t load", "exit t body", "exit t load"], seen.Where(line => !line.StartsWith("stay", StringComparison.Ordinal)).Order());
    }

    private static SceneObject Box(Scene scene, string name, Vector3 position, float size, bool isTrigger, Transform? parent = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = new Vector3(size);
        box.isTrigger = isTrigger;
        return obj;
    }
}
