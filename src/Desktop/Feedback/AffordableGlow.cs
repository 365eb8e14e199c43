using Engine;
using Game.UI;

namespace Desktop;

/// <summary>
/// Which upgrade buttons can be bought now, read from their picture (the active sprite), and since when:
/// a button that just became affordable pulses once, and one that stays affordable shimmers now and then.
/// </summary>
internal sealed class AffordableGlow
{
    public const float PulseSeconds = 0.6f;

    /// <summary>A light sweeps across an affordable button once in this many seconds.</summary>
    public const float ShimmerPeriod = 2.8f;

    private const int MaxButtons = 16;

    private readonly UpgradeButton?[] _buttons = new UpgradeButton?[MaxButtons];
    private readonly bool[] _affordable = new bool[MaxButtons];
    private readonly double[] _since = new double[MaxButtons];
    private int _count;

    public static bool LooksAffordable(UpgradeButton button) =>
        button.img is { } img && img.sprite is not null && ReferenceEquals(img.sprite, button.active);

    /// <summary>Looks at the buttons once per drawn frame. A button affordable when first seen does not pulse.</summary>
    public void Observe(Scene scene)
    {
        var now = scene.Time.TimeSinceStart;
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || obj.GetComponent<UpgradeButton>() is not { } button)
            {
                continue;
            }

            var at = IndexOf(button);
            var affordable = LooksAffordable(button);
            if (at < 0)
            {
                if (_count == MaxButtons)
                {
                    continue;
                }

                at = _count++;
                _buttons[at] = button;
                _affordable[at] = affordable;
                _since[at] = double.NegativeInfinity;
                continue;
            }

            if (affordable != _affordable[at])
            {
                _affordable[at] = affordable;
                _since[at] = now;
            }
        }
    }

    /// <summary>
    /// How <paramref name="button"/> draws the eye now: <paramref name="pulse"/> from 1 to 0 over the pulse
    /// after it became affordable (0 otherwise), <paramref name="shimmer"/> the sweep's place across it from
    /// 0 to 1 (negative between sweeps), and whether it is affordable at all.
    /// </summary>
    public bool Look(UpgradeButton button, double now, out float pulse, out float shimmer)
    {
        pulse = 0;
        shimmer = -1;
        var at = IndexOf(button);
        if (at < 0 || !_affordable[at])
        {
            return false;
        }

        var since = now - _since[at];
        if (since < PulseSeconds)
        {
            pulse = 1f - (float)(since / PulseSeconds);
        }

        // The first sweep follows the pulse; then one every period.
        var sweep = double.IsInfinity(since) ? now % ShimmerPeriod : (since - PulseSeconds) % ShimmerPeriod;
        const float SweepSeconds = 0.7f;
        if (sweep >= 0 && sweep < SweepSeconds && since >= PulseSeconds)
        {
            shimmer = (float)(sweep / SweepSeconds);
        }

        return true;
    }

    private int IndexOf(UpgradeButton button)
    {
        for (var i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_buttons[i], button))
            {
                return i;
            }
        }

        return -1;
    }
}
