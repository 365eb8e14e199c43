using Engine.UI;
using Game.Common.Data;
using Game.Common.UI.Abstraction;

namespace Game.Common.UI.Elements;

/// <summary>Shows an amount in the money format, "MAX" for not-a-number. Unless code binds another value
/// before it starts, it shows the economy's cash.</summary>
public class UICashDisplay : UIElement
{
    public DynamicValue<float>? value;
    public TextLabel? text;

    public override void Render()
    {
        var amount = value!.GetValue();
        if (float.IsNaN(amount))
        {
            text!.text = "MAX";
            return;
        }

        // Written into the label's own buffer: the cash changes at every payment.
        text!.SetText($"{new CashText(amount)}");
    }

    /// <summary>A hook for displays built on this one; the display itself never calls it.</summary>
    public virtual void OnStart()
    {
    }

    protected override void Start()
    {
        value ??= Economy.Instance!.cash;
        value.onValueChanged.Add(OnValueChanged);
        Render();
    }

    private void OnValueChanged(float newValue) => Render();
}
