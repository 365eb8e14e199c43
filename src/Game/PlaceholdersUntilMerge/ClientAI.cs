using Engine;

namespace Game.Selling;

// Placeholder until the customer lands from its own branch; deleted on merge.
public class ClientAI : Component
{
}
