using Engine.Core;
using Engine.Saving;
namespace Engine.Running;

/// <summary>
/// Steps a scene frame by frame without a window: for tests, autoplay and benchmarks. With the same seed,
/// scene and scripted input, two runs go exactly alike, because time, randomness and input all come from here.
/// </summary>
public sealed class HeadlessRunner
{
    /// <summary>Runs a scene built elsewhere (in code or from a scene file).</summary>
    public HeadlessRunner(Scene scene)
    {
        Scene = scene;
    }

    /// <summary>Builds a fresh scene with <paramref name="seed"/> and lets <paramref name="build"/> fill it.</summary>
    public HeadlessRunner(int seed, Action<Scene> build, Log? log = null, KeyValueStore? store = null)
        : this(new Scene("headless", seed, log, store))
    {
        build(Scene);
    }

    public Scene Scene { get; }

    /// <summary>
    /// Steps <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each. Before every frame
    /// <paramref name="perFrameInput"/> gets the number of that frame (counted from the scene's first) and
    /// the scene, to press fingers and keys; what it feeds is dispatched in that same frame.
    /// </summary>
    public void Run(int frames, float frameSeconds, Action<int, Scene>? perFrameInput = null)
    {
        Scene.Begin();
        for (var i = 0; i < frames; i++)
        {
            perFrameInput?.Invoke((int)Scene.Time.FrameCount, Scene);
            Scene.Step(frameSeconds);
        }
    }
}
