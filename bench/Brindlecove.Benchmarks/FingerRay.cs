using Engine.Core;
using Engine.Input;

namespace Brindlecove.Benchmarks;

/// <summary>What a drag does every frame while a finger is held: a ray from the camera into the scene.</summary>
public sealed class FingerRay : Component
{
    public int Updates { get; private set; }

    public int Hits { get; private set; }

    protected internal override void Start() => Input.OnFingerUpdate.Subscribe(OnFingerUpdate);

    private void OnFingerUpdate(Finger finger)
    {
        Updates++;
        if (Input.GetRay(finger) is { } ray && Physics.Raycast(ray, 100f, Layers.AllBut(Layers.IgnoreRaycast), out _))
        {
            Hits++;
        }
    }
}
