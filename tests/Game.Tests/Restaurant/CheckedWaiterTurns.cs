using Engine.Core;
using Game.Tests.Transporting;
using Game.Transporting;

namespace Game.Tests.Restaurant;

/// <summary>
/// Takes the waiters' turns in the frame, in their order: before an idle waiter searches, the search is
/// checked against walking the counter on the very state the waiter meets; then the waiter steps as its
/// own update would.
/// </summary>
internal sealed class CheckedWaiterTurns : Component
{
    public int Found { get; private set; }

    public int Empty { get; private set; }

    public int Mismatches { get; private set; }

    protected internal override void Update()
    {
        var manager = GameManager.Instance;
        foreach (var waiter in Scene.FindAll<WaiterAI>())
        {
            // Its turn is taken here, so it does not also take its own.
            waiter.Enabled = false;
            if (!waiter.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (!waiter.TargetQueue.IsPresent())
            {
                Mismatches += CheckedWorkSearch.Agrees(manager, out var found) ? 0 : 1;
                _ = found ? Found++ : Empty++;
            }

            waiter.ProcessAI();
        }
    }
}
