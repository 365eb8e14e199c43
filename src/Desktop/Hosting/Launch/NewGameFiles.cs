using Desktop.Audio;
using Desktop.Menu;
using Engine.Core;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Desktop.Hosting.Launch;

/// <summary>
/// A new game's files: the save and the kept board are moved aside as ".old", and the settings file is
/// copied aside as "settings.json.old" and keeps only the player's settings (sound and display), so the
/// progress kept there (goals, guide, recipe book, new purchases, the end state) starts again too. The
/// next scene then starts as a first run and writes its save as it always does.
/// </summary>
public static class NewGameFiles
{
    public const string OldSuffix = ".old";

    /// <summary>Key prefixes that are the player's settings, not progress.</summary>
    public static readonly string[] KeptPrefixes = ["audio.", DisplaySettings.KeyPrefix];

    /// <summary>
    /// Does it in <paramref name="folder"/>, which no writer may be writing to (the old scene's store is
    /// stopped). True when done; false, with the reason logged, when a file could not be moved, in which case
    /// what was moved is the whole of what happened and the old game still loads from what is left.
    /// </summary>
    public static bool MoveAside(string folder, Log log)
    {
        try
        {
            foreach (var name in (ReadOnlySpan<string>)[SaveFiles.SaveFileName, SaveFiles.BoardFileName])
            {
                var path = Path.Combine(folder, name);
                if (File.Exists(path))
                {
                    File.Move(path, path + OldSuffix, overwrite: true);
                }
            }

            var settings = Path.Combine(folder, SaveFiles.SettingsFileName);
            if (File.Exists(settings))
            {
                File.Copy(settings, settings + OldSuffix, overwrite: true);
                var store = new KeyValueStore(folder);
                if (store.Load(GameSettings.FileName) == LoadOutcome.Loaded)
                {
                    foreach (var key in store.Keys(GameSettings.FileName).ToList())
                    {
                        if (!Array.Exists(KeptPrefixes, prefix => key.StartsWith(prefix, StringComparison.Ordinal)))
                        {
                            store.Remove(GameSettings.FileName, key);
                        }
                    }

                    if (!store.TryWrite(GameSettings.FileName))
                    {
                        log.Warning($"New game: the settings file could not be written without its progress: {store.LastError}");
                        return false;
                    }
                }
            }

            log.Info($"New game: the save, the kept board and the settings' progress were moved aside as {OldSuffix}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"New game: the old game's files could not be moved aside: {ex.Message}");
            return false;
        }
    }
}
