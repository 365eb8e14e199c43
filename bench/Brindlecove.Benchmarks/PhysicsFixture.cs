using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Brindlecove.Benchmarks;

/// <summary>
/// A floor, a square grid of one-metre boxes two metres apart on it (every fourth with a rigid body resting
/// on the floor) and one trigger volume per ten solids, each over a box and its eight neighbours. The
/// density stays the same at every size, so the work per collider should too.
/// </summary>
public static class PhysicsFixture
{
    public const float Spacing = 2f;

    public static Scene Build(int solids)
    {
        var scene = new Scene("physics-bench");
        var boxes = solids - 1;
        var side = (int)MathF.Ceiling(MathF.Sqrt(boxes));
        var extent = side * Spacing;

        var floor = scene.CreateObject("floor");
        floor.Transform.Position = new Vector3(extent / 2, -0.5f, extent / 2);
        var floorBox = floor.AddComponent<BoxCollider>();
        floorBox.size = new Vector3(extent + Spacing, 1, extent + Spacing);

        for (var i = 0; i < boxes; i++)
        {
            var box = scene.CreateObject($"box{i}");
            box.Transform.Position = GridPoint(i, side, 0.5f);
            box.AddComponent<BoxCollider>();
            if (i % 4 == 0)
            {
                box.AddComponent<Rigidbody>();
            }
        }

        var triggers = solids / 10;
        for (var t = 0; t < triggers; t++)
        {
            var volume = scene.CreateObject($"volume{t}");
            volume.Transform.Position = GridPoint(t * 10 % boxes, side, 0.5f);
            var collider = volume.AddComponent<BoxCollider>();
            collider.isTrigger = true;
            // 3.2 m reaches 1.6 m each way: past the neighbouring boxes' near faces (1.5 m), short of the next ones.
            collider.size = new Vector3(3.2f, 2, 3.2f);
            volume.AddComponent<TriggerCounter>();
        }

        // Creation and start hooks, then a few steps so every overlap has entered and only stays remain.
        scene.Step(0);
        for (var i = 0; i < 3; i++)
        {
            scene.Physics.Step(scene.Time.FixedDeltaTime);
        }

        return scene;
    }

    public static Vector3 GridPoint(int index, int side, float y) =>
        new((index % side) * Spacing + (Spacing / 2), y, (index / side) * Spacing + (Spacing / 2));
}
