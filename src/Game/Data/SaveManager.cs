using Engine.Core;
using Engine.Saving;

namespace Game.Common.Data.Saving;

/// <summary>
/// The game's one front to the save store of the active scene. Reads and typed writes touch the store's
/// in-memory copy; only <see cref="SaveData()"/> writes the file. The component loads the file when it is
/// created (unless a saved value already did) and writes it when the application is paused.
/// </summary>
public sealed class SaveManager : Component
{
    private static readonly string _saveFileName = SaveFiles.SaveFileName;

    private static readonly string[] KnownKeys =
    [
        SaveID.ECONOMY_CASH, SaveID.FIRST_RUN, SaveID.UPGRADE_PRODUCTION,
        SaveID.UPGRADE_INCOME, SaveID.UPGRADE_WAITER, SaveID.UPGRADE_REGISTERS,
    ];

    /// <summary>The save file's name inside the store's folder.</summary>
    public static string SaveFileName => _saveFileName;

    /// <summary>The first read of the save file found none: the game is on its first run (a damaged file is not a first run).</summary>
    public static bool StartedWithoutSaveFile => SaveFiles.Current?.StartedWithoutSaveFile ?? false;

    /// <summary>The order the store's writer puts the game's files on disk in (see <see cref="SaveFiles.WriteOrder"/>).</summary>
    public static IReadOnlyList<string> WriteOrder => SaveFiles.WriteOrder;

    /// <summary>The save file as read into the active scene's store, or none before the first load.</summary>
    private static SaveSettings? _settings => SaveFiles.Current?.Save;

    /// <summary>Waits until everything flushed so far is on disk (the store's writer thread, when the host
    /// started one), then says what failed. False when <paramref name="timeout"/> ran out first.</summary>
    public static bool WaitUntilWritten(TimeSpan timeout)
    {
        var store = SceneManager.Active?.Store;
        if (store is null)
        {
            return true;
        }

        var done = store.WaitForWrites(timeout);
        ReportWrites(store);
        return done;
    }

    /// <summary>What the game keeps goes to disk at the quit: each kept file in the write order (the kept board,
    /// the settings), then the save; then the store's writer stops, waiting at most <paramref name="wait"/>,
    /// and what failed is said.</summary>
    public static void FlushAtQuit(TimeSpan wait)
    {
        if (SceneManager.Active is not { } scene)
        {
            return;
        }

        SaveFiles.Active("save store").RunKeepers();
        SaveData();
        if (!scene.Store.StopWriter(wait))
        {
            scene.Log.Warning($"The last save did not reach the disk within {wait.TotalSeconds:0} s; the game quits without it");
        }

        WaitUntilWritten(TimeSpan.Zero);
    }

    /// <summary>Whether a write of <paramref name="fileName"/> handed to the store's writer with
    /// <paramref name="ticket"/> (0: written at once) has reached the disk: true, false when it failed, null
    /// while it waits. What the writer has finished is taken (and failures said) first.</summary>
    public static bool? IsOnDisk(string fileName, long ticket)
    {
        if (SceneManager.Active?.Store is { } store)
        {
            ReportWrites(store);
        }

        return SaveFiles.Current?.IsOnDisk(fileName, ticket);
    }

    /// <summary>True once the save file of the active scene's store has been read into its in-memory copy.</summary>
    public static bool IsLoaded => _settings is not null;

    /// <summary>Reads the save file into the store's in-memory copy. A file that cannot be read is moved aside
    /// by the store and the game starts from the defaults.</summary>
    public static void LoadData()
    {
        var files = SaveFiles.Active("save store");
        var store = files.Store;
        var outcome = store.Load(_saveFileName);
        files.StartedWithoutSaveFile = outcome == LoadOutcome.Missing;
        if (outcome == LoadOutcome.Corrupt)
        {
            var aside = store.LastQuarantinePath is null ? "" : $"; it was moved to {store.LastQuarantinePath}";
            ActiveLog()?.Error($"Save file {_saveFileName} could not be loaded, starting from defaults: {store.LastError}{aside}");
            if (store.Refusal(_saveFileName) is not null)
            {
                ActiveLog()?.Notice("Your save could not be read and is kept as it is: this session is not saved");
            }
        }
        else if (outcome == LoadOutcome.Newer)
        {
            ActiveLog()?.Notice("This save was made by a newer Brindlecove: it is kept as it is, and this session is not saved");
        }
        else if (outcome == LoadOutcome.Loaded)
        {
            WarnOfUnknownKeys(store);
        }

        files.Save = new SaveSettings(store, _saveFileName);
    }

    /// <summary>The stored value of <paramref name="id"/>, or <paramref name="obj"/> when the key is absent.
    /// Throws <see cref="SaveTypeMismatchException"/> when the key holds another type.</summary>
    public static T LoadData<T>(string id, T obj = default!)
    {
        if (_settings is null)
        {
            LoadData();
        }

        var settings = _settings!;
        var store = settings.Store;
        var file = settings.FileName;
        object? result = obj switch
        {
            // Each arm boxed on its own, so no arm is widened to another's type.
            bool b => (object)store.GetBool(file, id, b),
            int i => (object)store.GetInt(file, id, i),
            float f => (object)store.GetFloat(file, id, f),
            _ when typeof(T) == typeof(string) => (object?)store.GetString(file, id, (obj as string)!),
            _ => throw new NotSupportedException($"Save key '{id}': {typeof(T).Name} values cannot be saved"),
        };
        return (T)result!;
    }

    /// <summary>Puts <paramref name="value"/> under <paramref name="id"/> in the in-memory copy; the file is untouched.</summary>
    public static void SaveData<T>(string id, T value)
    {
        GenerateSettings();
        var settings = _settings!;
        var store = settings.Store;
        var file = settings.FileName;
        switch (value)
        {
            case bool b:
                store.SetBool(file, id, b);
                break;
            case int i:
                store.SetInt(file, id, i);
                break;
            case float f:
                store.SetFloat(file, id, f);
                break;
            case var _ when typeof(T) == typeof(string):
                store.SetString(file, id, (value as string) ?? "");
                break;
            default:
                throw new NotSupportedException($"Save key '{id}': {typeof(T).Name} values cannot be saved");
        }
    }

    /// <summary>True while a <see cref="HoldFlushes"/> scope is open: flushes wait for its end.</summary>
    public static bool IsHeld => SaveFiles.Current?.Holds > 0;

    /// <summary>Until the returned hold is disposed, flushes asked for are put off and done once at its end,
    /// so the file never holds half of what happens inside it. Holds nest; the outermost one flushes.</summary>
    public static SaveHold HoldFlushes()
    {
        var files = SaveFiles.Active("save store");
        files.Holds++;
        return new SaveHold(files);
    }

    /// <summary>Writes the in-memory copy to the save file (inside a hold: at the hold's end). A write that
    /// fails is logged and the game goes on; the next flush tries again.</summary>
    public static void SaveData()
    {
        if (SaveFiles.Current is { Holds: > 0 } held)
        {
            held.FlushAsked = true;
            return;
        }

        GenerateSettings();
        var settings = _settings!;
        var events = GameManager.Instance?.Events;
        var store = settings.Store;
        var written = store.TryWrite(settings.FileName);
        if (store.LastWarning is { } warning)
        {
            ActiveLog()?.Warning(warning);
        }

        if (!written)
        {
            // A file the store keeps as it is was said at the load; every flush would only say it again.
            if (store.Refusal(settings.FileName) is null)
            {
                ActiveLog()?.Error($"Save file {settings.FileName} could not be written: {store.LastError}");
                ActiveLog()?.Notice("The game cannot save right now; it tries again at every change");
                events?.RaiseSaveFailed();
            }

            return;
        }

        events?.RaiseGameSaved();
    }

    internal static void ReleaseHold(SaveFiles files)
    {
        if (--files.Holds > 0 || !files.FlushAsked)
        {
            return;
        }

        files.FlushAsked = false;
        SaveData();
    }

    /// <summary>Settings always name the save file, and it is read before anything is written over it, so a
    /// write before the first read cannot throw away what the player had.</summary>
    private static void GenerateSettings()
    {
        if (_settings is null)
        {
            LoadData();
        }
    }

    /// <summary>Keys the game does not own are kept (a newer version may have written them) but named, since
    /// they are more likely damage than progress.</summary>
    private static void WarnOfUnknownKeys(KeyValueStore store)
    {
        List<string>? unknown = null;
        foreach (var key in store.Keys(_saveFileName))
        {
            if (Array.IndexOf(KnownKeys, key) < 0)
            {
                (unknown ??= new List<string>()).Add(key);
            }
        }

        if (unknown is not null)
        {
            const int shown = 5;
            var names = string.Join(", ", unknown.Take(shown).Select(k => $"'{k}'"));
            var more = unknown.Count > shown ? $" and {unknown.Count - shown} more" : "";
            ActiveLog()?.Warning($"Save file {_saveFileName} holds keys the game does not use, kept as they are: {names}{more}");
        }
    }

    private static Log? ActiveLog() => SceneManager.Active?.Log;

    protected override void Awake()
    {
        // A saved value created earlier has loaded the file already; loading again would put the file's
        // keys back over values written since (a first-run grant, say).
        if (!IsLoaded)
        {
            LoadData();
        }

        GenerateSettings();
        SceneObject.KeepAcrossLoads = true;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveData();
            WaitUntilWritten(TimeSpan.FromSeconds(2));
        }
    }

    /// <summary>Background writes end on the writer thread; what they came to is said here, on the game's.</summary>
    protected override void Update()
    {
        if (SceneManager.Active?.Store is { Writer: not null } store)
        {
            ReportWrites(store);
        }
    }

    private static void ReportWrites(KeyValueStore store)
    {
        var files = SaveFiles.Active("save store");
        var outcomes = files.Outcomes;
        outcomes.Clear();
        store.TakeWriteOutcomes(outcomes);
        foreach (var outcome in outcomes)
        {
            files.Note(outcome);
            if (outcome.Error is null)
            {
                continue;
            }

            ActiveLog()?.Error($"Save file {outcome.FileName} could not be written: {outcome.Error}");
            if (outcome.FileName == _saveFileName)
            {
                ActiveLog()?.Notice("The game cannot save right now; it tries again at every change");
                GameManager.Instance?.Events.RaiseSaveFailed();
            }
        }
    }
}
