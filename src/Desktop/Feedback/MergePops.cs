using Game.Common;

namespace Desktop.Feedback;

/// <summary>
/// Gives each food the game announces as crafted a short scale-up-and-settle when it is drawn. The
/// food's transform is never touched.
/// </summary>
internal sealed class MergePops
{
    public const float Seconds = 0.4f;

    private const int MaxPops = 16;

    private readonly Food?[] _foods = new Food?[MaxPops];
    private readonly double[] _started = new double[MaxPops];

    public int Active
    {
        get
        {
            var count = 0;
            foreach (var food in _foods)
            {
                count += food is null ? 0 : 1;
            }

            return count;
        }
    }

    /// <summary>A recipe just made <paramref name="food"/>: it pops from <paramref name="now"/> on. The oldest pop gives way when all are busy.</summary>
    public void Start(Food food, double now)
    {
        var slot = 0;
        for (var i = 0; i < MaxPops; i++)
        {
            if (_foods[i] is null)
            {
                slot = i;
                break;
            }

            if (_started[i] < _started[slot])
            {
                slot = i;
            }
        }

        _foods[slot] = food;
        _started[slot] = now;
    }

    /// <summary>Lets go of pops that are over, or whose food is gone, once per drawn frame.</summary>
    public void Expire(double now)
    {
        for (var i = 0; i < MaxPops; i++)
        {
            if (_foods[i] is { } food && (now - _started[i] >= Seconds || food.SceneObject is null || food.SceneObject.IsDestroyed))
            {
                _foods[i] = null;
            }
        }
    }

    /// <summary>The size multiplier for <paramref name="food"/> now: 1 when it is not popping.</summary>
    public float Scale(Food food, double now)
    {
        for (var i = 0; i < MaxPops; i++)
        {
            if (ReferenceEquals(_foods[i], food))
            {
                return Curve((float)((now - _started[i]) / Seconds));
            }
        }

        return 1f;
    }

    /// <summary>From a little small, up past its size, a small dip, and settled: 0.55, 1.2 at a third, 0.95 at two thirds, 1 at the end.</summary>
    public static float Curve(float k)
    {
        if (k <= 0)
        {
            return 0.55f;
        }

        if (k >= 1)
        {
            return 1f;
        }

        var fade = (1 - k) * (1 - k);
        return 1f - (0.45f * MathF.Cos(k * 3 * MathF.PI) * fade);
    }
}
