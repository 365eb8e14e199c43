using Engine.Core;
using Engine.Saving;

namespace Game.Common.Data.Saving;

/// <summary>
/// The player's settings and the game's own progress beyond the save (sound, the guide, found recipes,
/// goals): a second file of the scene's save store, so it is read and written with the same protections as
/// the save. The six-key save file never holds any of it. A damaged file is moved aside by the store and
/// the defaults are used.
/// </summary>
public static class GameSettings
{
    /// <summary>The settings file's name inside the store's folder.</summary>
    public const string FileName = SaveFiles.SettingsFileName;

    public static bool GetBool(string key, bool defaultValue) => Store().GetBool(FileName, key, defaultValue);

    public static int GetInt(string key, int defaultValue) => Store().GetInt(FileName, key, defaultValue);

    public static float GetFloat(string key, float defaultValue) => Store().GetFloat(FileName, key, defaultValue);

    public static string GetString(string key, string defaultValue) => Store().GetString(FileName, key, defaultValue);

    public static void SetBool(string key, bool value) => Store().SetBool(FileName, key, value);

    public static void SetInt(string key, int value) => Store().SetInt(FileName, key, value);

    public static void SetFloat(string key, float value) => Store().SetFloat(FileName, key, value);

    public static void SetString(string key, string value) => Store().SetString(FileName, key, value);

    /// <summary>Writes the settings file. A write that fails is logged as a warning; the next one tries again.
    /// True when the file was written, or handed to the store's writer to be written.</summary>
    public static bool Flush() => Flush(out _);

    /// <summary>As <see cref="Flush()"/>; <paramref name="ticket"/> is the writer's ticket for the write (0 when
    /// it was written at once), which <see cref="SaveManager.IsOnDisk"/> answers for.</summary>
    public static bool Flush(out long ticket)
    {
        var store = Store();
        if (store.TryWrite(FileName))
        {
            ticket = store.LastTicket;
            return true;
        }

        ticket = -1;

        if (store.Refusal(FileName) is null)
        {
            SceneManager.Active?.Log?.Warning($"Settings file {FileName} could not be written: {store.LastError}");
        }

        return false;
    }

    /// <summary>The active scene's store, with the settings file read into it once.</summary>
    private static KeyValueStore Store()
    {
        var files = SaveFiles.Active("settings file");
        var store = files.Store;
        if (!files.SettingsRead)
        {
            files.SettingsRead = true;
            var outcome = store.Load(FileName);
            if (outcome == LoadOutcome.Corrupt)
            {
                var aside = store.LastQuarantinePath is null ? "" : $"; it was moved to {store.LastQuarantinePath}";
                SceneManager.Active?.Log?.Warning($"Settings file {FileName} could not be read, using the defaults: {store.LastError}{aside}");
                if (store.Refusal(FileName) is not null)
                {
                    SceneManager.Active?.Log?.Notice("Your settings could not be read and are kept as they are: changes to them are not saved");
                }
            }
            else if (outcome == LoadOutcome.Newer)
            {
                SceneManager.Active?.Log?.Warning($"Settings file {FileName} was made by a newer Brindlecove: it is read and kept as it is");
            }
        }

        return store;
    }
}
