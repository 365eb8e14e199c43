/*
 * Checks the matrix that places a renderer's unit shape in the world, by sending points through
 * it. The first test compares SceneRenderer.ShapeToWorld with the transform's own TransformPoint;
 * the second asks DrawnShapes.ShapeToWorld for the pose an Animator adds at a given time. Both
 * build a parent and child, so the hierarchy is part of what is tested.
 */
using System.Numerics;
using Desktop.Feedback;
using Desktop.Rendering;
using Engine.Core;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

public sealed class ShapeToWorldTests : IDisposable
{
    public ShapeToWorldTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    [Fact]
    public void TheUnitBoxTakesTheRenderersSizeAndOffsetInsideTheObjectsWorldTransform()
    {
        var scene = new Scene("shapes");
        var parent = scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(2, 1, -3);
        parent.Transform.EulerAngles = new Vector3(0, 30, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = scene.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0);
        child.Transform.LocalEulerAngles = new Vector3(10, 0, 20);
        var renderer = child.AddComponent<MeshRenderer>();
        renderer.size = new Vector3(0.4f, 1.2f, 0.6f);
        renderer.offset = new Vector3(0, 0.6f, 0.1f);

        var m = SceneRenderer.ShapeToWorld(renderer, now: 0);

        foreach (var corner in new[] { new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, -0.5f, 0.5f), new Vector3(0.5f, -0.5f, -0.5f), Vector3.Zero })
        {
            // Size applies first, then offset, then the object's transform. Corner (0.5, 0.5, 0.5)
            // becomes (0.2, 0.6, 0.3), and with the offset (0.2, 1.2, 0.4) in the child's space.
            // Were the offset scaled too, its 0.6 would become 0.72. The zero corner tests the
            // offset alone.
            var expected = child.Transform.TransformPoint(renderer.offset + (corner * renderer.size));
            var actual = Vector3.Transform(corner, m);
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{corner}: expected {expected}, got {actual}");
        }
    }

    [Fact]
    public void AnAnimatorsPoseMovesItsChildrenWithIt()
    {
        var scene = new Scene("shapes");
        var walker = scene.CreateObject("walker");
        walker.Transform.Position = new Vector3(1, 0, 1);
        var animator = walker.AddComponent<Animator>();
        var body = scene.CreateObject("body", walker.Transform);
        // The renderer sits on the child while the animator is on the parent, so the pose must be
        // passed down.
        var renderer = body.AddComponent<MeshRenderer>();
        scene.Begin();

        animator.SetTrigger("Move");
        // A quarter of a step in: the walk lifts the body.
        var lifted = Vector3.Transform(Vector3.Zero, DrawnShapes.ShapeToWorld(renderer, now: MathF.PI / 18));
        // The same time is used for both poses, so the trigger is the only difference between
        // them.
        animator.SetTrigger("Idle");
        var resting = Vector3.Transform(Vector3.Zero, DrawnShapes.ShapeToWorld(renderer, now: MathF.PI / 18));

        Assert.True(lifted.Y > resting.Y + 0.03f, $"walking {lifted.Y}, resting {resting.Y}");
        // At rest the body stands at the walker's own X and Z, to three decimals.
        Assert.Equal(1f, resting.X, 3);
        Assert.Equal(1f, resting.Z, 3);
    }
}
