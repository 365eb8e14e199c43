/*
 * Loads the demo scene file into a real Scene and plays it with fed mouse frames at a fixed 1/60 s
 * step, so physics, dragging and the button are tested together. Each test gets its scene from
 * NewDemo, lets the box settle for 120 frames (two seconds), then acts through Mouse, which feeds
 * one frame of input and steps once. Scenes are unloaded before and after each test because
 * SceneManager holds them statically.
 */
using System.Numerics;
using Desktop.Demo;
using Desktop.Hosting.Input;
using Desktop.Hosting.Launch;
using Engine.Core;
using Engine.Saving;
using Engine.SceneFiles;
using Engine.UI;

namespace Desktop.Tests.Demo;

/// <summary>The host's demo scene file (played with --scene): the box falls, drags and drops again.</summary>
public sealed class DemoSceneTests : IDisposable
{
    private const float Frame = 1f / 60f;

    public DemoSceneTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    [Fact]
    public void TheBoxFallsAndComesToRestOnTheMat()
    {
        var scene = NewDemo();
        var box = scene.FindObject("Box")!;

        Step(scene, 120);

        // The box's centre rests at 0.56 on the mat against 0.5 on the bare floor, so the height
        // tells which of the two it landed on.
        Assert.Equal(0.56f, box.Transform.Position.Y, 2);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void TheMouseDragsTheBoxAndLettingGoDropsItWhereItWasCarried()
    {
        var scene = NewDemo();
        var box = scene.FindObject("Box")!;
        var camera = scene.MainCamera!;
        Step(scene, 120);
        Assert.True(camera.WorldToScreenPoint(box.Transform.Position, scene.ScreenSize, out var onBox));
        // A point on the carry plane, off the mat: the box is carried there and then falls to the floor.
        var carriedTo = new Vector3(-2.8f, 1.6f, 0.5f);
        Assert.True(camera.WorldToScreenPoint(carriedTo, scene.ScreenSize, out var target));

        Mouse(scene, onBox, pressed: true);
        // Ten moves in tenths of the way; the last has a factor of 1 and so ends exactly on the
        // target.
        for (var i = 1; i <= 10; i++)
        {
            Mouse(scene, Vector2.Lerp(onBox, target, i / 10f));
        }

        Assert.True(box.GetComponent<DemoDrag>()!.IsDragged);
        Assert.Equal(1.6f, box.Transform.Position.Y, 2);
        Mouse(scene, target, released: true);
        Step(scene, 90);

        Assert.False(box.GetComponent<DemoDrag>()!.IsDragged);
        var rest = box.Transform.Position;
        // Height is left out because the box has fallen since its release; only X and Z must still
        // match the point it was carried to.
        Assert.True(Vector2.Distance(new Vector2(rest.X, rest.Z), new Vector2(carriedTo.X, carriedTo.Z)) < 0.01f, $"box rests at {rest}");
        // Off the mat it lands on the floor.
        Assert.Equal(0.5f, rest.Y, 2);
        Assert.Equal("1 drop", scene.FindObject("Drops")!.GetComponent<TextLabel>()!.text);
    }

    [Fact]
    public void TheButtonPutsTheBoxBackUpToFallAgain()
    {
        var scene = NewDemo();
        var box = scene.FindObject("Box")!;
        var button = scene.FindObject("Drop Button")!.GetComponent<Button>()!;
        Step(scene, 120);

        var centre = button.GetScreenRect(scene.ScreenSize).Center;
        // A click needs two frames here, one with the press and one with the release, both at the
        // button's centre.
        Mouse(scene, centre, pressed: true);
        Mouse(scene, centre, released: true);
        // Read before any further step, while the box has hardly begun to fall; after the next 120
        // frames it would be at rest again.
        var justAfter = box.Transform.Position.Y;
        Step(scene, 120);

        Assert.Equal(1, button.ClickCount);
        Assert.True(justAfter > 3f, $"box at {justAfter} after the click");
        Assert.Equal(0.56f, box.Transform.Position.Y, 2);
    }

    private static Scene NewDemo()
    {
        var scene = new Scene("demo", 0, new Log(), new KeyValueStore(Path.Combine(Path.GetTempPath(), "brindlecove-demo-tests")))
        {
            RethrowFaults = true,
            ScreenSize = new Vector2(1280, 800),
        };
        var file = Path.Combine(AppContext.BaseDirectory, HostOptions.DemoSceneFile);
        new SceneLoader(typeof(DemoDrag).Assembly).LoadFile(scene, file);
        scene.Begin();
        return scene;
    }

    private static void Mouse(Scene scene, Vector2 at, bool pressed = false, bool released = false)
    {
        // The button counts as held in every frame but the releasing one, so a call with neither
        // flag is a drag move, not a hover. Input goes in before the step so that this step sees
        // it.
        InputMapper.Feed(scene.Input, new MouseFrame(at, pressed, !released, released, OnScreen: true));
        scene.Step(Frame);
    }

    private static void Step(Scene scene, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.Step(Frame);
        }
    }
}
