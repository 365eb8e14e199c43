using System.Text.Json;
using Engine.Core;
using Game.Common;
using Game.Goals;
using Game.Merging;
using Game.Selling;
using Game.Upgrades;

namespace Game.Tracing;

/// <summary>
/// A per-minute record of a running game, one JSON object a line, built from the game's events: customers
/// served and lost and the cash they paid, upgrades bought, and the board in use when each happened. At the
/// end of each simulated minute it writes that minute's line with the cash and upgrade levels then, for
/// example
/// <c>{"minute":3,"time":180,"cash":57.5,"earned":31,"served":6,"lost":1,"board":"Small Board",
/// "levels":{"production":1,"income":0,"waiters":0,"registers":1},
/// "purchases":[{"upgrade":"registers","level":1,"price":40,"time":151.2,"last":false}],
/// "boards":[{"board":"Small Board","served":6,"lost":1}],
/// "goalsOffered":[{"id":"earn-30","time":140.5}],"goalsDone":[{"id":"make-bread","time":139.9,"reward":10}]}</c>.
/// Call <see cref="Observe"/> after every step; <see cref="Dispose"/> writes the unfinished minute.
/// </summary>
public sealed class GameTrace : IDisposable
{
    public const double MinuteSeconds = 60;

    private readonly Scene _scene;
    private readonly GameManager _manager;
    private readonly Stream _output;
    private readonly List<TracePurchase> _purchases = new();
    private readonly List<TraceBoardCount> _boards = new();
    private readonly List<TraceGoal> _offered = new();
    private readonly List<TraceGoal> _done = new();
    private readonly HashSet<string> _seenGoals = new(StringComparer.Ordinal);
    private readonly GoalTracker? _goals;
    private readonly KitchenHelper? _helper;
    private int _goalsVersion = -1;
    private int _minute;
    private int _served;
    private int _lost;
    private float _earned;
    private long _framesInMinute;
    private bool _disposed;

    /// <summary>Starts listening to the running game's events; lines go to <paramref name="output"/>, which the trace closes.</summary>
    public GameTrace(Scene scene, Stream output)
    {
        _scene = scene;
        _output = output;
        _manager = GameManager.Instance;
        var events = _manager.Events;
        events.CustomerPaid += OnPaid;
        events.CustomerLeftAngry += OnLeftAngry;
        events.UpgradeBought += OnUpgradeBought;
        events.GoalCompleted += OnGoalCompleted;
        _goals = scene.FindFirst<GoalTracker>();
        _helper = scene.FindFirst<KitchenHelper>();
    }

    /// <summary>Minutes written so far.</summary>
    public int MinutesWritten => _minute;

    /// <summary>After a step: writes the minute's line once the scene's clock has passed its end.</summary>
    public void Observe()
    {
        _framesInMinute++;
        NoteOfferedGoals();
        while (_scene.Time.TimeSinceStart >= (_minute + 1) * MinuteSeconds)
        {
            WriteMinute();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        var events = _manager.Events;
        events.CustomerPaid -= OnPaid;
        events.CustomerLeftAngry -= OnLeftAngry;
        events.UpgradeBought -= OnUpgradeBought;
        events.GoalCompleted -= OnGoalCompleted;
        if (_framesInMinute > 0)
        {
            WriteMinute();
        }

        _output.Dispose();
    }

    private void OnPaid(ClientAI client, float amount)
    {
        _served++;
        _earned += amount;
        Board().Served++;
    }

    private void OnLeftAngry(ClientAI client)
    {
        _lost++;
        Board().Lost++;
    }

    private void OnUpgradeBought(GenericUpgrade upgrade, int level)
    {
        var price = level > 0 && level < upgrade.data.entries.Count ? upgrade.data.entries[level].price : float.NaN;
        _purchases.Add(new TracePurchase(NameOf(upgrade), level, price, _scene.Time.TimeSinceStart, float.IsNaN(upgrade.Price)));
    }

    private void OnGoalCompleted(GoalEntry goal, float reward) => _done.Add(new TraceGoal(goal.id, _scene.Time.TimeSinceStart, reward));

    // A goal counts as offered the first time it is on show in this run (a start with a kept one offers it again).
    private void NoteOfferedGoals()
    {
        if (_goals is null || _goals.Version == _goalsVersion)
        {
            return;
        }

        _goalsVersion = _goals.Version;
        foreach (var goal in _goals.Shown)
        {
            if (_seenGoals.Add(goal.id))
            {
                _offered.Add(new TraceGoal(goal.id, _scene.Time.TimeSinceStart, 0));
            }
        }
    }

    /// <summary>The count of the board in use now, in this minute.</summary>
    private TraceBoardCount Board()
    {
        var name = BoardName(_manager.AssignedBoard);
        foreach (var count in _boards)
        {
            if (count.Board == name)
            {
                return count;
            }
        }

        var added = new TraceBoardCount(name);
        _boards.Add(added);
        return added;
    }

    private void WriteMinute()
    {
        _minute++;
        using (var json = new Utf8JsonWriter(_output))
        {
            json.WriteStartObject();
            json.WriteNumber("minute", _minute);
            json.WriteNumber("time", Math.Round(_scene.Time.TimeSinceStart, 3));
            WriteAmount(json, "cash", Economy.Instance?.cash?.GetValue() ?? float.NaN);
            WriteAmount(json, "earned", _earned);
            json.WriteNumber("served", _served);
            json.WriteNumber("lost", _lost);
            json.WriteString("board", BoardName(_manager.AssignedBoard));
            json.WriteStartObject("levels");
            json.WriteNumber("production", _manager.productionUpgrade.CurrentLevel);
            json.WriteNumber("income", _manager.incomeUpgrade.CurrentLevel);
            json.WriteNumber("waiters", _manager.waiterUpgrade.CurrentLevel);
            json.WriteNumber("registers", _manager.cashUpgrade.CurrentLevel);
            if (_helper is not null)
            {
                json.WriteNumber("helper", _helper.helperUpgrade.CurrentLevel);
            }

            json.WriteEndObject();
            json.WriteStartArray("purchases");
            foreach (var purchase in _purchases)
            {
                json.WriteStartObject();
                json.WriteString("upgrade", purchase.Upgrade);
                json.WriteNumber("level", purchase.Level);
                WriteAmount(json, "price", purchase.Price);
                json.WriteNumber("time", Math.Round(purchase.Time, 3));
                json.WriteBoolean("last", purchase.Last);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteStartArray("boards");
            foreach (var board in _boards)
            {
                json.WriteStartObject();
                json.WriteString("board", board.Board);
                json.WriteNumber("served", board.Served);
                json.WriteNumber("lost", board.Lost);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            WriteGoals(json, "goalsOffered", _offered, withReward: false);
            WriteGoals(json, "goalsDone", _done, withReward: true);
            json.WriteEndObject();
        }

        _output.WriteByte((byte)'\n');
        // Each minute reaches the disk as it ends: a run cut short keeps what it played.
        _output.Flush();
        _served = 0;
        _lost = 0;
        _earned = 0;
        _framesInMinute = 0;
        _purchases.Clear();
        _boards.Clear();
        _offered.Clear();
        _done.Clear();
    }

    private static void WriteGoals(Utf8JsonWriter json, string name, List<TraceGoal> goals, bool withReward)
    {
        json.WriteStartArray(name);
        foreach (var goal in goals)
        {
            json.WriteStartObject();
            json.WriteString("id", goal.Id);
            json.WriteNumber("time", Math.Round(goal.Time, 3));
            if (withReward)
            {
                WriteAmount(json, "reward", goal.Reward);
            }

            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    // JSON has no not-a-number: an amount that is not one is written as null.
    private static void WriteAmount(Utf8JsonWriter json, string name, float amount)
    {
        if (float.IsFinite(amount))
        {
            json.WriteNumber(name, Math.Round(amount, 2));
        }
        else
        {
            json.WriteNull(name);
        }
    }

    private string NameOf(GenericUpgrade upgrade) =>
        ReferenceEquals(upgrade, _manager.productionUpgrade) ? "production"
        : ReferenceEquals(upgrade, _manager.incomeUpgrade) ? "income"
        : ReferenceEquals(upgrade, _manager.waiterUpgrade) ? "waiters"
        : ReferenceEquals(upgrade, _manager.cashUpgrade) ? "registers"
        : upgrade is HelperUpgrade ? "helper"
        : upgrade.GetType().Name;

    private static string BoardName(MergeBoard? board) => board.IsPresent() ? board.SceneObject.Name : "none";
}
