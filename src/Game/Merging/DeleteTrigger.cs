using Engine.Core;
using Engine.Physics;
using Game.Common;

namespace Game.Merging;

/// <summary>The bin beside the board: a food released inside it is thrown away.</summary>
public class DeleteTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var food = other.SceneObject.GetComponent<Food>();
        // A carried food passing through must not be marked: it would be thrown away at its next drop.
        if (food is not null && !food.IsCarried)
        {
            food.inDeleteTrigger = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var food = other.SceneObject.GetComponent<Food>();
        if (food is not null)
        {
            food.inDeleteTrigger = false;
        }
    }
}
