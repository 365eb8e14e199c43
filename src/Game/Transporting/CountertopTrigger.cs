using Engine;
using Game.Common;

namespace Game.Transporting;

/// <summary>One place on the counter: links a food dragged onto it and registers it for the waiters.</summary>
public class CountertopTrigger : Component
{
    public Food? currentFood;

    protected override void OnTriggerEnter(Collider other)
    {
        if (currentFood.IsPresent())
        {
            return;
        }

        var food = other.SceneObject.GetComponent<Food>();
        // A food in someone's hands only passes by; it is not put down here.
        if (food.IsPresent() && food!.canBeOrdered && !food.IsCarried)
        {
            food.Register(this);
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!currentFood.IsPresent())
        {
            return;
        }

        var food = other.SceneObject.GetComponent<Food>();
        if (ReferenceEquals(food, currentFood) && !currentFood!.onCounterTop.IsPresent() && !currentFood.IsCarried)
        {
            currentFood.Register(this);
        }
    }
}
