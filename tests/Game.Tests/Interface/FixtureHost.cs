using Engine;
using Game.UI;
using Game.Upgrades;

namespace Game.Tests.Interface;

/// <summary>Holds the four upgrades and the serving lines as the game manager does, for button tests.</summary>
internal sealed class FixtureHost : Component, IUpgradeHost
{
    public List<SceneObject> lines = new();

    public ProductionUpgrade productionUpgrade { get; } = new();

    public IncomeUpgrade incomeUpgrade { get; } = new();

    public WaiterUpgrade waiterUpgrade { get; } = new();

    public CashUpgrade cashUpgrade { get; } = new();

    public int OpenLines => lines.Count(l => l.ActiveSelf);

    /// <summary>Opens the first closed line, as the game manager does.</summary>
    public void UnlockQueue() => lines.FirstOrDefault(l => !l.ActiveSelf)?.SetActive(true);
}
