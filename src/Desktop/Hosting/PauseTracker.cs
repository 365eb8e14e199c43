using Engine;

namespace Desktop;

/// <summary>
/// The application pause: the window losing focus or being minimised pauses the scene, getting it back
/// resumes it. Each change raises the scene's pause hooks once.
/// </summary>
public sealed class PauseTracker
{
    public bool IsPaused { get; private set; }

    public void Update(Scene scene, bool focused, bool minimised)
    {
        var paused = !focused || minimised;
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        scene.Log.Info(paused ? "Application paused" : "Application resumed");
        scene.SetPaused(paused);
    }
}
