using Engine;

namespace Desktop;

/// <summary>
/// Where the game plugs into the host. Each hook gets the running scene; hooks left null do nothing.
/// </summary>
public sealed class HostHooks
{
    /// <summary>Called once, after the last frame and before the window closes (also headless): the game flushes its save here.</summary>
    public Action<Scene>? OnQuit { get; init; }

    /// <summary>Called once before the first frame when --autoplay is given: the game attaches its autoplayer here.</summary>
    public Action<Scene>? OnAutoplay { get; init; }

    /// <summary>Called after a headless run with the frames it stepped: the game prints its summary here.</summary>
    public Action<Scene>? OnHeadlessFinished { get; init; }
}
