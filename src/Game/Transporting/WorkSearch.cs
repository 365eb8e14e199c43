using Engine.Core;
using Game.Common;
using Game.Selling;

namespace Game.Transporting;

/// <summary>
/// The idle waiters' search for work: the first line without a waiter whose head's order lies free on the
/// counter (present, not dragged, not reserved), with the first such food in counter order. Each idle
/// waiter searches afresh every frame: with a few lines and counter places that costs a few tens of
/// nanoseconds, so nothing is remembered between searches.
/// </summary>
internal sealed class WorkSearch
{
    // First free counter food per identifier, in counter order; filled for one search only.
    private readonly Dictionary<string, Food> _freeFoods = new(StringComparer.Ordinal);

    /// <summary>One pass over the counter and one over the lines.</summary>
    public ClientsQueue? Find(List<ClientsQueue> lines, List<Food> counter, out Food? food, out bool hadOpenLine)
    {
        food = null;
        hadOpenLine = false;
        var indexed = false;
        ClientsQueue? found = null;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (!line.IsPresent() || line.HasWaiter)
            {
                continue;
            }

            hadOpenLine = true;
            var request = line.GetCurrentlyRequestedFood();
            if (request is null)
            {
                continue;
            }

            if (!indexed)
            {
                IndexFreeFoods(counter);
                indexed = true;
            }

            if (_freeFoods.TryGetValue(request, out food))
            {
                found = line;
                break;
            }
        }

        _freeFoods.Clear();
        return found;
    }

    private void IndexFreeFoods(List<Food> counter)
    {
        for (var i = 0; i < counter.Count; i++)
        {
            var f = counter[i];
            // A food without an identifier matches no order.
            if (IsFree(f) && f.identifier is not null)
            {
                _freeFoods.TryAdd(f.identifier, f);
            }
        }
    }

    private static bool IsFree(Food f) => f.IsPresent() && !f.isMoving && !f.HasWaiter;
}
