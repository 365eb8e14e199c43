using Engine.Core;
using Engine.Saving;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Merging;
using Game.Selling;
using Game.Upgrades;

namespace Game.Goals;

/// <summary>
/// The goals on show: three at a time from the goal table, each counted from the game's events while it
/// is shown (<see cref="GoalCounting"/>), its progress kept in the settings file (<see cref="GoalRecords"/>).
/// Which goals may be on show is <see cref="GoalOffers"/>'s call. A reached goal's reward is paid into the
/// economy (and so reaches the save) only once its done mark is on disk in the settings file: a kill between
/// the two can lose the reward, never pay it twice; a mark that cannot be written leaves the goal open. When
/// the table has nothing left to offer, encore goals follow the income of the moment (<see cref="EncoreGoals"/>).
/// Goals only listen: they change no rule.
/// </summary>
public sealed class GoalTracker : Component
{
    public const int SHOWN = 3;

    public GoalTable? table;

    private readonly List<GoalEntry> _shown = new(SHOWN);
    private readonly EncoreGoals _encore = new();
    private readonly GoalRewards _rewards;
    private readonly GoalRecords _records;
    private readonly Action<ClientAI, float> _onPaid;
    private readonly Action<Food> _onCrafted;
    private readonly Action<GenericUpgrade, int> _onBought;
    private readonly Action<MergeBoard> _onBoard;
    // Made once: a comparison written at the sort would be made again at every refill.
    private readonly Comparison<GoalEntry> _tableOrder;
    private GameManager? _manager;
    private GoalOffers? _offers;

    public GoalTracker()
    {
        // Made once: a method group handed to an event makes a new delegate each time.
        _onPaid = OnPaid;
        _onCrafted = OnCrafted;
        _onBought = OnBought;
        _onBoard = _ => Refill();
        _tableOrder = (a, b) => Order(table!.goals, a).CompareTo(Order(table!.goals, b));
        _records = new GoalRecords(() => Log);
        _rewards = new GoalRewards(
            _records,
            () => Log,
            closed: goal =>
            {
                _shown.Remove(goal);
                Refill();
            },
            reopened: Refill,
            paid: Pay);
    }

    /// <summary>The goals on show, in the order they are drawn.</summary>
    public IReadOnlyList<GoalEntry> Shown => _shown;

    /// <summary>Goes up whenever what is shown changes (a goal, its progress); displays redraw on a change.</summary>
    public int Version { get; private set; }

    /// <summary>Goals reached in this run.</summary>
    public int Completed { get; private set; }

    /// <summary>Goals reached in this and earlier runs: those of the table and the encore goals after them.</summary>
    public int DoneInAll
    {
        get
        {
            var done = EncoreGoals.Reached;
            foreach (var goal in table?.goals ?? [])
            {
                done += IsDone(goal) ? 1 : 0;
            }

            return done;
        }
    }

    /// <summary>How far <paramref name="goal"/> has come, from 0 up to its amount.</summary>
    public float Progress(GoalEntry goal) => Math.Min(_records.Progress(goal), goal.amount);

    public bool IsDone(GoalEntry goal) => _records.IsDone(goal);

    /// <summary>The progress as the player reads it ("3/5", "$40/$100").</summary>
    public string ProgressText(GoalEntry goal) => GoalText.Progress(goal, Progress(goal));

    protected override void Awake()
    {
        // Progress since the last flush (a goal's count) reaches the disk at the quit, before the save.
        SaveFiles.Active("settings file").KeepAtQuit(GameSettings.FileName, _rewards.KeepAtQuit);
        _manager = GameManager.Instance;
        if (_manager is null || table is null)
        {
            return;
        }

        _offers = new GoalOffers(_manager, Scene.FindFirst<KitchenHelper>());

        foreach (var goal in table.goals)
        {
            if (goal.kind is GoalKind.Serve or GoalKind.Make && GameManager.GetFood(goal.food) is null)
            {
                Log.Warning($"Goal '{goal.id}' is about '{goal.food}', a food this game does not have; it is never offered");
            }
        }

        var events = _manager.Events;
        events.BoardInUse += _onBoard;
        events.CustomerPaid += _onPaid;
        events.FoodCrafted += _onCrafted;
        events.UpgradeBought += _onBought;
    }

    protected override void Start() => Refill();

    protected override void Update()
    {
        if (_rewards.Awaiting)
        {
            _rewards.Collect();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            GameSettings.Flush();
        }
    }

    private void OnPaid(ClientAI client, float amount)
    {
        var ordered = client.GetRequestedFood();
        _encore.Earned(amount, Scene.Time.TimeSinceStart);
        for (var i = 0; i < _shown.Count; i++)
        {
            Advance(_shown[i], GoalCounting.Paid(_shown[i], ordered, amount));
        }

        // Once the table has run out, the next encore goal comes as soon as the income is known.
        if (_shown.Count < SHOWN)
        {
            Refill();
        }

        _rewards.Settle(_shown);
    }

    private void OnCrafted(Food result)
    {
        for (var i = 0; i < _shown.Count; i++)
        {
            Advance(_shown[i], GoalCounting.Crafted(_shown[i], result.identifier));
        }

        _rewards.Settle(_shown);
    }

    private void OnBought(GenericUpgrade upgrade, int level)
    {
        var name = _offers?.NameOf(upgrade);
        for (var i = 0; i < _shown.Count; i++)
        {
            Advance(_shown[i], GoalCounting.Bought(_shown[i], name));
        }

        _rewards.Settle(_shown);
    }

    private void Advance(GoalEntry goal, float by)
    {
        if (by == 0)
        {
            return;
        }

        var progress = _records.Advance(goal, by);
        Version++;
        if (progress >= goal.amount)
        {
            _rewards.Reached(goal);
        }
    }

    // The mark is on disk: the reward goes into the economy, and so reaches the save.
    private void Pay(GoalEntry goal)
    {
        Log.Info($"Goal '{goal.id}' done: {new GoalTitle(goal)}, reward {new CashText(goal.reward)}");
        Completed++;
        _manager?.Events.RaiseGoalCompleted(goal, goal.reward);
        var economy = Economy.Instance;
        if (goal.reward > 0 && economy.IsPresent())
        {
            economy.AddCash(goal.reward);
        }
    }

    /// <summary>Keeps the goals still on show that can still be reached, then fills up from the table in order.</summary>
    private void Refill()
    {
        // Until a board is in use nothing can be told about what it orders; filling up then would put the
        // goals of any board before those of the first.
        if (table is null || _offers is null || _manager is null || !_manager.AssignedBoard.IsPresent())
        {
            return;
        }

        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            if (!_offers.CanStillBeReached(_shown[i], Progress(_shown[i])) || IsDone(_shown[i]))
            {
                _shown.RemoveAt(i);
            }
        }

        foreach (var goal in table.goals)
        {
            if (_shown.Count >= SHOWN)
            {
                break;
            }

            // A goal once on show comes back after a start while it can still be reached, so its progress is not lost.
            if (!_shown.Contains(goal) && !IsDone(goal) && Offered(goal))
            {
                _shown.Add(goal);
                _records.MarkShown(goal);
            }
        }

        // In table order, as a fresh start would show them.
        _shown.Sort(_tableOrder);

        // The table has nothing left to offer: an encore goal, last.
        if (_shown.Count < SHOWN && _encore.Next(Scene.Time.TimeSinceStart) is { } encore && !_shown.Contains(encore) && !IsDone(encore)
            && !GoalOffers.AboutAnyOf(encore, _shown))
        {
            _shown.Add(encore);
        }

        Version++;
    }

    // A goal once on show comes back while it can still be reached; a new one only when it is offered.
    private bool Offered(GoalEntry goal) =>
        _records.WasShown(goal)
            ? !GoalOffers.AboutAnyOf(goal, _shown) && _offers!.CanStillBeReached(goal, Progress(goal))
            : _offers!.IsOffered(goal, _shown);

    // An encore goal is in no table: it comes last.
    private static int Order(List<GoalEntry> goals, GoalEntry goal) => goals.IndexOf(goal) is var at and >= 0 ? at : int.MaxValue;
}
