using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Game.Common.UI.Abstraction;

/// <summary>The base of the screen displays and the upgrade buttons: something that redraws from its data.</summary>
public abstract class UIElement : Component
{
    public Image? dollarIcon;
    public Sprite? enabledDollarIcon;
    public Sprite? disabledDollarIcon;

    protected UIElement()
    {
    }

    /// <summary>Brings the visuals up to date with the data.</summary>
    public abstract void Render();
}
