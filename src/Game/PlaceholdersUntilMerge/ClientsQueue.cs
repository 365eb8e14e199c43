using Engine;

namespace Game.Selling;

// Placeholder until the serving line lands from its own branch; deleted on merge.
public class ClientsQueue : Component
{
}
