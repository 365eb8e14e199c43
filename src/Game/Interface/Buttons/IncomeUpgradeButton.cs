using Engine.UI;
using Game.Common.UI.Elements;
using Game.Upgrades;

namespace Game.UI;

/// <summary>Buys income levels; shows the payment multiplier as "x1.5" and stays on screen at the last level.</summary>
public sealed class IncomeUpgradeButton : UpgradeButton
{
    public TextLabel? valueText;

    private protected override GenericUpgrade Upgrade => GameManager.Instance.incomeUpgrade;

    private protected override bool HidesAtLastLevel => false;

    private protected override void WriteValue(GenericUpgrade upgrade) => valueText!.SetText($"x{upgrade.Value:G7}");

    private protected override string NextText(GenericUpgrade upgrade) => "next: x" + NumberText.Float(upgrade.NextValue);
}
