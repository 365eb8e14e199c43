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

    public float Price
    {
        get
        {
            var next = CurrentLevel + 1;
            return next < data.entries.Count ? data.entries[next].price : float.NaN;
        }
    }

    public float Value => data.entries[Math.Min(CurrentLevel, data.entries.Count - 1)].value;

    public float NextValue => data.entries[Math.Min(CurrentLevel + 1, data.entries.Count - 1)].value;

    /// <summary>One level up, without taking cash or testing anything.</summary>
    public void Upgrade() => CurrentLevel++;
}
