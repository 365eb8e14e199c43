using Game.Common.Data;
using Game.Common.Data.Saving;

namespace Game.Upgrades;

/// <summary>Its value is seconds between two spawns; the level also picks the merge board.</summary>
public sealed class ProductionUpgrade : GenericUpgrade
{
    private DynamicValue<int>? currentLevel;

    public override int CurrentLevel
    {
        get => Level().GetValue();
        set => Level().SetValue(value);
    }

    private DynamicValue<int> Level() => currentLevel ??= new DynamicValue<int>(SaveID.UPGRADE_PRODUCTION, 0);
}
