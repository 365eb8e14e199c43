using Engine.Core;
namespace Engine.Rendering;

/// <summary>Takes animation triggers by name; the host plays a procedural motion for the last one.</summary>
public sealed class Animator : Component
{
    [NonCopied]
    private string _lastTrigger = "";

    [NonCopied]
    private double _lastTriggerTime;

    public string LastTrigger => _lastTrigger;

    /// <summary>Scene time at which <see cref="LastTrigger"/> changed to its current value.</summary>
    public double LastTriggerChangedAt => _lastTriggerTime;

    public void SetTrigger(string name)
    {
        if (_lastTrigger == name)
        {
            return;
        }

        _lastTrigger = name;
        _lastTriggerTime = SceneObject is null ? 0 : Scene.Time.TimeSinceStart;
    }
}
