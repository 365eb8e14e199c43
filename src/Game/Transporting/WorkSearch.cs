using Engine.Core;
using Game.Common;
using Game.Selling;

namespace Game.Transporting;

/// <summary>
/// The idle waiters' search for work, shared through the game manager: the first line without a waiter
/// whose head's order lies free on the counter (present, not dragged, not reserved), with the first such
/// food in counter order. A search that found nothing is remembered for the rest of the frame, until
/// something it reads changes (<see cref="Changed"/>), so the other idle waiters of that frame skip it.
/// </summary>
internal class WorkSearch
{
    // First free counter food per identifier, in counter order; filled for one search only.
    private readonly Dictionary<string, Food> _freeFoods = new(StringComparer.Ordinal);

    private long _version;
    private Scene? _emptyScene;
    private long _emptyFrame = -1;
    private long _emptyVersion = -1;
    private bool _emptyHadOpenLine;

    /// <summary>
    /// Something a search reads has changed. Each of these reports it, through
    /// <see cref="GameManager.ServiceChanged"/>, when it changes what it owns:
    /// <list type="bullet">
    /// <item>the counter food registry: <see cref="GameManager.RegisterCounterFood"/> and <see cref="GameManager.UnregisterCounterFood"/>;</item>
    /// <item>a food's waiter and dragging: <see cref="Food"/>'s <c>SetWaiter</c> and <c>SetMoving</c>; its identifier: <see cref="Food.CreateIdentifierFromName"/>;</item>
    /// <item>a line's waiter: <see cref="ClientsQueue"/>'s <c>SetWaiter</c>; its head: a first customer joining, or the head leaving (<see cref="ClientsQueue.InfoClientWalkingAway"/>);</item>
    /// <item>the head's order: a customer whose patience ran out (<see cref="ClientAI"/>).</item>
    /// </list>
    /// A field set from outside these (scene data, a test) is not reported, which is why only the frame's own
    /// steps skip a search.
    /// </summary>
    public void Changed() => _version++;

    /// <summary>Whether a search of this frame found nothing and nothing has changed since;
    /// <paramref name="hadOpenLine"/> tells whether that search met a line without a waiter.</summary>
    public virtual bool FoundNothingThisFrame(Scene scene, long frame, out bool hadOpenLine)
    {
        hadOpenLine = _emptyHadOpenLine;
        return ReferenceEquals(scene, _emptyScene) && frame == _emptyFrame && _version == _emptyVersion;
    }

    public void RememberNothingFound(Scene scene, long frame, bool hadOpenLine)
    {
        _emptyScene = scene;
        _emptyFrame = frame;
        _emptyVersion = _version;
        _emptyHadOpenLine = hadOpenLine;
    }

    /// <summary>One pass over the counter and one over the lines.</summary>
    public virtual ClientsQueue? Find(List<ClientsQueue> lines, List<Food> counter, out Food? food, out bool hadOpenLine)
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
