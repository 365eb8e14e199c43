using Engine.UI;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Common.UI.Elements;
using Game.Merging;
using Game.Upgrades;

namespace Game.UI;

/// <summary>
/// Hires the kitchen helper and makes it quicker: shows how often it moves ("every 4s") and stays on the
/// screen with "MAX" at the last level. The level is kept in the settings file, and that file is handed to
/// the disk before the price is taken: the store writes it before the save, so a kill between the two
/// writes can give the level for nothing but never keep the cash without the level. A settings write that
/// fails gives the price back and the level goes back down.
/// </summary>
public sealed class HelperUpgradeButton : UpgradeButton
{
    public TextLabel? valueText;
    public KitchenHelper? helper;

    // The settings write of the last purchase, until the disk has answered for it.
    private long _ticket = -1;
    private float _paid;

    private protected override GenericUpgrade Upgrade => helper!.helperUpgrade;

    private protected override bool HidesAtLastLevel => false;

    private protected override void WriteValue(GenericUpgrade upgrade)
    {
        if (((HelperUpgrade)upgrade).Hired)
        {
            valueText!.SetText($"every {upgrade.Value:G7}s");
        }
        else
        {
            valueText!.text = "not hired";
        }
    }

    private protected override string NextText(GenericUpgrade upgrade) =>
        $"next: every {NumberText.Float(upgrade.NextValue)}s";

    private protected override void Buy(Economy economy, GenericUpgrade upgrade)
    {
        var price = upgrade.Price;
        upgrade.CurrentLevel++;
        if (!GameSettings.Flush(out var ticket))
        {
            // Not even handed to the disk: no purchase.
            upgrade.CurrentLevel--;
            Render();
            return;
        }

        // Said before the price is taken, as the level reaches the disk before it: a reader of the log can
        // tell the helper's price from one taken without its level.
        Log.Info($"[Settings] {HelperUpgrade.LEVEL_KEY} {upgrade.CurrentLevel}");
        economy.TakeCash(price);
        Render();
        _ticket = ticket;
        _paid = price;
        GameManager.Instance.Events.RaiseUpgradeBought(upgrade, upgrade.CurrentLevel);
    }

    protected override void Update()
    {
        if (_ticket < 0)
        {
            return;
        }

        var onDisk = SaveManager.IsOnDisk(GameSettings.FileName, _ticket);
        if (onDisk is null)
        {
            return;
        }

        if (onDisk == false)
        {
            Log.Warning($"The helper's level could not be kept; {Economy.GetCashValue(_paid)} given back");
            Upgrade.CurrentLevel--;
            Economy.Instance!.AddCash(_paid);
            GameSettings.Flush();
        }

        _ticket = -1;
    }
}
