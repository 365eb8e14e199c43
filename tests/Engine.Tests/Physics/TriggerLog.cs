using Engine.Core;
using Engine.Physics;
namespace Engine.Tests.Physics;

/// <summary>Writes every trigger callback of its object, in call order, into a shared list.</summary>
public sealed class TriggerLog : Component
{
    public List<string> into = new();

    protected internal override void OnTriggerEnter(Collider other) => into.Add($"enter {SceneObject.Name} {other.SceneObject.Name}");

    protected internal override void OnTriggerStay(Collider other) => into.Add($"stay {SceneObject.Name} {other.SceneObject.Name}");

    protected internal override void OnTriggerExit(Collider other) => into.Add($"exit {SceneObject.Name} {other.SceneObject.Name}");
}
