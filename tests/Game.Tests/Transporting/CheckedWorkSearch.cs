using Engine.Core;
using Game.Common;
using Game.Selling;

namespace Game.Tests.Transporting;

/// <summary>The waiters' search for work checked against walking the counter for every line, the slow and obvious way.</summary>
internal static class CheckedWorkSearch
{
    /// <summary>Whether the manager's search gives, on the scene as it is now, what walking gives; <paramref name="found"/> tells whether it found a job.</summary>
    public static bool Agrees(GameManager manager, out bool found)
    {
        var line = manager.WorkSearch.Find(manager.queues, manager.counterTopFood, out var food, out var hadOpenLine);
        var walked = FindByWalking(manager.queues, manager.counterTopFood, out var walkedFood, out var walkedOpen);
        found = line is not null;
        return ReferenceEquals(walked, line) && ReferenceEquals(walkedFood, food) && walkedOpen == hadOpenLine;
    }

    // The first line without a waiter whose head's order lies free on the counter, with the first such food.
    private static ClientsQueue? FindByWalking(List<ClientsQueue> lines, List<Food> counter, out Food? food, out bool hadOpenLine)
    {
        food = null;
        hadOpenLine = false;
        foreach (var line in lines)
        {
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

            foreach (var f in counter)
            {
                if (f.IsPresent() && !f.isMoving && !f.HasWaiter && string.Equals(f.identifier, request, StringComparison.Ordinal))
                {
                    food = f;
                    return line;
                }
            }
        }

        return null;
    }
}
