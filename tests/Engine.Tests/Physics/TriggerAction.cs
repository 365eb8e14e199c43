using Engine.Core;
using Engine.Physics;
namespace Engine.Tests.Physics;

/// <summary>Runs <see cref="then"/> once, from inside the next trigger callback of its object.</summary>
public sealed class TriggerAction : Component
{
    public Action? then;

    protected internal override void OnTriggerEnter(Collider other) => Run();

    protected internal override void OnTriggerStay(Collider other) => Run();

    private void Run()
    {
        var action = then;
        then = null;
        action?.Invoke();
    }
}
