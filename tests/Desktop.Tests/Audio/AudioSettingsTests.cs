/*
 * Checks that sound settings survive from one run to the next and that unusable data gives way to
 * defaults. Each test plays out runs through Start, which unloads the scenes and begins a new one
 * with its own log and its own store over the same temporary folder, so only what reached the disk
 * carries over. Start has to come before settings are written or loaded. Scenes are static state,
 * so they are unloaded before and after each test.
 */
using Desktop.Audio;
using Desktop.Tests.Support;
using Engine.Core;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Desktop.Tests.Audio;

/// <summary>The sound settings live in settings.json beside the save, through the save's store.</summary>
public sealed class AudioSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public AudioSettingsTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        _folder.Dispose();
    }

    [Fact]
    public void ChangedSettingsComeBackInTheNextRunAndTheSaveFileIsUntouched()
    {
        var log = Start();
        Assert.Equal(AudioSettings.Defaults, AudioSettings.Load(log));
        var changed = new AudioSettings(0.25f, 0.6f, EffectsOn: false, MusicOn: true, Muted: true);

        changed.Save();
        // The new store holds nothing in memory, so the Load below has to get the changed values
        // from the file.
        log = Start();

        Assert.Equal(changed, AudioSettings.Load(log));
        Assert.True(File.Exists(_folder.File(GameSettings.FileName)));
        Assert.False(File.Exists(_folder.File(SaveManager.SaveFileName)));
        Assert.Equal(0, log.WarningCount);
    }

    [Theory]
    [InlineData("{ not json at all")]
    [InlineData("\u0000\u0001\u0002")]
    public void ADamagedSettingsFileIsMovedAsideWithAWarningAndTheDefaultsAreUsed(string damage)
    {
        File.WriteAllText(_folder.File(GameSettings.FileName), damage);
        var log = Start();

        var settings = AudioSettings.Load(log);

        Assert.Equal(AudioSettings.Defaults, settings);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(GameSettings.FileName, StringComparison.Ordinal));
        // Exactly one copy set aside is expected, holding the damaged text unchanged.
        var aside = Directory.GetFiles(_folder.Path, GameSettings.FileName + ".corrupt-*");
        Assert.Equal(damage, File.ReadAllText(Assert.Single(aside)));

        // The defaults are written over the damaged file's place on the next change.
        (settings with { Muted = true }).Save();
        Assert.True(AudioSettings.Load(Start()).Muted);
    }

    [Fact]
    public void AVolumeOutOfRangeOrAKeyOfTheWrongTypeFallsBackToItsDefaultWithAWarning()
    {
        Start();
        GameSettings.SetFloat(AudioSettings.EffectsVolumeKey, 7f);
        GameSettings.SetString(AudioSettings.MutedKey, "yes");
        GameSettings.SetFloat(AudioSettings.MusicVolumeKey, 0.1f);
        // Flushed before the next Start replaces the store, so the three values are in the file it
        // reads.
        GameSettings.Flush();
        var log = Start();

        var settings = AudioSettings.Load(log);

        Assert.Equal(AudioSettings.Defaults with { MusicVolume = 0.1f }, settings);
        // One warning for the volume of 7 and one for the text under the muted key; 0.1 is in
        // range and kept.
        Assert.Equal(2, log.WarningCount);
    }

    /// <summary>A fresh run over the folder: a new scene with its own store.</summary>
    private Log Start()
    {
        SceneManager.UnloadAll();
        var log = new Log();
        new Scene("settings", 0, log, new KeyValueStore(_folder.Path)).Begin();
        return log;
    }
}
