using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Falling bodies come to rest on what is under them, wherever in the world that is.</summary>
public sealed class RestingBodyTests : IDisposable
{
    public RestingBodyTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-37.3f, 12.9f)]
    [InlineData(151f, -88f)]
    public void BodiesDroppedAnywhereRestOnTheFloorOrOnABlock(float x, float z)
    {
        var scene = new Scene("rest") { RethrowFaults = true };
        var floor = scene.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(400, 1, 400);
        var block = scene.CreateObject("block");
        block.Transform.Position = new Vector3(x + 3, 0.75f, z);
        block.AddComponent<BoxCollider>().size = new Vector3(1, 1.5f, 1);
        var onFloor = Drop(scene, "onFloor", new Vector3(x, 6, z));
        var onBlock = Drop(scene, "onBlock", new Vector3(x + 3, 9, z));
        scene.Step(0);

        for (var i = 0; i < 150; i++)
        {
            scene.Physics.Step(scene.Time.FixedDeltaTime);
        }

        Assert.Equal(0.25f, onFloor.Position.Y, 3);
        Assert.Equal(1.75f, onBlock.Position.Y, 3);
    }

    [Fact]
    public void APushThatLiftsABodyIntoAnotherCellStillMeetsTheSlabThere()
    {
        // The tall pillar pushes the body up to its top (y = 4), where it sinks into a thin slab listed
        // after the pillar; the slab then lifts it onto itself, all in one step.
        var scene = new Scene("stack") { RethrowFaults = true };
        var pillar = scene.CreateObject("pillar");
        pillar.Transform.Position = new Vector3(0, 2, 0);
        pillar.AddComponent<BoxCollider>().size = new Vector3(1, 4, 1);
        var slab = scene.CreateObject("slab");
        slab.Transform.Position = new Vector3(0, 4.1f, 0);
        slab.AddComponent<BoxCollider>().size = new Vector3(1, 0.2f, 1);
        var body = Drop(scene, "body", new Vector3(0, 3.25f, 0));
        scene.Step(0);

        scene.Physics.Step(scene.Time.FixedDeltaTime);

        Assert.Equal(4.45f, body.Position.Y, 3);
    }

    [Fact]
    public void ABodyThatPassesAWholeCellInOneStepStillLandsOnTheShelfInIt()
    {
        // 150 m/s is 3 m a step: the body starts above the shelf's cell and would end below it.
        var scene = new Scene("shelf") { RethrowFaults = true };
        var shelf = scene.CreateObject("shelf");
        shelf.Transform.Position = new Vector3(0, 3.025f, 0);
        shelf.AddComponent<BoxCollider>().size = new Vector3(2, 0.05f, 2);
        var body = Drop(scene, "body", new Vector3(0, 4.75f, 0));
        scene.Step(0);
        body.SceneObject.GetComponent<Rigidbody>()!.velocity = new Vector3(0, -150, 0);

        scene.Physics.Step(scene.Time.FixedDeltaTime);

        Assert.Equal(3.3f, body.Position.Y, 3);
    }

    private static Transform Drop(Scene scene, string name, Vector3 at)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().size = new Vector3(0.5f);
        obj.AddComponent<Rigidbody>();
        return obj.Transform;
    }
}
