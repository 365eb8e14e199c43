/*
 * Checks in which order the board, the settings and the save reach the disk, at the quit and
 * through the background writer, and that each store has its own files and holds.
 * SaveFiles.Current and the static SaveManager follow the world started last, so a test starts its
 * world before using them. GatedDisk stands in for the disk steps to hold the writer back and
 * record the order of its renames.
 */
using Engine.Core;
using Engine.Saving;
using Game.Common.Data.Saving;
using Microsoft.Win32.SafeHandles;

namespace Game.Tests.Data;

public sealed class SaveFilesTests : IDisposable
{
    private readonly SaveWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheQuitWritesEachKeptFileInTheWriteOrderThenTheSaveAndStopsTheWriter()
    {
        var scene = _world.Start();
        scene.Store.StartWriter(SaveManager.WriteOrder);
        var kept = new List<string>();
        var files = SaveFiles.Current!;
        // Registered against the write order: the quit still keeps the board before the settings.
        files.KeepAtQuit(SaveFiles.SettingsFileName, () =>
        {
            kept.Add(SaveFiles.SettingsFileName);
            // The save comes last, so it must not exist while a kept file is still being written.
            Assert.False(File.Exists(_world.SavePath));
            GameSettings.SetInt("test.kept", 1);
            GameSettings.Flush();
        });
        files.KeepAtQuit(SaveFiles.BoardFileName, () =>
        {
            kept.Add(SaveFiles.BoardFileName);
            scene.Store.SetString(SaveFiles.BoardFileName, "board", "test");
            scene.Store.TryWrite(SaveFiles.BoardFileName);
        });
        SaveManager.SaveData("test.cash", 3f);

        SaveManager.FlushAtQuit(TimeSpan.FromSeconds(5));

        Assert.Equal([SaveFiles.BoardFileName, SaveFiles.SettingsFileName], kept);
        // The quit also ends the writer started above, so none is left on the store.
        Assert.Null(scene.Store.Writer);
        foreach (var name in SaveFiles.WriteOrder)
        {
            Assert.True(File.Exists(Path.Combine(_world.Folder, name)), name);
        }

        Assert.Equal(3f, _world.ReadBack().GetFloat(SaveManager.SaveFileName, "test.cash", -1f));
    }

    [Fact]
    public void FilesWaitingTogetherReachTheDiskBoardFirstThenTheSettingsThenTheSave()
    {
        var scene = _world.Start();
        var disk = new GatedDisk();
        // The gate has to be in place before the first write, since only that one is held.
        scene.Store.DiskSteps = disk;
        scene.Store.StartWriter(SaveManager.WriteOrder);
        // The writer is held on another file while the game's three wait, handed over save first.
        scene.Store.SetInt("other.json", "x", 1);
        Assert.True(scene.Store.TryWrite("other.json"));
        // Without this wait the writer might not have begun on other.json when the three files
        // arrive, and could take the save first.
        Assert.True(disk.Started.Wait(TimeSpan.FromSeconds(10)));
        SaveManager.SaveData("test.cash", 1f);
        SaveManager.SaveData();
        GameSettings.SetInt("test.kept", 1);
        Assert.True(GameSettings.Flush());
        scene.Store.SetString(SaveFiles.BoardFileName, "board", "test");
        Assert.True(scene.Store.TryWrite(SaveFiles.BoardFileName));

        disk.Gate.Set();
        Assert.True(SaveManager.WaitUntilWritten(TimeSpan.FromSeconds(10)));

        // The files were handed over as save, settings, board; the write order turns that round
        // for those waiting, while other.json was already under way.
        Assert.Equal(["other.json", SaveFiles.BoardFileName, SaveFiles.SettingsFileName, SaveFiles.SaveFileName], disk.Renamed);
    }

    [Fact]
    public void EachStoreHasItsOwnFilesAndHolds()
    {
        _world.Start();
        var first = SaveFiles.Current!;
        // The hold is taken on the first store and released only after a second one has become
        // current.
        using (SaveManager.HoldFlushes())
        {
            Assert.True(SaveManager.IsHeld);
            _world.Start(folder: Path.Combine(_world.Folder, "other"));
            Assert.NotSame(first, SaveFiles.Current);
            // The other store's hold is not this one's: a flush here writes at once.
            Assert.False(SaveManager.IsHeld);
            SaveManager.SaveData();
            Assert.True(File.Exists(Path.Combine(_world.Folder, "other", SaveManager.SaveFileName)));
        }

        SceneManager.UnloadAll();
        Assert.Null(SaveFiles.Current);
    }

    /// <summary>The real disk, with its first write held until the gate opens; the files renamed into place, in order.</summary>
    private sealed class GatedDisk : DiskSteps
    {
        private bool _held;

        public ManualResetEventSlim Started { get; } = new();

        public ManualResetEventSlim Gate { get; } = new();

        public List<string> Renamed { get; } = new();

        /// <summary>
        /// Only the first write stops here. The wait ends after ten seconds, so a test that fails
        /// before opening the gate does not block the writer for good.
        /// </summary>
        public override SafeFileHandle CreateTemp(string path)
        {
            if (!_held)
            {
                _held = true;
                Started.Set();
                Gate.Wait(TimeSpan.FromSeconds(10));
            }

            return base.CreateTemp(path);
        }

        public override void Rename(string from, string to)
        {
            base.Rename(from, to);
            // The name is noted once the rename has gone through, so a rename that throws is not
            // listed. The lock is there because the writer works apart from the test's thread.
            lock (Renamed)
            {
                Renamed.Add(Path.GetFileName(to));
            }
        }
    }
}
