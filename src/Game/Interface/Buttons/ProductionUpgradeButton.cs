using Engine.UI;
using Game.Common.UI.Elements;
using Game.Upgrades;

namespace Game.UI;

/// <summary>Buys production levels; shows the spawn delay as "2.5s" and stays on screen at the last level.</summary>
public sealed class ProductionUpgradeButton : UpgradeButton
{
    public TextLabel? valueText;

    private protected override GenericUpgrade Upgrade => GameManager.Instance.productionUpgrade;

    private protected override bool HidesAtLastLevel => false;

    private protected override void WriteValue(GenericUpgrade upgrade) => valueText!.text = NumberText.Float(upgrade.Value) + "s";
}
