using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Saving;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Transporting;

namespace Game.Merging;

/// <summary>
/// Keeps the foods lying on the board in use and on the counter places between plays, in board.json: a
/// file of the save store beside the save, so it has the save's protections. It is written whenever a food
/// lands, merges, is binned or leaves the counter, when the board in use changes, on pause and on quit;
/// the store's writer puts it on disk before the save, so a food a waiter took is off the kept counter
/// before its payment can be in the save. When the game starts on the same board, the kept foods come
/// back as fresh copies of their prototypes. Foods in a finger or in someone's hands are not kept.
/// </summary>
public sealed class BoardKeeper : Component
{
    /// <summary>The kept board's file name inside the store's folder.</summary>
    public const string FileName = SaveFiles.BoardFileName;

    /// <summary>Key of the kept board's name: foods are put back only on the board they were kept from.</summary>
    public const string BOARD = "board";

    private const string SlotPrefix = "slot.";
    private const string CounterPrefix = "counter.";

    private readonly List<CountertopTrigger> _places = new();
    private readonly List<string> _slotKeys = new();
    private readonly List<string> _counterKeys = new();
    private readonly List<string> _counterWritten = new();
    // Each counter place's log line per food, made once: the same few lines come back all game long. Room
    // for every place and food from the start: growing it in play would compile its resize then.
    private readonly Dictionary<(int Place, string Kept), string> _counterLines = new(128);
    private readonly Action<MergeBoard> _onBoardInUse;
    private readonly Action<Food> _onFood;
    private readonly Action<Food, DropPlace> _onDropped;
    private GameManager? _manager;
    private SaveFiles? _files;
    private bool _restored;
    private int _slotsWritten;
    private bool _writeFailureSaid;

    public BoardKeeper()
    {
        // Made once: a method group handed to an event makes a new delegate each time.
        _onBoardInUse = OnBoardInUse;
        _onFood = _ => Keep();
        _onDropped = (_, _) => Keep();
    }

    /// <summary>True once the kept board has been looked at (and its foods put back when it matched).</summary>
    public bool HasRestored => _restored;

    /// <summary>Foods put back on the board's slots at the start.</summary>
    public int RestoredOnBoard { get; private set; }

    /// <summary>Foods put back on the counter places at the start.</summary>
    public int RestoredOnCounter { get; private set; }

    /// <summary>
    /// Writes what lies on the board in use and on the counter now. Nothing is written before the kept
    /// board has been put back: an early write would throw away what the player left.
    /// </summary>
    public void Keep()
    {
        var board = _manager?.AssignedBoard;
        if (!_restored || !board.IsPresent())
        {
            return;
        }

        var store = _files!.Store;
        store.SetString(FileName, BOARD, board.SceneObject.Name);
        var slots = board.slots;
        for (var i = 0; i < slots.Count; i++)
        {
            store.SetString(FileName, Key(_slotKeys, SlotPrefix, i), KeptOn(slots[i]));
        }

        for (var i = slots.Count; i < _slotsWritten; i++)
        {
            store.Remove(FileName, Key(_slotKeys, SlotPrefix, i));
        }

        _slotsWritten = slots.Count;
        for (var i = 0; i < _places.Count; i++)
        {
            var kept = KeptOn(_places[i]);
            store.SetString(FileName, Key(_counterKeys, CounterPrefix, i), kept);
            while (_counterWritten.Count <= i)
            {
                _counterWritten.Add("");
            }

            // The counter is what waiters serve from: the log shows every change of what a restart would find there.
            if (!string.Equals(_counterWritten[i], kept, StringComparison.Ordinal))
            {
                _counterWritten[i] = kept;
                if (!_counterLines.TryGetValue((i, kept), out var line))
                {
                    line = $"[Board] {_counterKeys[i]} {(kept.Length == 0 ? "-" : kept)}";
                    _counterLines.Add((i, kept), line);
                }

                Log.Info(line);
            }
        }

        if (store.TryWrite(FileName))
        {
            _writeFailureSaid = false;
        }
        else if (store.Refusal(FileName) is null && !_writeFailureSaid)
        {
            _writeFailureSaid = true;
            Log.Warning($"Board file {FileName} could not be written: {store.LastError}");
        }
    }

    protected override void Awake()
    {
        _manager = GameManager.Instance;
        // Fixed for the scene: the counter places are part of the room and never come or go.
        Scene.FindAll(_places, includeInactive: true);
        _files = SaveFiles.Active("board file");
        _files.KeepAtQuit(FileName, Keep);
        var store = _files.Store;
        var outcome = store.Load(FileName);
        if (outcome == LoadOutcome.Corrupt)
        {
            var aside = store.LastQuarantinePath is null ? "" : $"; it was moved to {store.LastQuarantinePath}";
            Log.Warning($"Board file {FileName} could not be read, the board starts empty: {store.LastError}{aside}");
        }
        else if (outcome == LoadOutcome.Newer)
        {
            Log.Warning($"Board file {FileName} was made by a newer Brindlecove: it is read and kept as it is");
        }

        if (_manager is null)
        {
            return;
        }

        var events = _manager.Events;
        events.BoardInUse += _onBoardInUse;
        events.FoodSpawned += _onFood;
        events.FoodCrafted += _onFood;
        events.FoodLeftCounter += _onFood;
        events.FoodPutBack += _onFood;
        events.FoodDropped += _onDropped;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Keep();
        }
    }

    private void OnBoardInUse(MergeBoard board)
    {
        if (_restored)
        {
            // A new board starts empty; what is kept now is its empty slots and the counter.
            Keep();
            return;
        }

        _restored = true;
        var store = _files!.Store;
        if (!store.HasKey(FileName, BOARD))
        {
            return;
        }

        if (Mismatch(board) is { } problem)
        {
            store.MoveAside(FileName, $"board file {store.PathOf(FileName)} {problem}");
            var aside = store.LastQuarantinePath is null ? "" : $"; it was moved to {store.LastQuarantinePath}";
            Log.Warning($"Board file {FileName} does not fit this game, the board starts empty: {store.LastError}{aside}");
            return;
        }

        PutBack(board);
        Log.Info($"Board kept: {RestoredOnBoard} food(s) back on '{board.SceneObject.Name}', {RestoredOnCounter} on the counter");
    }

    /// <summary>What makes the kept board one this game cannot put back, or null when it fits.</summary>
    private string? Mismatch(MergeBoard board)
    {
        var store = _files!.Store;
        try
        {
            var name = store.GetString(FileName, BOARD, "");
            if (!string.Equals(name, board.SceneObject.Name, StringComparison.Ordinal))
            {
                return $"was kept for the board '{name}', but '{board.SceneObject.Name}' is in use";
            }

            foreach (var key in store.Keys(FileName))
            {
                if (key == BOARD)
                {
                    continue;
                }

                var isSlot = key.StartsWith(SlotPrefix, StringComparison.Ordinal);
                var isCounter = key.StartsWith(CounterPrefix, StringComparison.Ordinal);
                var count = isSlot ? board.slots.Count : _places.Count;
                var number = isSlot ? key[SlotPrefix.Length..] : isCounter ? key[CounterPrefix.Length..] : "";
                if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                    || index >= count || number != index.ToString(CultureInfo.InvariantCulture))
                {
                    return $"holds '{key}', which is no slot of '{board.SceneObject.Name}' ({board.slots.Count} slots) and no counter place ({_places.Count})";
                }

                var id = store.GetString(FileName, key, "");
                if (id.Length == 0)
                {
                    continue;
                }

                var food = GameManager.GetFood(id);
                if (food is null)
                {
                    return $"holds '{id}' under '{key}', a food this game does not know";
                }

                if (isCounter && !food.canBeOrdered)
                {
                    return $"holds '{id}' under '{key}', a food that is never put on the counter";
                }
            }
        }
        catch (SaveTypeMismatchException ex)
        {
            return $"holds a value of the wrong type: {ex.Message}";
        }

        return null;
    }

    private void PutBack(MergeBoard board)
    {
        var store = _files!.Store;
        var slots = board.slots;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            if (slot.IsPresent() && !slot.HasFood && Prototype(store.GetString(FileName, Key(_slotKeys, SlotPrefix, i), "")) is { } food)
            {
                // As the spawner puts a food in: the copy registers itself as mergeable when it is made.
                var copy = Scene.Instantiate(food, slot.Transform.Position, Quaternion.Identity);
                copy.EnterSlot(slot);
                slot.AssignFood(copy);
                copy.SlotChangeSuccess();
                RestoredOnBoard++;
            }
        }

        _slotsWritten = slots.Count;
        for (var i = 0; i < _places.Count; i++)
        {
            var place = _places[i];
            var id = store.GetString(FileName, Key(_counterKeys, CounterPrefix, i), "");
            if (place.IsFree && Prototype(id) is { } food)
            {
                // As a counter place takes a dropped food: registered for the waiters, out of the mergeables.
                var copy = Scene.Instantiate(food, place.Transform.Position, Quaternion.Identity);
                copy.Register(place);
                copy.LayOnCounter();
                RestoredOnCounter++;
            }

            while (_counterWritten.Count <= i)
            {
                _counterWritten.Add("");
            }

            _counterWritten[i] = place.currentFood.IsPresent() ? place.currentFood.identifier : "";
        }
    }

    private static Food? Prototype(string id) => id.Length == 0 ? null : GameManager.GetFood(id);

    /// <summary>The food lying on a slot, as kept: one still in play that no finger and no hands hold.</summary>
    private static string KeptOn(Slot slot)
    {
        if (!slot.IsPresent())
        {
            return "";
        }

        // By index: the read-only list's enumerator would be boxed at every write.
        var foods = slot.Foods;
        for (var i = 0; i < foods.Count; i++)
        {
            if (IsLying(foods[i]))
            {
                return foods[i].identifier;
            }
        }

        return "";
    }

    private static string KeptOn(CountertopTrigger place) =>
        place.IsPresent() && place.currentFood is { } food && IsLying(food) ? food.identifier : "";

    private static bool IsLying(Food food) => food.IsInPlay && !food.isMoving && !food.IsCarried;

    /// <summary>The key of slot or counter place <paramref name="index"/>, made once.</summary>
    private static string Key(List<string> keys, string prefix, int index)
    {
        while (keys.Count <= index)
        {
            keys.Add(prefix + keys.Count.ToString(CultureInfo.InvariantCulture));
        }

        return keys[index];
    }
}
