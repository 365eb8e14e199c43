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

    private static readonly Sprite LinePill = new() { shape = SpriteShape.RoundedRect, color = new Color(0.12f, 0.13f, 0.16f, 0.72f) };

    private bool _live;
    private bool _shown;
    private TextLabel? _nextLine;
    private TextLabel? _boardLine;
    // The level, price and value the texts were last written for: cash changes often, these seldom.
    private (int Level, float Price, float Value)? _written;

    private protected abstract GenericUpgrade Upgrade { get; }

    /// <summary>The register and waiter buttons leave the screen for good at the last level.</summary>
    private protected abstract bool HidesAtLastLevel { get; }

    /// <summary>The upgrade this button buys levels of.</summary>
    public GenericUpgrade Offered => Upgrade;

    /// <summary>The button's face shows its next level as affordable now.</summary>
    public bool IsAffordable { get; private set; }

    /// <summary>The line above the button: what its next level brings ("next: 2.7s"), "" when there is none.</summary>
    public string NextLine => _nextLine?.text ?? "";

    /// <summary>The second line above the button: that its next level brings a new board ("" when not).</summary>
    public string BoardLine => _boardLine?.text ?? "";

    public override void Render()
    {
        var upgrade = Upgrade;
        if (upgrade.IsMax)
        {
            ShowAffordable(false);
            WriteNext("", "");
            Hide();
            return;
        }

        var price = upgrade.Price;
        ShowAffordable(Economy.Instance!.HasCash(price));
        var written = (upgrade.CurrentLevel, price, upgrade.Value);
        if (_live && _written is { } last && last.Level == written.CurrentLevel && last.Price.Equals(price) && last.Value.Equals(written.Value))
        {
            return;
        }

        _written = _live ? written : null;
        WriteNext(float.IsNaN(price) ? "" : NextText(upgrade), float.IsNaN(price) ? "" : BoardText(upgrade));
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
            priceText!.SetText($"{new CashText(price)}");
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

        Buy(economy, upgrade);
    }

    /// <summary>Takes the price and raises the level; the purchase is told once both are kept.</summary>
    private protected virtual void Buy(Economy economy, GenericUpgrade upgrade)
    {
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

    /// <summary>What the next level brings, for the line above the button; called only while there is one.</summary>
    private protected abstract string NextText(GenericUpgrade upgrade);

    /// <summary>A warning that the next level changes the board, for a second line above the button.</summary>
    private protected virtual string BoardText(GenericUpgrade upgrade) => "";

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
        _nextLine = Line("Next Level", 0, new Color(1, 0.98f, 0.92f), bold: false);
        _boardLine = Line("Next Board", -24, new Color(0.96f, 0.76f, 0.26f), bold: true, fromLeft: true);
        Economy.Instance!.onCashChanged.Add(Render);
    }

    protected override void Start()
    {
        _live = true;
        Render();
        Restore(Upgrade);
    }

    /// <summary>A line of text just above the button, <paramref name="raise"/> pixels higher still (negative is up).</summary>
    /// <param name="fromLeft">Starts at the button's left edge instead of centred over it (a long line on the leftmost button stays on the screen).</param>
    private TextLabel? Line(string name, float raise, Color color, bool bold, bool fromLeft = false)
    {
        if (GetComponent<RectTransform>() is null)
        {
            return null;
        }

        var obj = Scene.CreateObject(name, Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.anchor = new System.Numerics.Vector2(fromLeft ? 0 : 0.5f, 0);
        rect.pivot = new System.Numerics.Vector2(fromLeft ? 0 : 0.5f, 1);
        rect.anchoredPosition = new System.Numerics.Vector2(0, raise - 2);
        rect.size = new System.Numerics.Vector2(8, 22);
        // A dark pill under the text: light text alone is lost on the light floor.
        obj.AddComponent<Image>().sprite = LinePill;
        var label = obj.AddComponent<TextLabel>();
        label.fontSize = 16;
        label.color = color;
        label.bold = bold;
        label.shadow = new Color(0, 0, 0, 0.7f);
        obj.SetActive(false);
        return label;
    }

    private void WriteNext(string next, string board)
    {
        Write(_nextLine, next);
        Write(_boardLine, board);
    }

    /// <summary>The line's box about as wide as its text, so what points at the button can stay off it.</summary>
    private static void Write(TextLabel? line, string text)
    {
        if (line is null || line.text == text)
        {
            return;
        }

        line.text = text;
        line.SceneObject.SetActive(text.Length > 0);
        if (line.GetComponent<RectTransform>() is { } rect)
        {
            rect.size = new System.Numerics.Vector2(14 + (text.Length * line.fontSize * 0.58f), rect.size.Y);
        }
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
