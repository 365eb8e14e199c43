using Engine;

namespace Game.Autoplay;

/// <summary>
/// Runs an <see cref="Autoplayer"/> inside a scene, one finger action per frame, for hosts that only hand
/// the game the scene. What it feeds in a frame's update is dispatched at the next frame's input step.
/// </summary>
public sealed class AutoplayDriver : Component
{
    /// <summary>The autoplayer's finger: clear of the mouse's finger 0, so a person can still click alongside.</summary>
    public const int Finger = 1;

    public Autoplayer? Player { get; private set; }

    /// <summary>
    /// Adds the autoplayer and the summary to <paramref name="scene"/>, before or after it begins; a scene
    /// that already has them is left as it is.
    /// </summary>
    public static AutoplayDriver Attach(Scene scene)
    {
        HeadlessSummary.Attach(scene);
        var driver = scene.FindFirst<AutoplayDriver>();
        return driver ?? scene.CreateObject("Autoplay").AddComponent<AutoplayDriver>();
    }

    protected override void Awake() => Player = new Autoplayer(Scene, Finger);

    protected override void Update() => Player?.Tick();
}
