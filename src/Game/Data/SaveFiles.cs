using Engine.Core;
using Engine.Saving;

namespace Game.Common.Data.Saving;

/// <summary>
/// The game's files in one save store and what this run knows of them: whether the save and the settings
/// have been read, the open flush holds, the keepers that write a file at the quit. One object per store;
/// <see cref="SaveManager"/>, <see cref="GameSettings"/> and the board keeper are fronts over the one of
/// the active scene's store, found through <see cref="Current"/>.
/// </summary>
public sealed class SaveFiles
{
    /// <summary>The save file's name inside the store's folder.</summary>
    public const string SaveFileName = "brindlecove." + KeyValueStore.Extension;

    /// <summary>The settings file's name inside the store's folder.</summary>
    public const string SettingsFileName = "settings." + KeyValueStore.Extension;

    /// <summary>The kept board's file name inside the store's folder.</summary>
    public const string BoardFileName = "board." + KeyValueStore.Extension;

    // The one ambient slot. Per flow, like the loaded scenes, so scenes run side by side (tests) never
    // read, load, hold or flush each other's files; the game is one flow.
    private static readonly AsyncLocal<SaveFiles?> Slot = new();

    private readonly List<(string FileName, Action Keep)> _keepers = new();
    private readonly Dictionary<string, (long Written, long Failed)> _tickets = new(StringComparer.Ordinal);

    private SaveFiles(KeyValueStore store) => Store = store;

    /// <summary>The order every file of the save folder is written in when several wait at once: what was
    /// used up (a food off the board, a goal's reward claimed) before the save that holds what was gained, so a
    /// kill between two writes can lose a gain but never give one twice.</summary>
    public static IReadOnlyList<string> WriteOrder { get; } = [BoardFileName, SettingsFileName, SaveFileName];

    /// <summary>The files of the active scene's store; none while no scene is loaded.</summary>
    public static SaveFiles? Current
    {
        get
        {
            var store = SceneManager.Active?.Store;
            if (store is null)
            {
                return null;
            }

            var files = Slot.Value;
            if (files is null || !ReferenceEquals(files.Store, store))
            {
                files = new SaveFiles(store);
                Slot.Value = files;
            }

            return files;
        }
    }

    public KeyValueStore Store { get; }

    /// <summary>The save file as read into the store; none until the first load.</summary>
    internal SaveSettings? Save { get; set; }

    /// <summary>The first read of the save file found none.</summary>
    internal bool StartedWithoutSaveFile { get; set; }

    /// <summary>Flush holds open now; flushes wait for the outermost one's end.</summary>
    internal int Holds { get; set; }

    /// <summary>A flush was asked for while a hold was open.</summary>
    internal bool FlushAsked { get; set; }

    /// <summary>The settings file has been read into the store.</summary>
    internal bool SettingsRead { get; set; }

    /// <summary>Scratch for the writer's outcomes, taken on the game's thread.</summary>
    internal List<WriteOutcome> Outcomes { get; } = new();

    /// <summary>The files of the active scene's store; throws while no scene is loaded.</summary>
    public static SaveFiles Active(string what) =>
        Current ?? throw new InvalidOperationException($"No scene is loaded, so there is no {what}");

    /// <summary>Whether what was handed to the writer for <paramref name="fileName"/> up to <paramref name="ticket"/>
    /// is on disk, as far as the writer's outcomes taken so far tell: true once a write holding it succeeded
    /// (ticket 0: it was written at once), false once one failed and none holding it succeeded, null while
    /// it waits.</summary>
    public bool? IsOnDisk(string fileName, long ticket)
    {
        if (ticket <= 0)
        {
            return true;
        }

        var (written, failed) = _tickets.GetValueOrDefault(fileName);
        return written >= ticket ? true : failed >= ticket ? false : null;
    }

    /// <summary>Notes what one background write came to.</summary>
    internal void Note(WriteOutcome outcome)
    {
        var (written, failed) = _tickets.GetValueOrDefault(outcome.FileName);
        _tickets[outcome.FileName] = outcome.Error is null
            ? (Math.Max(written, outcome.Ticket), failed)
            : (written, Math.Max(failed, outcome.Ticket));
    }

    /// <summary>Has <paramref name="keep"/> write <paramref name="fileName"/> when the game quits, in the write order.</summary>
    public void KeepAtQuit(string fileName, Action keep) => _keepers.Add((fileName, keep));

    /// <summary>Every keeper's file handed to the store, file by file in the write order (the save is not among them).</summary>
    internal void RunKeepers()
    {
        foreach (var fileName in WriteOrder)
        {
            foreach (var (kept, keep) in _keepers)
            {
                if (kept == fileName)
                {
                    keep();
                }
            }
        }
    }
}
