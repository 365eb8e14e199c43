using Desktop.Hosting.Launch;
using Engine.Core;

namespace Desktop.Hosting.Loops;

/// <summary>The scene without a window: fixed 1/60 s steps, as fast as the machine allows, until the frames are done or a quit is asked.</summary>
internal static class HeadlessLoop
{
    public const float StepSeconds = 1f / 60f;

    public static void Run(Scene scene, long frames, HostHooks hooks, QuitRequest quit)
    {
        long i = 0;
        for (; i < frames && !quit.IsRequested; i++)
        {
            hooks.BeforeStep?.Invoke(scene);
            scene.Step(StepSeconds);
            hooks.AfterStep?.Invoke(scene);
        }

        if (quit.Reason is { } reason)
        {
            scene.Log.Info($"Quitting on {reason}");
        }

        scene.Log.Info($"Headless run: {i} frames, {scene.Time.TimeSinceStart:0.0} s simulated");
    }
}
