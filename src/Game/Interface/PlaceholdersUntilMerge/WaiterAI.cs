using Engine;

namespace Game.Transporting;

// Placeholder until the waiter lands from its own branch; deleted on merge. The waiter button only needs
// to copy it and give the copy a wait place.
public class WaiterAI : Component
{
    public Transform? waitPlace;
}
