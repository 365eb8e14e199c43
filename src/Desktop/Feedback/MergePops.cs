using Engine;
using Game.Common;

namespace Desktop;

/// <summary>
/// Notices foods that appear on a board slot and are not a new spawn of the menu's first food, which
/// means two foods were just merged into them, and gives each a short scale-up-and-settle when it is
/// drawn. The food's transform is never touched.
/// </summary>
internal sealed class MergePops
{
    public const float Seconds = 0.4f;

    private const int MaxPops = 16;

    private readonly HashSet<Food> _known = new(512, ReferenceEqualityComparer.Instance);
    private readonly List<Food> _stale = new(512);
    private readonly Food?[] _foods = new Food?[MaxPops];
    private readonly double[] _started = new double[MaxPops];
    private bool _primed;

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

    /// <summary>
    /// Looks at every food once per drawn frame. The foods already there the first time are known
    /// without a pop (a restored board does not burst into life).
    /// </summary>
    public void Observe(Scene scene, string? spawnedIdentifier)
    {
        var now = scene.Time.TimeSinceStart;
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || obj.IsDestroyPending || obj.GetComponent<Food>() is not { } food || !_known.Add(food))
            {
                continue;
            }

            if (_primed && food.HasVirtualSlot && !food.IsCarried && !string.Equals(food.identifier, spawnedIdentifier, StringComparison.Ordinal))
            {
                Start(food, now);
            }
        }

        _primed = true;
        for (var i = 0; i < MaxPops; i++)
        {
            if (_foods[i] is { } food && (now - _started[i] >= Seconds || !food.IsPresent()))
            {
                _foods[i] = null;
            }
        }

        Prune();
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

    private void Start(Food food, double now)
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

    private void Prune()
    {
        _stale.Clear();
        foreach (var food in _known)
        {
            if (food.SceneObject is null || food.SceneObject.IsDestroyed)
            {
                _stale.Add(food);
            }
        }

        foreach (var food in _stale)
        {
            _known.Remove(food);
        }

        _stale.Clear();
    }
}
