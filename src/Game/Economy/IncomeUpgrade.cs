using Game.Common.Data;
using Game.Common.Data.Saving;

namespace Game.Upgrades;

/// <summary>Its value is the factor on what a served customer pays.</summary>
public sealed class IncomeUpgrade : GenericUpgrade
{
    private DynamicValue<int>? currentLevel;

    public override int CurrentLevel
    {
        get => Level().GetValue();
        set => Level().SetValue(value);
    }

    private DynamicValue<int> Level() => currentLevel ??= new DynamicValue<int>(SaveID.UPGRADE_INCOME, 0);
}
