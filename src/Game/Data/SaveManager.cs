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
    private static readonly string _saveFileName = "brindlecove" + "." + KeyValueStore.Extension;

    // Per flow, like the loaded scenes, so scenes run side by side (tests) never read, load, hold or flush
    // each other's save; the game is one flow.
    private static readonly AsyncLocal<SaveSettings?> _settings = new();
    private static readonly AsyncLocal<int> Holds = new();
    private static readonly AsyncLocal<bool> FlushAsked = new();
    private static readonly AsyncLocal<bool> StartedWithoutFile = new();

    // Scratch for each frame's write outcomes, one per thread like the engine's copy scratch.
    [ThreadStatic]
    private static List<WriteOutcome>? _outcomes;

    private static readonly string[] KnownKeys =
    [
        SaveID.ECONOMY_CASH, SaveID.FIRST_RUN, SaveID.UPGRADE_PRODUCTION,
        SaveID.UPGRADE_INCOME, SaveID.UPGRADE_WAITER, SaveID.UPGRADE_REGISTERS,
    ];

    /// <summary>The save file's name inside the store's folder.</summary>
    public static string SaveFileName => _saveFileName;

    /// <summary>The first read of the save file found none: the game is on its first run (a damaged file is not a first run).</summary>
    public static bool StartedWithoutSaveFile => StartedWithoutFile.Value;

    /// <summary>The file names every file of the save folder is written in when several wait at once: what was
    /// used up (a food off the board, a goal's reward claimed) before the save that holds what was gained, so a
    /// kill between two writes can lose a gain but never give one twice.</summary>
    public static IReadOnlyList<string> WriteOrder { get; } = [Game.Merging.BoardKeeper.FileName, GameSettings.FileName, _saveFileName];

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

    /// <summary>True once the save file of the active scene's store has been read into its in-memory copy.</summary>
    public static bool IsLoaded => CurrentSettings() is not null;

    /// <summary>Reads the save file into the store's in-memory copy. A file that cannot be read is moved aside
    /// by the store and the game starts from the defaults.</summary>
    public static void LoadData()
    {
        var store = ActiveStore();
        var outcome = store.Load(_saveFileName);
        StartedWithoutFile.Value = outcome == LoadOutcome.Missing;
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

        _settings.Value = new SaveSettings(store, _saveFileName);
    }

    /// <summary>The stored value of <paramref name="id"/>, or <paramref name="obj"/> when the key is absent.
    /// Throws <see cref="SaveTypeMismatchException"/> when the key holds another type.</summary>
    public static T LoadData<T>(string id, T obj = default!)
    {
        if (CurrentSettings() is null)
        {
            LoadData();
        }

        var settings = CurrentSettings()!;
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
        var settings = CurrentSettings()!;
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
    public static bool IsHeld => Holds.Value > 0;

    /// <summary>Until the returned hold is disposed, flushes asked for are put off and done once at its end,
    /// so the file never holds half of what happens inside it. Holds nest; the outermost one flushes.</summary>
    public static SaveHold HoldFlushes()
    {
        Holds.Value++;
        return new SaveHold();
    }

    /// <summary>Writes the in-memory copy to the save file (inside a hold: at the hold's end). A write that
    /// fails is logged and the game goes on; the next flush tries again.</summary>
    public static void SaveData()
    {
        if (Holds.Value > 0)
        {
            FlushAsked.Value = true;
            return;
        }

        GenerateSettings();
        var settings = CurrentSettings()!;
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

    internal static void ReleaseHold()
    {
        if (--Holds.Value > 0 || !FlushAsked.Value)
        {
            return;
        }

        FlushAsked.Value = false;
        SaveData();
    }

    /// <summary>Settings always name the save file, and it is read before anything is written over it, so a
    /// write before the first read cannot throw away what the player had.</summary>
    private static void GenerateSettings()
    {
        if (CurrentSettings() is null)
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

    private static SaveSettings? CurrentSettings()
    {
        var settings = _settings.Value;
        return settings is not null && ReferenceEquals(settings.Store, SceneManager.Active?.Store) ? settings : null;
    }

    private static KeyValueStore ActiveStore() =>
        SceneManager.Active?.Store ?? throw new InvalidOperationException("No scene is loaded, so there is no save store");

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
        var outcomes = _outcomes ??= new List<WriteOutcome>();
        outcomes.Clear();
        store.TakeWriteOutcomes(outcomes);
        foreach (var outcome in outcomes)
        {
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
