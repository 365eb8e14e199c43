/*
 * Checks that bodies fall, land and stay put, and what exempts them: gravity switched off, being
 * kinematic, or having a parent. The constructor lays a floor with its top at y = 0, reaching 5
 * units from the origin in x and z. Tests drop an object, run enough frames for it to settle and
 * compare its height, which is the supporting surface plus half the object's own height.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests : SceneTest
{
    public RigidbodyTests()
    {
        var floor = Scene.CreateObject("floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(10, 1, 10);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
    }

    [Theory]
    [InlineData("box", true, false, 0.5f)]
    [InlineData("sphere", true, false, 0.5f)]
    [InlineData("box", false, false, 5f)]
    [InlineData("box", true, true, 5f)]
    public void ABodyFallsOntoASolidBoxAndRestsThereUnlessGravityIsOffOrItIsKinematic(
        string shape, bool useGravity, bool isKinematic, float expectedY)
    {
        var crate = Scene.CreateObject("crate");
        crate.Transform.Position = new Vector3(1, 5, 1);
        if (shape == "box")
        {
            crate.AddComponent<BoxCollider>();
        }
        else
        {
            crate.AddComponent<SphereCollider>();
        }

        var body = crate.AddComponent<Rigidbody>();
        body.useGravity = useGravity;
        body.isKinematic = isKinematic;

        // The height is read after 50 frames and again after 200: the body must have landed by the
        // first reading and neither sink nor bounce by the second.
        Run(50);
        var afterOneSecond = crate.Transform.Position.Y;
        Run(150);

        Assert.Equal(expectedY, crate.Transform.Position.Y, 0.01f);
        Assert.Equal(expectedY, afterOneSecond, 0.01f);
        // Exact equality: landing must not push the body sideways at all.
        Assert.Equal(1f, crate.Transform.Position.X);
        Assert.Equal(1f, crate.Transform.Position.Z);
    }

    [Theory]
    [InlineData(50f, 0.05f)]
    [InlineData(120f, 0.02f)]
    [InlineData(200f, 0.2f)]
    public void AFastBodyLandsOnAThinBoxInsteadOfFallingThrough(float height, float thickness)
    {
        var shelf = Scene.CreateObject("shelf");
        shelf.AddComponent<BoxCollider>().size = new Vector3(4, thickness, 4);
        // At x = 20 the shelf is well clear of the floor, so a body that slipped through would
        // have nothing below to stop it.
        shelf.Transform.Position = new Vector3(20, 3, 0);
        var pea = Scene.CreateObject("pea");
        pea.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        pea.AddComponent<Rigidbody>();
        pea.Transform.Position = new Vector3(20, height, 0);

        Run(500);

        // Shelf centre plus half its thickness plus half the pea: for a thickness of 0.05 that is
        // 3 + 0.025 + 0.1 = 3.125.
        Assert.Equal(3 + (thickness / 2) + 0.1f, pea.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void ABodyInsideATriggerVolumeFallsThroughIt()
    {
        var volume = Scene.CreateObject("volume");
        volume.AddComponent<BoxCollider>().isTrigger = true;
        // The volume spans y = 1.5 to 2.5, in the crate's path. Were it solid, the crate would
        // stay at 3 instead of reaching 0.5 on the floor.
        volume.Transform.Position = new Vector3(0, 2, 0);
        var crate = Scene.CreateObject("crate");
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        crate.Transform.Position = new Vector3(0, 3, 0);

        Run(100);

        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void ABodyCarriedByAParentDoesNotFallAndMovesWithIt()
    {
        var waiter = Scene.CreateObject("waiter");
        waiter.Transform.Position = new Vector3(0, 1, 0);
        var food = Scene.CreateObject("food", waiter.Transform);
        food.AddComponent<BoxCollider>();
        food.AddComponent<Rigidbody>();
        food.Transform.LocalPosition = new Vector3(0, 1, 0.5f);

        Run(50);
        // The parent's height of 1 plus the local 1 gives 2, compared exactly because a carried
        // body must not drift even slightly.
        Assert.Equal(new Vector3(0, 2, 0.5f), food.Transform.Position);

        waiter.Transform.Position = new Vector3(4, 1, 0);
        Run(10);
        Assert.Equal(new Vector3(4, 2, 0.5f), food.Transform.Position);

        // Detaching keeps the world place (4, 2, 0.5), still over the floor, and the body starts
        // to fall from there.
        food.Transform.SetParent(null);
        Run(100);
        Assert.Equal(0.5f, food.Transform.Position.Y, 0.01f);
    }
}
