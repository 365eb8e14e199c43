using Engine.Core;
using Engine.Physics;

namespace Brindlecove.Benchmarks;

/// <summary>Counts trigger callbacks, so a fixture can prove its volumes really overlap something.</summary>
public sealed class TriggerCounter : Component
{
    public int enters;
    public int stays;
    public int exits;

    protected internal override void OnTriggerEnter(Collider other) => enters++;

    protected internal override void OnTriggerStay(Collider other) => stays++;

    protected internal override void OnTriggerExit(Collider other) => exits++;
}
