/*
 * Checks what becomes of a settings file that is damaged and of one with a higher version number.
 * Each test writes the file into the world's folder before Start, then reads, changes and flushes
 * through the static GameSettings, and last looks at what is on the disk.
 */
using Engine.Core;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Game.Tests.Data;

/// <summary>The settings file goes through the save's store, so it is kept by the same rules.</summary>
public sealed class GameSettingsTests : IDisposable
{
    private readonly SaveWorld _world = new();

    public void Dispose() => _world.Dispose();

    private string SettingsPath => Path.Combine(_world.Folder, GameSettings.FileName);

    [Fact]
    public void ADamagedSettingsFileIsMovedAsideAndTheDefaultsAreUsed()
    {
        // The text breaks off inside a key, so it cannot be parsed as JSON.
        File.WriteAllText(SettingsPath, "{\"version\": 1, \"values\": {\"sound.volume\": {\"type\": \"float\", \"va");
        var scene = _world.Start();

        Assert.Equal(0.8f, GameSettings.GetFloat("sound.volume", 0.8f));
        GameSettings.SetFloat("sound.volume", 0.5f);
        GameSettings.Flush();

        Assert.Single(Directory.GetFiles(_world.Folder, GameSettings.FileName + ".corrupt-*"));
        Assert.Equal(0.5f, Reread().GetFloat(GameSettings.FileName, "sound.volume", -1f));
        Assert.Contains(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("could not be read", StringComparison.Ordinal));
    }

    [Fact]
    public void ANewerGamesSettingsAreReadAndNeverWrittenOver()
    {
        const string text = "{\"version\": 3, \"values\": {\"sound.volume\": {\"type\": \"float\", \"value\": 0.25}, \"sound.theme\": {\"type\": \"palette\", \"value\": 7}}}";
        File.WriteAllText(SettingsPath, text);
        _world.Start();

        Assert.Equal(0.25f, GameSettings.GetFloat("sound.volume", 0.8f));
        GameSettings.SetFloat("sound.volume", 0.5f);
        GameSettings.Flush();

        // The flush must leave the text as it was, including the entry of type palette, although a
        // value was set.
        Assert.Equal(text, File.ReadAllText(SettingsPath));
    }

    /// <summary>
    /// A new store reads from the disk, so values still in the running store's memory cannot
    /// satisfy the check.
    /// </summary>
    private KeyValueStore Reread()
    {
        var store = new KeyValueStore(_world.Folder);
        Assert.Equal(LoadOutcome.Loaded, store.Load(GameSettings.FileName));
        return store;
    }
}
