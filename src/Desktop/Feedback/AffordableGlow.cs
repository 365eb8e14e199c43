using Game.UI;

namespace Desktop.Feedback;

/// <summary>
/// Upgrade buttons that can be bought now, and since when: a button the game announces as just become
/// affordable pulses once, and one that stays affordable shimmers now and then. Whether it is
/// affordable is the button's own state; only the moment it turned is kept here.
/// </summary>
internal sealed class AffordableGlow
{
    public const float PulseSeconds = 0.6f;

    /// <summary>A light sweeps across an affordable button once in this many seconds.</summary>
    public const float ShimmerPeriod = 2.8f;

    private const int MaxButtons = 16;

    private readonly UpgradeButton?[] _buttons = new UpgradeButton?[MaxButtons];
    private readonly double[] _since = new double[MaxButtons];
    private int _count;

    /// <summary><paramref name="button"/> turned affordable at <paramref name="now"/>.</summary>
    public void Turned(UpgradeButton button, double now)
    {
        var at = IndexOf(button);
        if (at < 0)
        {
            if (_count == MaxButtons)
            {
                return;
            }

            at = _count++;
            _buttons[at] = button;
        }

        _since[at] = now;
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
        if (!button.IsAffordable)
        {
            return false;
        }

        var at = IndexOf(button);
        var since = at < 0 ? double.PositiveInfinity : now - _since[at];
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
