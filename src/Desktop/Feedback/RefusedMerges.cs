using System.Numerics;
using Game.Common;

namespace Desktop.Feedback;

/// <summary>
/// Foods the game announces as refused (dropped onto foods they make no recipe with): the dropped food
/// shakes briefly where it lands back, and a "No recipe" cue floats over the food it was dropped onto.
/// Drawing only; the food's transform is never touched.
/// </summary>
internal sealed class RefusedMerges
{
    public const float ShakeSeconds = 0.4f;
    public const float CueSeconds = 1.1f;

    private const int MaxRefusals = 8;

    private readonly Food?[] _foods = new Food?[MaxRefusals];
    private readonly Vector3[] _at = new Vector3[MaxRefusals];
    private readonly double[] _started = new double[MaxRefusals];

    public int Capacity => MaxRefusals;

    /// <summary><paramref name="dropped"/> was refused by <paramref name="onto"/> at <paramref name="now"/>. The oldest gives way when all are busy.</summary>
    public void Start(Food dropped, Food onto, double now)
    {
        var slot = 0;
        for (var i = 0; i < MaxRefusals; i++)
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

        _foods[slot] = dropped;
        _at[slot] = onto.Transform.Position;
        _started[slot] = now;
    }

    /// <summary>How far the food is drawn from where it is: a quick side to side that dies down.</summary>
    public Vector3 Shake(Food food, double now)
    {
        for (var i = 0; i < MaxRefusals; i++)
        {
            if (!ReferenceEquals(_foods[i], food))
            {
                continue;
            }

            var k = (float)((now - _started[i]) / ShakeSeconds);
            if (k is >= 0 and < 1)
            {
                return new Vector3(0.07f * (1 - k) * MathF.Sin(k * MathF.PI * 6), 0, 0);
            }
        }

        return Vector3.Zero;
    }

    /// <summary>The cue of refusal <paramref name="index"/>: where it floats and how far through its time (0 to 1); false when there is none.</summary>
    public bool Cue(int index, double now, out Vector3 at, out float k)
    {
        at = _at[index];
        k = (float)((now - _started[index]) / CueSeconds);
        return _foods[index] is not null && k is >= 0 and <= 1;
    }

    /// <summary>Lets go of refusals whose cue is over, once per drawn frame.</summary>
    public void Expire(double now)
    {
        for (var i = 0; i < MaxRefusals; i++)
        {
            if (_foods[i] is not null && now - _started[i] > CueSeconds)
            {
                _foods[i] = null;
            }
        }
    }
}
