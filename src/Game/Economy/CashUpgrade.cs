using Game.Common.Data;
using Game.Common.Data.Saving;

namespace Game.Upgrades;

/// <summary>Its value is the number of open serving lines.</summary>
public sealed class CashUpgrade : GenericUpgrade
{
    private DynamicValue<int>? currentLevel;

    public override int CurrentLevel
    {
        get => Level().GetValue();
        set => Level().SetValue(value);
    }

    private DynamicValue<int> Level() => currentLevel ??= new DynamicValue<int>(SaveID.UPGRADE_REGISTERS, 0);
}
