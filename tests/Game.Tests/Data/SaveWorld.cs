using Engine.Core;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Game.Tests.Data;

/// <summary>A temp save folder for one test; each <see cref="Start"/> is a fresh process over it.</summary>
public sealed class SaveWorld : IDisposable
{
    public SaveWorld()
    {
        SceneManager.UnloadAll();
        Folder = Path.Combine(Path.GetTempPath(), "brindlecove-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    public string SavePath => Path.Combine(Folder, SaveManager.SaveFileName);

    /// <summary>Unloads what ran before, then builds and begins a scene over a new store on the folder.</summary>
    public Scene Start(Action<Scene>? build = null, string? folder = null)
    {
        SceneManager.UnloadAll();
        var scene = new Scene("test", 1, new Log(), new KeyValueStore(folder ?? Folder)) { RethrowFaults = true };
        build?.Invoke(scene);
        scene.Begin();
        return scene;
    }

    /// <summary>What a new process would find in the save file.</summary>
    public KeyValueStore ReadBack()
    {
        var store = new KeyValueStore(Folder);
        Assert.Equal(LoadOutcome.Loaded, store.Load(SaveManager.SaveFileName));
        return store;
    }

    /// <summary>Writes a save file holding <paramref name="write"/>'s keys, as an earlier run would have.</summary>
    public void WriteSave(Action<KeyValueStore, string> write)
    {
        var store = new KeyValueStore(Folder);
        write(store, SaveManager.SaveFileName);
        Assert.True(store.TryWrite(SaveManager.SaveFileName));
    }

    public void Dispose()
    {
        SceneManager.UnloadAll();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind does no harm.
        }
    }
}
