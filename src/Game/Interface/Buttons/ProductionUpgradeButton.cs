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

    private protected override void WriteValue(GenericUpgrade upgrade) => valueText!.SetText($"{upgrade.Value:G7}s");

    private protected override string NextText(GenericUpgrade upgrade) => "next: " + NumberText.Float(upgrade.NextValue) + "s";

    /// <summary>Said before the purchase: the next level puts another board in use, and this one's foods go.</summary>
    private protected override string BoardText(GenericUpgrade upgrade)
    {
        var manager = GameManager.Instance;
        var now = manager.BoardAt(upgrade.CurrentLevel);
        var next = manager.BoardAt(upgrade.CurrentLevel + 1);
        return next is null || ReferenceEquals(next, now) ? "" : $"next: the {next.SceneObject.Name}, this board is cleared";
    }
}
