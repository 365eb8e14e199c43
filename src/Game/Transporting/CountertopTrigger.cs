using Engine.Core;
using Engine.Physics;
using Game.Common;

namespace Game.Transporting;

/// <summary>One place on the counter: links a food dragged onto it and registers it for the waiters.</summary>
public class CountertopTrigger : Component
{
    public Food? currentFood;

    /// <summary>
    /// Nothing lies here and no food is linked here: a dragged food links to a place it passes before it is
    /// let go, and a reserved food stays the place's current food until its waiter takes it.
    /// </summary>
    public bool IsFree
    {
        get
        {
            if (!IsActiveAndEnabled || currentFood.IsPresent())
            {
                return false;
            }

            foreach (var food in GameManager.Instance.counterTopFood)
            {
                if (food.IsPresent() && ReferenceEquals(food.onCounterTop, this))
                {
                    return false;
                }
            }

            return true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (currentFood.IsPresent())
        {
            return;
        }

        var food = other.SceneObject.GetComponent<Food>();
        // A food in someone's hands only passes by; it is not put down here.
        if (food.IsPresent() && food.canBeOrdered && !food.IsCarried)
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
        if (ReferenceEquals(food, currentFood) && !currentFood.onCounterTop.IsPresent() && !currentFood.IsCarried)
        {
            currentFood.Register(this);
        }
    }
}
