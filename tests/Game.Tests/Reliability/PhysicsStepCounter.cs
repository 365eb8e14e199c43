using Engine.Core;

namespace Game.Tests.Reliability;

/// <summary>Counts physics steps, so a check can tell whether one ran in a frame.</summary>
public sealed class PhysicsStepCounter : Component
{
    public long Steps { get; private set; }

    protected internal override void FixedUpdate() => Steps++;
}
