/*
 * Checks that a headless run is repeatable and that its per-frame callback comes before the frame
 * it is given. Trace plays a scripted run of a falling, wandering body and turns its movement into
 * text, so two runs can be compared as strings. The input test uses a KeyWatcher to record the
 * frame in which a key press arrives.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Running;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Running;

public sealed class HeadlessRunnerTests : IDisposable
{
    public HeadlessRunnerTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    [Fact]
    public void TheSameSeedAndInputGiveTheSameRunAndAnotherSeedAnother()
    {
        Assert.Equal(Trace(5), Trace(5));
        Assert.NotEqual(Trace(5), Trace(6));
    }

    [Fact]
    public void ScriptedInputIsFedBeforeEachFrameAndDispatchedInIt()
    {
        var runner = new HeadlessRunner(1, scene => scene.CreateObject("keys").AddComponent<KeyWatcher>());
        var framesSeen = new List<int>();

        runner.Run(3, 1 / 60f, (frame, scene) => framesSeen.Add(frame));
        // Frame numbers carry on from the earlier Run call: this one covers 3 to 5, so the key
        // goes down before its second frame and must be seen in frame 4 itself.
        runner.Run(3, 1 / 60f, (frame, scene) =>
        {
            framesSeen.Add(frame);
            if (frame == 4)
            {
                scene.Input.PressKey(Key.S);
            }
        });

        Assert.Equal([0, 1, 2, 3, 4, 5], framesSeen);
        Assert.Equal([4L], runner.Scene.FindFirst<KeyWatcher>()!.framesDown);
        Assert.Equal(6, runner.Scene.Time.FrameCount);
    }

    private static string Trace(int seed)
    {
        var runner = new HeadlessRunner(seed, scene =>
        {
            var floor = scene.CreateObject("floor");
            floor.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            var walker = scene.CreateObject("walker");
            walker.Transform.Position = new Vector3(0, 3, 0);
            walker.AddComponent<BoxCollider>();
            walker.AddComponent<Rigidbody>();
            walker.AddComponent<Wanderer>();
        });
        runner.Scene.RethrowFaults = true;
        var walker = runner.Scene.FindObject("walker")!.Transform;
        var trace = new System.Text.StringBuilder();

        runner.Run(120, 1 / 60f, (frame, scene) =>
        {
            // Presses at frames 0, 30, 60 and 90 and releases five frames later; the press at
            // frame 30 is at (30, 60).
            if (frame % 30 == 0)
            {
                scene.Input.Press(0, new Vector2(frame, 2 * frame));
            }
            else if (frame % 30 == 5)
            {
                scene.Input.Release(0);
            }

            // Taken before the frame runs, so the trace starts with the untouched start pose and
            // leaves out the result of the last frame.
            trace.Append(walker.Position).Append(walker.Rotation).Append(';');
        });

        runner.Scene.Unload();
        return trace.ToString();
    }
}
