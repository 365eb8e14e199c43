using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Brindlecove.Benchmarks;

/// <summary>
/// N objects with per-frame work (nine in ten bob, one in ten keeps a move tween running), a floor, a main
/// camera looking at it and two fingers held down, each casting a ray every frame.
/// </summary>
public static class FrameFixture
{
    public const float FrameSeconds = 1f / 60f;

    public static Scene Build(int objects)
    {
        var scene = new Scene("frame-bench");
        var side = (int)MathF.Ceiling(MathF.Sqrt(objects));

        var camera = scene.CreateObject("camera");
        camera.Transform.Position = new Vector3(side / 2f, 12, -8);
        camera.Transform.LookAt(new Vector3(side / 2f, 0, side / 2f));
        camera.AddComponent<Camera>();

        var floor = scene.CreateObject("floor");
        floor.Transform.Position = new Vector3(side / 2f, -0.5f, side / 2f);
        floor.AddComponent<BoxCollider>().size = new Vector3(side + 20, 1, side + 20);
        floor.AddComponent<FingerRay>();

        for (var i = 0; i < objects; i++)
        {
            var obj = scene.CreateObject($"item{i}");
            obj.Transform.Position = new Vector3(i % side, 0.5f, i / side);
            if (i % 10 == 0)
            {
                obj.AddComponent<ShuttleTween>().seconds = 0.25f + (i % 7 * 0.05f);
            }
            else
            {
                obj.AddComponent<Bobber>().phase = i % 13 / 13f;
            }
        }

        scene.Input.Press(0, scene.ScreenSize / 2);
        scene.Input.Press(1, scene.ScreenSize * 0.6f);
        // Enough frames for every pool and list to reach its steady size.
        for (var i = 0; i < 120; i++)
        {
            scene.Step(FrameSeconds);
        }

        return scene;
    }
}
