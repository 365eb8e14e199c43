/*
 * Checks the trigger volume that removes customers from the scene, placed at a line's exit, on the
 * head's place and away from any line. Tests build the volume with the fixture, bring customers or
 * other objects into it by stepping frames, and then look at what was destroyed and what the line
 * holds.
 */
using System.Numerics;
using Engine.Physics;

namespace Game.Tests.Selling;

public sealed class ClientDestroyerTests : IDisposable
{
    // The exit of a line at the origin: half a unit to the side, six behind.
    private static readonly Vector3 Exit = new(-0.5f, 0, -6);

    private readonly ServingFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACustomerWalkingOutIsRemovedAtTheExitWithTheFoodItHolds(bool served)
    {
        // The volume is narrow so that arriving customers miss it. They pass along x = 0 with a
        // half width of 0.25, while the volume reaches only from -0.65 to -0.35.
        _f.AddDestroyer(Exit, new Vector3(0.3f, 2, 0.3f));
        // A served customer must not leave before the food comes; the other one gives up after 3
        // s, shortly after reaching its place at about 2.33 s.
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = served ? 1000 : 3f;
        var line = _f.AddLine(Vector3.Zero, targetClients: 1, minDelay: 30, maxDelay: 30);
        var waiter = _f.AddWaiter(new Vector3(4, 0, 0));
        waiter.Enabled = false;
        _f.StepSeconds(2.5f);
        var client = line.clients[0];
        var food = _f.Scene.Instantiate(_f.Burger, new Vector3(0, 1, 0), Quaternion.Identity);
        if (served)
        {
            line.Serve(waiter, food.Transform);
        }

        Assert.True(_f.StepUntil(() => client.SceneObject.IsDestroyed, maxSeconds: 6));
        // Served food hangs under the customer and goes with it, while food never handed over
        // stays in the scene.
        Assert.Equal(served, food.SceneObject.IsDestroyed);
        Assert.True(client.HasBeenCompleted);
        Assert.DoesNotContain(client, line.clients);
    }

    [Fact]
    public void FoodsAndOtherObjectsEnteringTheVolumeAreLeftAlone()
    {
        _f.AddDestroyer(new Vector3(10, 0, 0), new Vector3(2, 2, 2));
        // Both objects start outside and are moved in only after a frame has passed, so that they
        // really enter the volume.
        _f.Step();
        var food = _f.Scene.Instantiate(_f.Burger, new Vector3(14, 0, 0), Quaternion.Identity);
        var crate = _f.Scene.CreateObject("Crate");
        crate.Transform.Position = new Vector3(10, 0, 5);
        crate.AddComponent<BoxCollider>();
        _f.Step();

        food.Transform.Position = new Vector3(10, 0, 0);
        crate.Transform.Position = new Vector3(10, 0, 0.5f);
        _f.Step(10);

        Assert.False(food.SceneObject.IsDestroyed);
        Assert.False(crate.IsDestroyed);
    }

    [Fact]
    public void ACustomerStillInLineIsRemovedTooAndTheLineRefills()
    {
        // Right on the head's place.
        _f.AddDestroyer(new Vector3(0, 0, -1), new Vector3(0.3f, 2, 0.3f));
        _f.ClientPrototype.angryTimeMin = _f.ClientPrototype.angryTimeMax = 1000;
        var line = _f.AddLine(Vector3.Zero, targetClients: 1, minDelay: 0.5f, maxDelay: 0.5f);
        _f.Step();
        var first = line.clients[0];

        Assert.True(_f.StepUntil(() => first.SceneObject.IsDestroyed, maxSeconds: 4));
        // The 0.5 s delay ran out during the first customer's walk, so the freed place is filled
        // on the next frame.
        _f.Step();

        var next = Assert.Single(line.clients);
        Assert.NotSame(first, next);
    }
}
