/*
 * Checks that values set through DynamicValue and SaveManager reach the save file, come back in a
 * later run, and survive files that are damaged, blocked or of another type. Each test owns a
 * SaveWorld, and every Start unloads the old scene and begins a new one over a new store, so a
 * second Start plays the part of a restarted game. Values sit in the store until
 * SaveManager.SaveData() or a pause writes them out. That is why some asserts ask scene.Store,
 * which is memory, and others ask ReadBack, which loads the file afresh.
 */
using Engine.Core;
using Engine.Saving;
using Game.Common;
using Game.Common.Data;
using Game.Common.Data.Saving;

namespace Game.Tests.Data;

public sealed class SaveManagerTests : IDisposable
{
    private readonly SaveWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AFlushedValueIsReadBackByTheNextRun()
    {
        _world.Start();
        var cash = new DynamicValue<float>(SaveID.ECONOMY_CASH, 0f);
        cash.SetValue(42.5f);
        var level = new DynamicValue<int>(SaveID.UPGRADE_INCOME, 0);
        level.SetValue(3);
        Assert.False(File.Exists(_world.SavePath)); // typed writes stay in memory
        SaveManager.SaveData();

        // The second Start makes a new store on the same folder, so 42.5 and 3 can only come from
        // the file. The defaults passed here are 0, so a lost value would show.
        _world.Start();
        Assert.Equal(42.5f, new DynamicValue<float>(SaveID.ECONOMY_CASH, 0f).GetValue());
        Assert.Equal(3, new DynamicValue<int>(SaveID.UPGRADE_INCOME, 0).GetValue());
    }

    [Fact]
    public void ASceneWithAnotherStoreStartsUnloaded()
    {
        _world.Start();
        new DynamicValue<float>(SaveID.ECONOMY_CASH, 0f).SetValue(99f);
        Assert.True(SaveManager.IsLoaded);

        // The folder does not exist yet, so the flush below has to create it as well as the file.
        var other = Path.Combine(_world.Folder, "other");
        var scene = _world.Start(folder: other);
        Assert.False(SaveManager.IsLoaded);
        // The 99 was neither flushed nor put in this store, so the default of 7 comes back.
        Assert.Equal(7f, new DynamicValue<float>(SaveID.ECONOMY_CASH, 7f).GetValue());
        SaveManager.SaveData();
        Assert.True(File.Exists(Path.Combine(other, SaveManager.SaveFileName)));
        // The fallback is -1, so reading 7 proves that the default itself was stored although
        // nobody called SetValue in this scene.
        Assert.Equal(7f, scene.Store.GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1f));
    }

    [Fact]
    public void PausingWritesTheFileAndResumingDoesNotReloadIt()
    {
        // The component has to be in the scene here, because the pause reaches the save through it
        // and the test never calls SaveData().
        var scene = _world.Start(s => s.CreateObject("save").AddComponent<SaveManager>());
        var cash = new DynamicValue<float>(SaveID.ECONOMY_CASH, 0f);
        cash.SetValue(12f);

        scene.SetPaused(true);
        Assert.Equal(12f, _world.ReadBack().GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1f));

        // Changes the file behind the running game. A reload on resume would bring 500 into the
        // store in place of 12.
        _world.WriteSave((store, file) => store.SetFloat(file, SaveID.ECONOMY_CASH, 500f));
        scene.SetPaused(false);
        Assert.Equal(12f, scene.Store.GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1f));
    }

    [Fact]
    public void ASaveManagerMadeAfterTheFirstReadKeepsWhatWasWrittenSince()
    {
        _world.WriteSave((store, file) => store.SetFloat(file, SaveID.ECONOMY_CASH, 100f));
        SceneObject saveObject = null!;
        // Start runs this callback before it returns, so saveObject is set by the time it is used
        // below. Switching the object off inside the callback holds the component back past the
        // first read.
        _world.Start(s =>
        {
            saveObject = s.CreateObject("save");
            saveObject.AddComponent<SaveManager>();
            saveObject.SetActive(false);
        });
        var cash = new DynamicValue<float>(SaveID.ECONOMY_CASH, 0f);
        Assert.Equal(100f, cash.GetValue());
        // The file still says 100. If the late save manager loaded it again, this 300 would be
        // lost and the flush would write 100.
        cash.SetValue(300f);

        saveObject.SetActive(true); // the save manager is created now
        Assert.True(saveObject.KeepAcrossLoads);
        SaveManager.SaveData();

        Assert.Equal(300f, _world.ReadBack().GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1f));
    }

    [Fact]
    public void AFirstRunGrantMadeBeforeTheSaveManagerReachesTheFile()
    {
        // The economy is added ahead of the save manager, so its starting cash is granted with no
        // save manager present. The next test adds them the other way round.
        var scene = _world.Start(s =>
        {
            s.CreateObject("economy").AddComponent<Economy>().startingCash = 250f;
            s.CreateObject("save").AddComponent<SaveManager>();
        });
        scene.SetPaused(true);

        var saved = _world.ReadBack();
        Assert.Equal(250f, saved.GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1f));
        // The fallback is false, so true means the first-run mark was stored along with the cash.
        Assert.True(saved.GetBool(SaveManager.SaveFileName, SaveID.FIRST_RUN, false));
    }

    /// <summary>
    /// The rows are JSON cut off in the middle, plain text, and text with control characters. All
    /// must end the same way.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 1, \"values\": {\"economy.cash\"")]
    [InlineData("not a save at all")]
    [InlineData("\u0000\u0001\u00ff\u00fe binary")]
    public void AnUnreadableSaveIsMovedAsideAndTheGameStartsFromDefaults(string content)
    {
        File.WriteAllText(_world.SavePath, content);

        var scene = _world.Start(s =>
        {
            s.CreateObject("save").AddComponent<SaveManager>();
            s.CreateObject("economy").AddComponent<Economy>().startingCash = 250f;
        });

        Assert.True(scene.Log.Contains(SaveManager.SaveFileName, LogLevel.Error));
        var aside = Directory.GetFiles(_world.Folder, SaveManager.SaveFileName + ".corrupt-*");
        // Single demands exactly one file set aside, and its text must equal what was written, so
        // the player's damaged save is kept unchanged.
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        Assert.Equal(250f, Economy.Instance!.cash.GetValue());

        // The name is free again after the move, so an ordinary flush puts a readable save there.
        SaveManager.SaveData();
        Assert.Equal(250f, _world.ReadBack().GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1f));
    }

    [Fact]
    public void AFailedFlushIsLoggedAndTheNextFlushRetries()
    {
        // A plain file where the save folder should be makes every write fail.
        var folder = Path.Combine(_world.Folder, "blocked");
        File.WriteAllText(folder, "");
        var scene = _world.Start(folder: folder);
        new DynamicValue<float>(SaveID.ECONOMY_CASH, 0f).SetValue(8f);

        SaveManager.SaveData();
        Assert.True(scene.Log.Contains(SaveManager.SaveFileName + " could not be written", LogLevel.Error));

        File.Delete(folder);
        // Nothing is set between the two flushes, so the failed one must have left the value
        // waiting to be written.
        SaveManager.SaveData();
        // ReadBack looks only in the world's own folder, so this store is opened by hand on the
        // other one.
        var store = new KeyValueStore(folder);
        Assert.Equal(LoadOutcome.Loaded, store.Load(SaveManager.SaveFileName));
        Assert.Equal(8f, store.GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1f));
    }

    [Fact]
    public void AFolderWhereTheSaveShouldBeIsADamagedSaveMovedAsideNotAFirstRun()
    {
        Directory.CreateDirectory(_world.SavePath);
        // A file inside lets the test see that the directory was moved with its contents and not
        // emptied or replaced.
        File.WriteAllText(Path.Combine(_world.SavePath, "inside.txt"), "mine");

        var scene = _world.Start(s => s.CreateObject("save").AddComponent<SaveManager>());

        Assert.False(SaveManager.StartedWithoutSaveFile);
        var error = Assert.Single(scene.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("is a directory", error.Message, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetDirectories(_world.Folder, SaveManager.SaveFileName + ".corrupt-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "inside.txt")));

        // The call with a key only changes memory; the call without arguments writes the file that
        // the next Start loads.
        SaveManager.SaveData("test.level", 1);
        SaveManager.SaveData();
        _world.Start(s => s.CreateObject("save").AddComponent<SaveManager>());
        Assert.Equal(1, SaveManager.LoadData("test.level", -1));
    }

    [Fact]
    public void AKeyOfAnotherTypeWarnsReadsZeroAndIsNotWrittenBack()
    {
        // Stores a whole number under a key the game reads as a float.
        _world.WriteSave((store, file) => store.SetInt(file, SaveID.ECONOMY_CASH, 5));
        var scene = _world.Start();

        var cash = new DynamicValue<float>(SaveID.ECONOMY_CASH, 10f);

        // The result is 0 and not the default of 10, because the key exists, only with another
        // type.
        Assert.Equal(0f, cash.GetValue());
        Assert.True(scene.Log.Contains(SaveID.ECONOMY_CASH, LogLevel.Warning));
        // Reading must leave the stored 5 alone. Only the explicit SetValue below replaces it, and
        // the key then holds a float.
        Assert.Equal(5, scene.Store.GetInt(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1));
        cash.SetValue(3f);
        Assert.Equal(3f, scene.Store.GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1f));
    }

    [Fact]
    public void TextValuesRoundTrip()
    {
        _world.Start();
        SaveManager.SaveData("name", "Brindle");
        Assert.Equal("Brindle", SaveManager.LoadData("name", "x"));
        Assert.Equal("x", SaveManager.LoadData("absent", "x"));
        // Without a fallback argument an absent text key gives null, not an empty string.
        Assert.Null(SaveManager.LoadData<string>("absent"));
    }
}
