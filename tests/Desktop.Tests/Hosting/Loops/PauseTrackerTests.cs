/*
 * Feeds PauseTracker a run of window states and checks that components hear of changes only.
 * SceneManager holds its scenes statically, so it is emptied before and after each test.
 */
using Desktop.Hosting.Loops;
using Desktop.Tests.Support;
using Engine.Core;

namespace Desktop.Tests.Hosting.Loops;

public sealed class PauseTrackerTests : IDisposable
{
    public PauseTrackerTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    [Fact]
    public void LosingFocusOrMinimisingPausesOnceAndGettingItBackResumesOnce()
    {
        var scene = new Scene("pause");
        var recorder = scene.CreateObject("recorder").AddComponent<PauseRecorder>();
        scene.Begin();
        var tracker = new PauseTracker();

        // (focused, minimised) frame by frame.
        (bool, bool)[] frames = [(true, false), (true, false), (false, false), (false, false), (true, false), (true, true), (false, true), (true, false), (true, false)];
        var pausedPerFrame = new List<bool>();
        foreach (var (focused, minimised) in frames)
        {
            tracker.Update(scene, focused, minimised);
            pausedPerFrame.Add(tracker.IsPaused);
        }

        // Either cause is enough to pause, so (true, true), focused but minimised, counts as
        // paused.
        Assert.Equal([false, false, true, true, false, true, true, false, false], pausedPerFrame);
        // Nine frames give four calls, at the third, fifth, sixth and eighth. Going from (true,
        // true) to (false, true) swaps the cause without another call.
        Assert.Equal([true, false, true, false], recorder.Calls);
        Assert.True(scene.Log.Contains("Application paused"));
        Assert.True(scene.Log.Contains("Application resumed"));
    }
}
