using Engine.Rendering;
using Engine.SceneFiles;

namespace Game.Upgrades;

/// <summary>An upgrade's level table: entry i is level i. Entry 0's price is never read.</summary>
public sealed class UpgradeData : Asset, IAuthoredCheck
{
    /// <summary>The highest price a table may ask: past it the money format has no letter ("T" is 10^12).</summary>
    public const float MAX_PRICE = 1e15f;

    public List<UpgradeDataEntry> entries = new();

    string? IAuthoredCheck.CheckAuthored()
    {
        if (entries.Count == 0)
        {
            return "field 'entries' is empty: an upgrade table needs at least the entry of level 0";
        }

        for (var i = 0; i < entries.Count; i++)
        {
            var (price, value) = (entries[i].price, entries[i].value);
            // A price that is not a number marks the last level; entry 0's price is never read.
            if (i > 0 && !float.IsNaN(price) && (price < 0 || price > MAX_PRICE))
            {
                return $"entry {i} of 'entries' has the price {price}: a price is from 0 to {MAX_PRICE:0e0}, or not a number for the last level";
            }

            if (!float.IsFinite(value) || value < 0)
            {
                return $"entry {i} of 'entries' has the value {value}: a value is a number of 0 or more";
            }
        }

        return null;
    }
}
