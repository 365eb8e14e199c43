using Engine;

namespace Game.Common.Data.Saving;

// Placeholder until the save front lands from its own branch; deleted on merge.
public class SaveManager : Component
{
    public static int Flushes { get; private set; }

    public static void SaveData() => Flushes++;
}
