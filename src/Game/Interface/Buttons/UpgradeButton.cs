using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Common.UI.Abstraction;
using Game.Upgrades;

namespace Game.UI;

/// <summary>
/// A button that buys the next level of one upgrade. Its face: the active background and money icon when
/// the price is affordable, the inactive ones otherwise, and the price or "MAX". It redraws at every change
/// of cash. The kinds differ in what they write beside the price, whether they leave the screen at the last
/// level, what they restore when the game starts and what a purchase does in the scene.
/// </summary>
public abstract class UpgradeButton : UIElement
{
    public Sprite? active;
    public Sprite? inactive;
    public TextLabel? priceText;
    public Image? img;

    private bool _live;
    private bool _shown;

    private protected abstract GenericUpgrade Upgrade { get; }

    /// <summary>The register and waiter buttons leave the screen for good at the last level.</summary>
    private protected abstract bool HidesAtLastLevel { get; }

    /// <summary>The button's face shows its next level as affordable now.</summary>
    public bool IsAffordable { get; private set; }

    public override void Render()
    {
        var upgrade = Upgrade;
        if (upgrade.IsMax)
        {
            ShowAffordable(false);
            Hide();
            return;
        }

        var price = upgrade.Price;
        ShowAffordable(Economy.Instance!.HasCash(price));
        if (float.IsNaN(price))
        {
            priceText!.text = "MAX";
            if (HidesAtLastLevel)
            {
                Hide();
                return;
            }
        }
        else
        {
            priceText!.text = Economy.GetCashValue(price);
        }

        WriteValue(upgrade);
    }

    /// <summary>Buys one level when the price is affordable; nothing happens otherwise.</summary>
    public void OnPressed()
    {
        var economy = Economy.Instance!;
        var upgrade = Upgrade;
        if (!economy.HasCash(upgrade.Price))
        {
            GameManager.Instance.Events.RaisePurchaseDenied(this);
            return;
        }

        // Taking the cash asks for a flush while the level is still the old one: a kill between that
        // flush and the next would keep the lower cash and lose the level. The hold writes both at once.
        using (SaveManager.HoldFlushes())
        {
            economy.TakeCash(upgrade.Price);
            upgrade.CurrentLevel++;
            Render();
            OnPurchased(upgrade);
        }

        GameManager.Instance.Events.RaiseUpgradeBought(upgrade, upgrade.CurrentLevel);
    }

    private protected virtual void WriteValue(GenericUpgrade upgrade)
    {
    }

    /// <summary>Makes the saved level real in the scene when the game starts.</summary>
    private protected virtual void Restore(GenericUpgrade upgrade)
    {
    }

    private protected virtual void OnPurchased(GenericUpgrade upgrade)
    {
    }

    protected override void Awake()
    {
        img = GetComponent<Image>();
        Economy.Instance!.onCashChanged.Add(Render);
    }

    protected override void Start()
    {
        _live = true;
        Render();
        Restore(Upgrade);
    }

    /// <summary>Leaves the screen at the last level, but not before the button has started: the economy's
    /// first change of cash may come first, and a button hidden then would never restore its kind.</summary>
    private void Hide()
    {
        if (HidesAtLastLevel && _live)
        {
            SceneObject.SetActive(false);
        }
    }

    private void ShowAffordable(bool affordable)
    {
        // The face the button first shows is where it starts, not a change.
        var turned = affordable && !IsAffordable && _shown;
        IsAffordable = affordable;
        _shown = true;
        if (turned)
        {
            GameManager.Instance.Events.RaiseButtonAffordable(this);
        }

        if (img is not null)
        {
            img.sprite = affordable ? active : inactive;
        }

        if (dollarIcon is not null)
        {
            dollarIcon.sprite = affordable ? enabledDollarIcon : disabledDollarIcon;
        }
    }
}
