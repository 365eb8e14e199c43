/*
 * Saves and loads the quality through GameSettings across simulated runs of the game. Start stands
 * for launching the game: it unloads the scenes and begins a new one with a fresh log on the same
 * folder, so only what reached the disk can come back. QualitySetting.Load reports a bad value to
 * the log it is given, and the tests count those warnings.
 */
using Desktop.Rendering;
using Desktop.Tests.Support;
using Engine.Core;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Desktop.Tests.Rendering;

/// <summary>The picture's quality is kept in settings.json beside the save, as the sound settings are.</summary>
public sealed class QualitySettingTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public QualitySettingTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        // The scenes go first, since their store works on the folder disposed next.
        SceneManager.UnloadAll();
        _folder.Dispose();
    }

    [Theory]
    [InlineData("High")]
    [InlineData("Low")]
    [InlineData("Auto")]
    public void TheChosenQualityComesBackInTheNextRunFromTheSettingsFileAlone(string name)
    {
        var chosen = Enum.Parse<RenderQuality>(name);
        // Nothing is stored yet, so the default must be Auto.
        Assert.Equal(RenderQuality.Auto, QualitySetting.Load(Start()));

        QualitySetting.Save(chosen);
        var log = Start();

        Assert.Equal(chosen, QualitySetting.Load(log));
        Assert.Contains($"\"{chosen}\"", File.ReadAllText(_folder.File(GameSettings.FileName)), StringComparison.Ordinal);
        Assert.False(File.Exists(_folder.File(SaveManager.SaveFileName)));
        Assert.Equal(0, log.WarningCount);
    }

    [Theory]
    [InlineData("Ultra")]
    [InlineData("2")]
    [InlineData("")]
    public void AValueThatIsNoneOfTheThreeIsAutoWithAWarning(string kept)
    {
        // GameSettings is static and takes no folder; the scene begun here ties it to this test's
        // folder.
        Start();
        GameSettings.SetString(QualitySetting.Key, kept);
        GameSettings.Flush();
        var log = Start();

        Assert.Equal(RenderQuality.Auto, QualitySetting.Load(log));
        // The log is new with this Start, so the one warning comes from this run.
        Assert.Equal(1, log.WarningCount);
    }

    [Fact]
    public void AKeyOfTheWrongTypeIsAutoWithAWarning()
    {
        Start();
        GameSettings.SetInt(QualitySetting.Key, 1);
        GameSettings.Flush();
        var log = Start();

        Assert.Equal(RenderQuality.Auto, QualitySetting.Load(log));
        Assert.Equal(1, log.WarningCount);
    }

    private Log Start()
    {
        SceneManager.UnloadAll();
        var log = new Log();
        new Scene("settings", 0, log, new KeyValueStore(_folder.Path)).Begin();
        return log;
    }
}
