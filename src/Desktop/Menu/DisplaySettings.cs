using Engine.Core;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Desktop.Menu;

/// <summary>
/// The window's settings a player chooses on the settings page: fullscreen, the window's size, vsync and
/// quality. Kept in the settings file beside the sound's, never in the save.
/// </summary>
internal readonly record struct DisplaySettings(bool Fullscreen, int Width, int Height, bool Vsync, QualityChoice Quality)
{
    public const string FullscreenKey = "display.fullscreen";
    public const string WidthKey = "display.window.width";
    public const string HeightKey = "display.window.height";
    public const string VsyncKey = "display.vsync";
    public const string QualityKey = "display.quality";

    /// <summary>Keys under this prefix are settings, not progress: a new game keeps them.</summary>
    public const string KeyPrefix = "display.";

    /// <summary>No size is kept until the player picks one: 0 by 0 means the window's own default.</summary>
    public static readonly DisplaySettings Defaults = new(false, 0, 0, true, QualityChoice.Auto);

    public bool HasSize => Width > 0 && Height > 0;

    /// <summary>The settings file's values; one of the wrong type or out of range falls back to its default, with a warning.</summary>
    public static DisplaySettings Load(Log log, int minWidth, int minHeight)
    {
        var width = Read(log, WidthKey, Defaults.Width, GameSettings.GetInt);
        var height = Read(log, HeightKey, Defaults.Height, GameSettings.GetInt);
        if ((width, height) != (0, 0) && (width < minWidth || height < minHeight || width > 8192 || height > 8192))
        {
            log.Warning($"Settings: the window size {width}x{height} is not one the window takes; using the default");
            (width, height) = (0, 0);
        }

        var quality = Read(log, QualityKey, Defaults.Quality.ToString(), GameSettings.GetString);
        if (!Enum.TryParse<QualityChoice>(quality, ignoreCase: false, out var choice) || !Enum.IsDefined(choice))
        {
            log.Warning($"Settings: '{QualityKey}' is '{quality}', not Auto, High or Low; using Auto");
            choice = QualityChoice.Auto;
        }

        return new DisplaySettings(
            Read(log, FullscreenKey, Defaults.Fullscreen, GameSettings.GetBool),
            width,
            height,
            Read(log, VsyncKey, Defaults.Vsync, GameSettings.GetBool),
            choice);
    }

    /// <summary>Puts the values in the settings file's copy and writes it.</summary>
    public void Save()
    {
        GameSettings.SetBool(FullscreenKey, Fullscreen);
        GameSettings.SetInt(WidthKey, Width);
        GameSettings.SetInt(HeightKey, Height);
        GameSettings.SetBool(VsyncKey, Vsync);
        GameSettings.SetString(QualityKey, Quality.ToString());
        GameSettings.Flush();
    }

    private static T Read<T>(Log log, string key, T fallback, Func<string, T, T> get)
    {
        try
        {
            return get(key, fallback);
        }
        catch (SaveTypeMismatchException ex)
        {
            log.Warning($"Settings: {ex.Message}; using {fallback}");
            return fallback;
        }
    }
}
