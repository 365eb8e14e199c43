using Engine.Core;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Desktop.Rendering;

/// <summary>The picture's quality as kept in the settings file ("graphics.quality": "Auto", "High" or "Low").</summary>
internal static class QualitySetting
{
    public const string Key = "graphics.quality";

    /// <summary>The kept choice; Auto when there is none, with a warning when the value is not one of the three.</summary>
    public static RenderQuality Load(Log log)
    {
        string text;
        try
        {
            text = GameSettings.GetString(Key, nameof(RenderQuality.Auto));
        }
        catch (SaveTypeMismatchException ex)
        {
            log.Warning($"Settings: {ex.Message}; using Auto");
            return RenderQuality.Auto;
        }

        if (Enum.TryParse<RenderQuality>(text, ignoreCase: true, out var quality) && Enum.IsDefined(quality) && !int.TryParse(text, out _))
        {
            return quality;
        }

        log.Warning($"Settings: '{Key}' is '{text}', not Auto, High or Low; using Auto");
        return RenderQuality.Auto;
    }

    public static void Save(RenderQuality quality)
    {
        GameSettings.SetString(Key, quality.ToString());
        GameSettings.Flush();
    }
}
