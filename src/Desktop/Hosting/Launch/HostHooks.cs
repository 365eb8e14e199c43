using Engine.Core;

namespace Desktop.Hosting.Launch;

/// <summary>
/// Where the game plugs into the host. Each hook gets the running scene; hooks left null do nothing. The
/// window and the headless loop call them alike.
/// </summary>
public sealed class HostHooks
{
    /// <summary>Called once when the scene has begun, before its first frame, with the command line (autoplay starts here).</summary>
    public Action<Scene, HostOptions>? OnSceneReady { get; init; }

    /// <summary>Called every frame just before the scene steps: fingers fed here are dispatched in that frame.</summary>
    public Action<Scene>? BeforeStep { get; init; }

    /// <summary>Called every frame just after the scene steps.</summary>
    public Action<Scene>? AfterStep { get; init; }

    /// <summary>Called after a headless run's last frame: the game prints its summary here.</summary>
    public Action<Scene>? OnHeadlessFinished { get; init; }

    /// <summary>The autoplayer playing, if any: the window draws its hand.</summary>
    public Func<Game.Autoplay.Autoplayer?>? Autoplayer { get; init; }

    /// <summary>Called once, after the last frame and before the window closes (also headless): the game flushes its save here.</summary>
    public Action<Scene>? OnQuit { get; init; }
}
