using Game.Upgrades;

namespace Game.UI;

/// <summary>What the upgrade buttons need from the game manager: its four upgrades and opening the next
/// serving line. Found in the loaded scenes through <see cref="UpgradeHost"/>.</summary>
internal interface IUpgradeHost
{
    ProductionUpgrade productionUpgrade { get; }

    IncomeUpgrade incomeUpgrade { get; }

    WaiterUpgrade waiterUpgrade { get; }

    CashUpgrade cashUpgrade { get; }

    void UnlockQueue();
}
