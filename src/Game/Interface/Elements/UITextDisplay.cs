using Engine.UI;
using Game.Common.Data;
using Game.Common.UI.Abstraction;

namespace Game.Common.UI.Elements;

/// <summary>Shows a bound text. Left unbound, it keeps the text its label was authored with.</summary>
public class UITextDisplay : UIElement
{
    public DynamicValue<string>? value;
    public TextLabel? text;

    public override void Render() => text!.text = value!.GetValue();

    protected override void Start()
    {
        if (value is null)
        {
            return;
        }

        value.onValueChanged.Add(OnValueChanged);
        Render();
    }

    private void OnValueChanged(string newValue) => Render();
}
