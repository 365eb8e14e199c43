using Engine.Core;
using Engine.Physics;

namespace Game.Selling;

/// <summary>A volume at the end of the walk out: every customer that walks into it is removed, with what it carries.</summary>
public sealed class ClientDestroyer : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var client = other.SceneObject.GetComponent<ClientAI>();
        if (client.IsPresent())
        {
            Destroy(other.SceneObject);
        }
    }
}
