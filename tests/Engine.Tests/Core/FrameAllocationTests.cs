/*
 * Proves that a settled frame allocates no managed memory. The scene puts physics, a trigger, a
 * canvas with a button, tweens, key and finger input and raycasts to work together, and the local
 * function Frame drives them all. After a warm-up, the allocation counter is read before and after
 * 300 frames, and the closing asserts confirm that the work really took place.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tests.Fixtures;
using Engine.UI;

namespace Engine.Tests.Core;

public sealed class FrameAllocationTests : SceneTest
{
    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        var camera = Scene.CreateObject("camera");
        camera.Transform.Position = new Vector3(0, 5, -5);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>();

        var floor = Scene.CreateObject("floor");
        floor.AddComponent<BoxCollider>().size = new Vector3(20, 1, 20);
        floor.Transform.Position = new Vector3(0, -0.5f, 0);

        var slot = Scene.CreateObject("slot");
        slot.AddComponent<BoxCollider>().isTrigger = true;
        var triggers = slot.AddComponent<TriggerCounter>();

        var food = Scene.CreateObject("food");
        food.AddComponent<BoxCollider>();
        food.AddComponent<Rigidbody>();
        food.AddComponent<Counter>();
        food.Transform.Position = new Vector3(0, 1, 0);

        var canvas = Scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var button = Scene.CreateObject("button", canvas.Transform);
        button.AddComponent<RectTransform>();
        button.AddComponent<Button>();

        var moving = Scene.CreateObject("moving").Transform;
        var updates = new int[1];
        var hits = new int[1];
        Scene.Input.OnFingerUpdate.Subscribe(finger =>
        {
            updates[0]++;
            if (Scene.Input.GetRay(finger) is { } ray && Scene.Physics.Raycast(ray, 50f, Layers.AllLayers, out _))
            {
                hits[0]++;
            }
        });

        Scene.Input.Pointer = new Vector2(640, 400);
        Scene.Input.Press(0, new Vector2(100, 700));
        // The targets change with i so that the tween and the finger have something to do each
        // frame: i = 8 gives tween x = 1 and finger x = 108.
        void Frame(int i)
        {
            Scene.Tweens.Move(moving, new Vector3(i % 7, 0, 0), 0.05f);
            Scene.Input.Move(0, new Vector2(100 + (i % 50), 700));
            Scene.Input.PressKey(Key.S);
            Scene.Step(1 / 60f);
        }

        // Two simulated seconds let one-time costs, such as buffers growing to size, fall outside
        // the measurement, and let the food land.
        for (var i = 0; i < 120; i++)
        {
            Frame(i);
        }

        // This counter covers the calling thread alone, so tests running on other threads don't
        // disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            Frame(i);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 120 warm-up frames plus 300 measured ones: the listener ran once per frame.
        Assert.Equal(420, updates[0]);
        Assert.Equal(420, hits[0]);
        Assert.True(triggers.stays > 300);
        // The floor's top is at -0.5 + 1 / 2 = 0, so a box one unit high rests with its centre at
        // 0.5.
        Assert.Equal(0.5f, food.Transform.Position.Y, 0.01f);
    }
}
