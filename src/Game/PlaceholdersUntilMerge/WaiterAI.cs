using Engine;

namespace Game.Transporting;

// Placeholder until the waiter lands from its own branch; deleted on merge.
public class WaiterAI : Component
{
}
