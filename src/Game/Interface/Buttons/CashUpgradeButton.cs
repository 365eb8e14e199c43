using Game.Upgrades;

namespace Game.UI;

/// <summary>Buys cash registers: each level opens one more serving line, and the saved level reopens them
/// when the game starts.</summary>
public sealed class CashUpgradeButton : UpgradeButton
{
    private protected override GenericUpgrade Upgrade => GameManager.Instance.cashUpgrade;

    private protected override bool HidesAtLastLevel => true;

    /// <summary>The scene starts with one line open: a value of 3 opens two more.</summary>
    private protected override void Restore(GenericUpgrade upgrade)
    {
        for (var i = 1; upgrade.Value > i; i++)
        {
            GameManager.UnlockQueue();
        }
    }

    private protected override void OnPurchased(GenericUpgrade upgrade) => GameManager.UnlockQueue();

    private protected override string NextText(GenericUpgrade upgrade) => $"next: {Game.Common.UI.Elements.NumberText.Float(upgrade.NextValue)} registers";
}
