using Engine.Core;
using Game.Common.Data;

namespace Game.Upgrades;

/// <summary>
/// A leveled upgrade over its table. The last entry has no price (not-a-number), which is how buyers see
/// the end; <see cref="IsMax"/> is only true for a stored level beyond a shortened table.
/// </summary>
public abstract class GenericUpgrade
{
    public UpgradeData data = new();

    /// <summary>Nothing raises this; it is there for whoever wants to hear of upgrades later.</summary>
    public readonly ListenerList onUpgraded = new();

    /// <summary>The saved level; its first access reads it from the save.</summary>
    public abstract int CurrentLevel { get; set; }

    public bool IsMax => CurrentLevel >= data.entries.Count;

    // Compared against the last index rather than adding one, so a stored level of int.MaxValue cannot wrap.
    public float Price
    {
        get
        {
            var level = CurrentLevel;
            return level < data.entries.Count - 1 ? data.entries[level + 1].price : float.NaN;
        }
    }

    public float Value => data.entries[Math.Min(CurrentLevel, data.entries.Count - 1)].value;

    /// <summary>The value one level up, for a display that wants to show it; nothing in the game reads it yet.</summary>
    public float NextValue
    {
        get
        {
            var level = CurrentLevel;
            var last = data.entries.Count - 1;
            return data.entries[level < last ? level + 1 : last].value;
        }
    }

    /// <summary>One level up, without taking cash or testing anything.</summary>
    public void Upgrade() => CurrentLevel++;

    /// <summary>
    /// The saved level holder under <paramref name="saveId"/>. A negative stored level (a damaged or edited
    /// save) has no entry to read, so it becomes 0 with a warning; a level beyond the table is kept (it reads
    /// the last entry) and only warned about.
    /// </summary>
    protected DynamicValue<int> CreateLevel(string saveId)
    {
        var level = new DynamicValue<int>(saveId, 0);
        var stored = level.GetValue();
        if (stored < 0)
        {
            SceneManager.Active?.Log.Warning($"Saved level {stored} of '{saveId}' is negative; it is set to 0");
            level.SetValue(0);
        }
        else if (data.entries.Count > 0 && stored >= data.entries.Count)
        {
            SceneManager.Active?.Log.Warning(
                $"Saved level {stored} of '{saveId}' is beyond its table of {data.entries.Count} levels; it counts as the last one");
        }

        return level;
    }
}
