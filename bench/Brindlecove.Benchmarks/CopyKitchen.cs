using System.Numerics;
using Engine.Core;
using Game;
using Game.Transporting;

namespace Brindlecove.Benchmarks;

/// <summary>
/// The hands of a player at each copy of the restaurant (the autoplayer's finger reaches only the copy on
/// screen): at the pace the autoplayer serves the copy on screen, it drops the food a copied line's head
/// customer ordered just above a free counter place of that copy, unless a waiter is already on it. From there the game does the rest as for a
/// dragged food: the place registers it, a waiter carries it, the customer pays.
/// </summary>
public sealed class CopyKitchen
{
    // The autoplayer serves about a dozen customers a simulated minute at one copy (its drags also merge
    // the foods it serves): one food per copy every five seconds keeps the copies at that pace.
    private const int FramesBetweenFoods = 300;

    // A dropped food needs a few frames to fall onto its place and register there.
    private const int SettleFrames = 30;

    private readonly Scene _scene;
    private readonly IReadOnlyList<RestaurantCopy> _copies;
    private readonly Dictionary<CountertopTrigger, long> _droppedAt = new();
    private long _frame;

    public CopyKitchen(Scene scene, IReadOnlyList<RestaurantCopy> copies)
    {
        _scene = scene;
        _copies = copies;
    }

    /// <summary>Foods dropped so far.</summary>
    public int Dropped { get; private set; }

    /// <summary>Call once a frame, before the step.</summary>
    public void Tick()
    {
        _frame++;
        if (_frame % FramesBetweenFoods != 0)
        {
            return;
        }

        foreach (var copy in _copies)
        {
            DropOneFor(copy);
        }
    }

    private void DropOneFor(RestaurantCopy copy)
    {
        foreach (var line in copy.Lines)
        {
            var order = line.GetCurrentlyRequestedFood();
            if (order is null || line.HasWaiter || OnCounter(copy, order) || GameManager.GetFood(order) is not { } prototype)
            {
                continue;
            }

            var place = FreePlace(copy);
            if (place is null)
            {
                return;
            }

            _droppedAt[place] = _frame;
            _scene.Instantiate(prototype, place.Transform.Position + new Vector3(0, 0.3f, 0), Quaternion.Identity);
            Dropped++;
            return;
        }
    }

    private static bool OnCounter(RestaurantCopy copy, string order)
    {
        foreach (var place in copy.Places)
        {
            if (place.currentFood.IsPresent() && place.currentFood.identifier == order)
            {
                return true;
            }
        }

        return false;
    }

    private CountertopTrigger? FreePlace(RestaurantCopy copy)
    {
        foreach (var place in copy.Places)
        {
            var settling = _droppedAt.TryGetValue(place, out var at) && _frame - at < SettleFrames;
            if (!place.currentFood.IsPresent() && !settling)
            {
                return place;
            }
        }

        return null;
    }
}
