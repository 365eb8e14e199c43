using Engine;

namespace Game.Common;

// Placeholder until the economy lands from its own branch; deleted on merge.
public class Economy : Component
{
    public List<Action> onCashChanged = new();

    public static Economy? Instance => SceneManager.FindFirst<Economy>();
}
