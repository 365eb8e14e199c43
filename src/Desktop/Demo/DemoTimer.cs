using Engine.Core;
using Engine.UI;

namespace Desktop.Demo;

/// <summary>Runs a repeating countdown on a radial fill and a bar, so both fills can be seen moving.</summary>
public sealed class DemoTimer : Component
{
    public float period = 5f;
    public Image? radial;
    public Image? bar;

    protected override void Update()
    {
        var progress = (float)(Time.TimeSinceStart % period / period);
        if (radial is not null)
        {
            radial.fillAmount = 1 - progress;
        }

        if (bar is not null)
        {
            bar.fillAmount = progress;
        }
    }
}
