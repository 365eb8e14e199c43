/*
 * Fills a temporary save folder through KeyValueStore, calls NewGameFiles.MoveAside on it and
 * inspects the files left. The save and the board must be gone under their own names and return
 * byte for byte as .old, while settings.json also gets a full .old copy but stays in place with
 * fewer keys. A folder without such files must come through still empty.
 */
using Desktop.Hosting.Launch;
using Desktop.Tests.Support;
using Engine.Core;
using Engine.Saving;

namespace Desktop.Tests.Hosting.Launch;

/// <summary>A new game keeps the old game's files as .old and the player's settings in place, and nothing of the progress.</summary>
public sealed class NewGameFilesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheSaveAndBoardGoAsideAndTheSettingsKeepOnlySoundAndDisplay()
    {
        var store = new KeyValueStore(_folder.Path);
        store.SetFloat("brindlecove.json", "economy.cash", 1234f);
        store.SetString("board.json", "board.name", "Board 3");
        store.SetFloat("settings.json", "audio.effects.volume", 0.35f);
        store.SetBool("settings.json", "audio.muted", true);
        store.SetBool("settings.json", "display.vsync", false);
        // This key and the next two are progress kept among the settings and must be gone
        // afterwards; the audio and display keys above must stay.
        store.SetBool("settings.json", "guide.done", true);
        store.SetInt("settings.json", "goals.next", 7);
        store.SetString("settings.json", "recipes.found", "bread,toast");
        // MoveAside works on the folder, so the values must be on disk before it runs.
        foreach (var file in new[] { "brindlecove.json", "board.json", "settings.json" })
        {
            Assert.True(store.TryWrite(file), store.LastError);
        }

        var save = File.ReadAllBytes(_folder.File("brindlecove.json"));
        var board = File.ReadAllBytes(_folder.File("board.json"));
        var settings = File.ReadAllBytes(_folder.File("settings.json"));

        Assert.True(NewGameFiles.MoveAside(_folder.Path, new Log()));

        Assert.False(File.Exists(_folder.File("brindlecove.json")));
        Assert.False(File.Exists(_folder.File("board.json")));
        Assert.Equal(save, File.ReadAllBytes(_folder.File("brindlecove.json.old")));
        Assert.Equal(board, File.ReadAllBytes(_folder.File("board.json.old")));
        Assert.Equal(settings, File.ReadAllBytes(_folder.File("settings.json.old")));
        // A fresh store has to read the file from disk, so the values set on the first one cannot
        // hide a wrong result.
        var after = new KeyValueStore(_folder.Path);
        Assert.Equal(LoadOutcome.Loaded, after.Load("settings.json"));
        Assert.Equal(["audio.effects.volume", "audio.muted", "display.vsync"], after.Keys("settings.json").Order());
        Assert.Equal(0.35f, after.GetFloat("settings.json", "audio.effects.volume", 0));
    }

    [Fact]
    public void AFolderWithoutTheGamesFilesIsANewGameAlready()
    {
        // True also covers the case of nothing to move, and no empty settings file is made.
        Assert.True(NewGameFiles.MoveAside(_folder.Path, new Log()));

        Assert.Empty(Directory.GetFiles(_folder.Path));
    }
}
