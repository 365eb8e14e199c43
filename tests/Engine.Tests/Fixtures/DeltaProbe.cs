using Engine.Core;
namespace Engine.Tests.Fixtures;

/// <summary>Remembers the frame time each kind of hook last saw.</summary>
public sealed class DeltaProbe : Component
{
    public float inUpdate;
    public float inFixedUpdate;

    protected internal override void Update() => inUpdate = Time.DeltaTime;

    protected internal override void FixedUpdate() => inFixedUpdate = Time.DeltaTime;
}
