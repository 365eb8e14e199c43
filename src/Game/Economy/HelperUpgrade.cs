using Engine.Core;
using Game.Common.Data.Saving;

namespace Game.Upgrades;

/// <summary>
/// The kitchen helper's level: its value is the seconds between two of the helper's moves, 0 for no
/// helper. The level is kept in the settings file, beside the save: the save holds only its six keys.
/// </summary>
public sealed class HelperUpgrade : GenericUpgrade
{
    public const string LEVEL_KEY = "helper.level";

    private int? _level;

    public override int CurrentLevel
    {
        get => _level ??= Read();
        set
        {
            _level = value;
            GameSettings.SetInt(LEVEL_KEY, value);
        }
    }

    /// <summary>Whether a helper is at work: a level whose value gives it time between moves.</summary>
    public bool Hired => data.entries.Count > 0 && Value > 0;

    private static int Read()
    {
        var stored = GameSettings.GetInt(LEVEL_KEY, 0);
        if (stored >= 0)
        {
            return stored;
        }

        SceneManager.Active?.Log.Warning($"Kept level {stored} of '{LEVEL_KEY}' is negative; it is set to 0");
        GameSettings.SetInt(LEVEL_KEY, 0);
        return 0;
    }
}
