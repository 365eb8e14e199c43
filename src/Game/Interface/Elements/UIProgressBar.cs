using System.Numerics;
using Engine.UI;
using Game.Common.Data;
using Game.Common.UI.Abstraction;

namespace Game.Common.UI.Elements;

/// <summary>
/// A bar that slides its rectangle from <see cref="defaultPosition"/> (full) toward
/// <see cref="defaultPosition"/> + <see cref="maxOffset"/> (empty). A concrete bar binds both values in
/// <see cref="Setup"/>. With a <see cref="maxValue"/> of 0 a positive amount is full and 0 or less empty.
/// </summary>
public abstract class UIProgressBar : UIElement
{
    public RectTransform? rectTransform;
    public Vector2 defaultPosition;
    public DynamicValue<float>? value;
    public DynamicValue<float>? maxValue;
    public Vector2 maxOffset;

    public override void Render()
    {
        var empty = 1f - (value!.GetValue() / maxValue!.GetValue());
        empty = float.IsNaN(empty) ? 1f : Math.Clamp(empty, 0f, 1f);
        rectTransform!.anchoredPosition = defaultPosition + (maxOffset * empty);
    }

    public abstract void Setup();

    protected override void Awake()
    {
        Setup();
        rectTransform = GetComponent<RectTransform>();
        defaultPosition = rectTransform!.anchoredPosition;
    }

    protected override void Start()
    {
        value!.onValueChanged.Add(OnValueChanged);
        Render();
    }

    private void OnValueChanged(float newValue) => Render();
}
