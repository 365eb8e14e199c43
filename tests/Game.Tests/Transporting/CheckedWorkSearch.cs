using Engine.Core;
using Game.Common;
using Game.Selling;
using Game.Transporting;

namespace Game.Tests.Transporting;

/// <summary>
/// The waiters' search for work, with every answer checked against walking the counter for every line:
/// each search it makes, and each it skips because one earlier in the frame found nothing.
/// </summary>
internal sealed class CheckedWorkSearch : WorkSearch
{
    private readonly GameManager _manager;

    private CheckedWorkSearch(GameManager manager)
    {
        _manager = manager;
    }

    /// <summary>Searches skipped because an earlier search of the frame found nothing.</summary>
    public int Skipped { get; private set; }

    /// <summary>Answers, made or skipped, that differ from walking the counter.</summary>
    public int Mismatches { get; private set; }

    /// <summary>Puts a checked search in the place of <paramref name="manager"/>'s own.</summary>
    public static CheckedWorkSearch Into(GameManager manager)
    {
        var search = new CheckedWorkSearch(manager);
        manager.WorkSearch = search;
        return search;
    }

    public override bool FoundNothingThisFrame(Scene scene, long frame, out bool hadOpenLine)
    {
        var skip = base.FoundNothingThisFrame(scene, frame, out hadOpenLine);
        if (skip)
        {
            Skipped++;
            Compare(_manager.queues, _manager.counterTopFood, null, null, hadOpenLine);
        }

        return skip;
    }

    public override ClientsQueue? Find(List<ClientsQueue> lines, List<Food> counter, out Food? food, out bool hadOpenLine)
    {
        var line = base.Find(lines, counter, out food, out hadOpenLine);
        Compare(lines, counter, line, food, hadOpenLine);
        return line;
    }

    private void Compare(List<ClientsQueue> lines, List<Food> counter, ClientsQueue? line, Food? food, bool hadOpenLine)
    {
        var walked = FindByWalking(lines, counter, out var walkedFood, out var walkedOpen);
        if (!ReferenceEquals(walked, line) || !ReferenceEquals(walkedFood, food) || walkedOpen != hadOpenLine)
        {
            Mismatches++;
        }
    }

    // The first line without a waiter whose head's order lies free on the counter, with the first such
    // food, found the slow and obvious way.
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
