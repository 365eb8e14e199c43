using Engine.Core;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Desktop.Audio;

/// <summary>
/// The player's sound settings: effects and music volume (0 to 1), effects and music each on or off (the
/// pause menu), and mute over everything (M). Kept in the settings file, never in the save.
/// </summary>
internal readonly record struct AudioSettings(float EffectsVolume, float MusicVolume, bool EffectsOn, bool MusicOn, bool Muted)
{
    public const string EffectsVolumeKey = "audio.effects.volume";
    public const string MusicVolumeKey = "audio.music.volume";
    public const string EffectsOnKey = "audio.effects.on";
    public const string MusicOnKey = "audio.music.on";
    public const string MutedKey = "audio.muted";

    /// <summary>Music under the effects: about 40 % against 80 %.</summary>
    public static readonly AudioSettings Defaults = new(0.8f, 0.4f, true, true, false);

    public bool EffectsHeard => !Muted && EffectsOn && EffectsVolume > 0;

    public float EffectsVolumeNow => EffectsHeard ? EffectsVolume : 0f;

    public float MusicVolumeNow => !Muted && MusicOn ? MusicVolume : 0f;

    /// <summary>
    /// The settings file's values. A volume outside 0..1 (or not a number) and a key of the wrong type fall
    /// back to their default, with a warning in <paramref name="log"/>.
    /// </summary>
    public static AudioSettings Load(Log log)
    {
        return new AudioSettings(
            Volume(log, EffectsVolumeKey, Defaults.EffectsVolume),
            Volume(log, MusicVolumeKey, Defaults.MusicVolume),
            Flag(log, EffectsOnKey, Defaults.EffectsOn),
            Flag(log, MusicOnKey, Defaults.MusicOn),
            Flag(log, MutedKey, Defaults.Muted));
    }

    /// <summary>Puts the values in the settings file's copy and writes it.</summary>
    public void Save()
    {
        GameSettings.SetFloat(EffectsVolumeKey, EffectsVolume);
        GameSettings.SetFloat(MusicVolumeKey, MusicVolume);
        GameSettings.SetBool(EffectsOnKey, EffectsOn);
        GameSettings.SetBool(MusicOnKey, MusicOn);
        GameSettings.SetBool(MutedKey, Muted);
        GameSettings.Flush();
    }

    private static float Volume(Log log, string key, float fallback)
    {
        try
        {
            var value = GameSettings.GetFloat(key, fallback);
            if (value is >= 0f and <= 1f)
            {
                return value;
            }

            log.Warning($"Settings: '{key}' is {value}, not a volume from 0 to 1; using {fallback}");
        }
        catch (SaveTypeMismatchException ex)
        {
            log.Warning($"Settings: {ex.Message}; using {fallback}");
        }

        return fallback;
    }

    private static bool Flag(Log log, string key, bool fallback)
    {
        try
        {
            return GameSettings.GetBool(key, fallback);
        }
        catch (SaveTypeMismatchException ex)
        {
            log.Warning($"Settings: {ex.Message}; using {fallback}");
            return fallback;
        }
    }
}
