using Engine;

namespace Desktop;

/// <summary>The scene without a window: fixed 1/60 s steps, as fast as the machine allows.</summary>
internal static class HeadlessLoop
{
    public const float StepSeconds = 1f / 60f;

    public static void Run(Scene scene, long frames, HostHooks hooks)
    {
        for (long i = 0; i < frames; i++)
        {
            hooks.BeforeStep?.Invoke(scene);
            scene.Step(StepSeconds);
            hooks.AfterStep?.Invoke(scene);
        }

        scene.Log.Info($"Headless run: {frames} frames, {scene.Time.TimeSinceStart:0.0} s simulated");
    }
}
