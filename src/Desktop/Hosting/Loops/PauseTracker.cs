using Engine.Core;

namespace Desktop.Hosting.Loops;

/// <summary>
/// The application pause: the window losing focus or being minimised pauses the scene, getting it back
/// resumes it; the window's menu holds it paused while open. Each change raises the scene's pause hooks once.
/// </summary>
public sealed class PauseTracker
{
    public bool IsPaused { get; private set; }

    public void Update(Scene scene, bool focused, bool minimised, bool held = false)
    {
        var paused = !focused || minimised || held;
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        scene.Log.Info(paused ? "Application paused" : "Application resumed");
        scene.SetPaused(paused);
    }
}
