using Engine.Core;

namespace Brindlecove.Benchmarks;

/// <summary>A trivial per-frame component: nudges its object up and down with the scene clock.</summary>
public sealed class Bobber : Component
{
    public float phase;

    protected internal override void Update()
    {
        phase += Time.DeltaTime;
        if (phase > 1)
        {
            phase -= 1;
        }

        Transform.LocalPosition = Transform.LocalPosition with { Y = phase * 0.1f };
    }
}
