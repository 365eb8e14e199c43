using Engine.Core;
namespace Engine.Tests.Fixtures;

/// <summary>Counts its frame and physics-step hooks without allocating.</summary>
public sealed class Counter : Component
{
    public int updates;
    public int fixedUpdates;

    protected internal override void Update() => updates++;

    protected internal override void FixedUpdate() => fixedUpdates++;
}
