/*
 * Logs trigger callbacks as text in the order they arrive, naming the other collider's object, so
 * tests can check both the sequence and who was involved.
 */
using Engine.Core;
using Engine.Physics;
namespace Engine.Tests.Fixtures;

/// <summary>Sits on a trigger volume and writes "Enter:other", "Stay:other", "Exit:other".</summary>
public sealed class TriggerProbe : Component
{
    public readonly List<string> events = new();

    protected internal override void OnTriggerEnter(Collider other) => events.Add("Enter:" + other.SceneObject.Name);

    protected internal override void OnTriggerStay(Collider other) => events.Add("Stay:" + other.SceneObject.Name);

    protected internal override void OnTriggerExit(Collider other) => events.Add("Exit:" + other.SceneObject.Name);
}
