/*
 * Tallies trigger enter, stay and exit callbacks in plain integers, so a test can measure
 * allocations without this component adding any.
 */
using Engine.Core;
using Engine.Physics;
namespace Engine.Tests.Fixtures;

/// <summary>Counts trigger callbacks without allocating.</summary>
public sealed class TriggerCounter : Component
{
    public int enters;
    public int stays;
    public int exits;

    protected internal override void OnTriggerEnter(Collider other) => enters++;

    protected internal override void OnTriggerStay(Collider other) => stays++;

    protected internal override void OnTriggerExit(Collider other) => exits++;
}
