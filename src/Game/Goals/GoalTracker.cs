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
/// is shown, its progress kept in the settings file. A reached goal's reward is paid into the economy (and
/// so reaches the save) only once its done mark is on disk in the settings file: a kill between the two
/// can lose the reward, never pay it twice; a mark that cannot be written leaves the goal open. Not
/// offered: a goal about a food the board in use never orders, or that the next kitchen level's board
/// does not order; a goal to buy more levels than the tables have left, or a level already bought. When the table has nothing left to offer, encore goals
/// follow the income of the moment (<see cref="EncoreGoals"/>). Goals only listen: they change no rule.
/// </summary>
public sealed class GoalTracker : Component
{
    public const int SHOWN = 3;

    public GoalTable? table;

    private readonly List<GoalEntry> _shown = new(SHOWN);
    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(2);

    private readonly List<GoalEntry> _reached = new(SHOWN);
    private readonly EncoreGoals _encore = new();
    private readonly List<(GoalEntry Goal, long Ticket)> _awaiting = new(SHOWN);
    private readonly HashSet<string> _unrecorded = new(StringComparer.Ordinal);
    private readonly Action<ClientAI, float> _onPaid;
    private readonly Action<Food> _onCrafted;
    private readonly Action<GenericUpgrade, int> _onBought;
    private readonly Action<MergeBoard> _onBoard;
    private GameManager? _manager;

    public GoalTracker()
    {
        // Made once: a method group handed to an event makes a new delegate each time.
        _onPaid = OnPaid;
        _onCrafted = OnCrafted;
        _onBought = OnBought;
        _onBoard = _ => Refill();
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
    public float Progress(GoalEntry goal) => Math.Min(ReadFloat(goal.ProgressKey), goal.amount);

    public bool IsDone(GoalEntry goal) => ReadBool(goal.DoneKey);

    /// <summary>What the goal asks, as the player reads it ("Serve 5 Bread").</summary>
    public static string Describe(GoalEntry goal)
    {
        var count = (int)MathF.Ceiling(goal.amount);
        return goal.kind switch
        {
            GoalKind.Serve => $"Serve {count} {FoodName(goal.food)}",
            GoalKind.Make => $"Make a {FoodName(goal.food)}",
            GoalKind.Earn => $"Earn {Economy.GetCashValue(goal.amount)}",
            _ => goal.upgrade switch
            {
                "production" => count == 1 ? "Upgrade the kitchen" : $"Upgrade the kitchen {count} times",
                "income" => count == 1 ? "Raise your income" : $"Raise your income {count} times",
                "waiters" => count == 1 ? "Hire a waiter" : $"Hire {count} waiters",
                "registers" => count == 1 ? "Open a register" : $"Open {count} registers",
                _ => count == 1 ? "Buy an upgrade" : $"Buy {count} upgrades",
            },
        };
    }

    /// <summary>The progress as the player reads it ("3/5", "$40/$100").</summary>
    public string ProgressText(GoalEntry goal)
    {
        var progress = Progress(goal);
        return goal.kind == GoalKind.Earn
            ? $"{Economy.GetCashValue(MathF.Floor(progress))}/{Economy.GetCashValue(goal.amount)}"
            : $"{(int)progress}/{(int)MathF.Ceiling(goal.amount)}";
    }

    protected override void Awake()
    {
        // Progress since the last flush (a goal's count) reaches the disk at the quit, before the save.
        SaveFiles.Active("settings file").KeepAtQuit(GameSettings.FileName, KeepAtQuit);
        _manager = GameManager.Instance;
        if (_manager is null || table is null)
        {
            return;
        }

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
        if (_awaiting.Count > 0)
        {
            Collect();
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
        _encore.Earned(amount);
        for (var i = 0; i < _shown.Count; i++)
        {
            var goal = _shown[i];
            if (goal.kind == GoalKind.Earn)
            {
                Advance(goal, amount);
            }
            else if (goal.kind == GoalKind.Serve && string.Equals(goal.food, ordered, StringComparison.Ordinal))
            {
                Advance(goal, 1);
            }
        }

        // Once the table has run out, the next encore goal comes as soon as the income is known.
        if (_shown.Count < SHOWN)
        {
            Refill();
        }

        Settle();
    }

    private void OnCrafted(Food result)
    {
        for (var i = 0; i < _shown.Count; i++)
        {
            var goal = _shown[i];
            if (goal.kind == GoalKind.Make && string.Equals(goal.food, result.identifier, StringComparison.Ordinal))
            {
                Advance(goal, 1);
            }
        }

        Settle();
    }

    private void OnBought(GenericUpgrade upgrade, int level)
    {
        for (var i = 0; i < _shown.Count; i++)
        {
            var goal = _shown[i];
            if (goal.kind == GoalKind.Buy && (goal.upgrade.Length == 0 || ReferenceEquals(UpgradeNamed(goal.upgrade), upgrade)))
            {
                Advance(goal, 1);
            }
        }

        Settle();
    }

    private void Advance(GoalEntry goal, float by)
    {
        var progress = ReadFloat(goal.ProgressKey) + by;
        GameSettings.SetFloat(goal.ProgressKey, progress);
        Version++;
        if (progress >= goal.amount)
        {
            _reached.Add(goal);
        }
    }

    /// <summary>Writes the progress, then settles each goal reached: done in the settings file, then paid.</summary>
    private void Settle()
    {
        // A goal reached earlier whose done mark could not be written is settled again now.
        for (var i = 0; i < _shown.Count; i++)
        {
            var goal = _shown[i];
            if (_unrecorded.Contains(goal.id) && !_reached.Contains(goal) && ReadFloat(goal.ProgressKey) >= goal.amount)
            {
                _reached.Add(goal);
            }
        }

        if (_reached.Count == 0)
        {
            GameSettings.Flush();
            return;
        }

        // Reached goals are settled one by one, each paid once its own done mark is on disk.
        while (_reached.Count > 0)
        {
            var goal = _reached[0];
            _reached.RemoveAt(0);
            Complete(goal);
        }
    }

    private void Complete(GoalEntry goal)
    {
        GameSettings.SetBool(goal.DoneKey, true);
        if (EncoreGoals.IsEncore(goal))
        {
            EncoreGoals.Completed();
        }

        if (!GameSettings.Flush(out var ticket))
        {
            Reopen(goal);
            return;
        }

        _shown.Remove(goal);
        Refill();
        _awaiting.Add((goal, ticket));
        Collect();
    }

    /// <summary>Pays each reached goal whose done mark the writer has put on disk; one whose mark could not be
    /// written is opened again. A reward paid before its mark is on disk could be paid again next time.</summary>
    private void Collect()
    {
        for (var i = 0; i < _awaiting.Count; i++)
        {
            var (goal, ticket) = _awaiting[i];
            var onDisk = SaveManager.IsOnDisk(GameSettings.FileName, ticket);
            if (onDisk is null)
            {
                continue;
            }

            _awaiting.RemoveAt(i--);
            if (onDisk == false)
            {
                Reopen(goal);
                continue;
            }

            // Said once the mark is on disk: a mark that fails and is tried again says nothing twice.
            _unrecorded.Remove(goal.id);
            Log.Info($"Goal '{goal.id}' done: {Describe(goal)}, reward {Economy.GetCashValue(goal.reward)}");
            Completed++;
            _manager?.Events.RaiseGoalCompleted(goal, goal.reward);
            var economy = Economy.Instance;
            if (goal.reward > 0 && economy.IsPresent())
            {
                economy.AddCash(goal.reward);
            }
        }
    }

    /// <summary>A goal whose done mark could not be written stays open: shown again, and settled again at the
    /// next change, until its mark can be written.</summary>
    private void Reopen(GoalEntry goal)
    {
        GameSettings.SetBool(goal.DoneKey, false);
        if (EncoreGoals.IsEncore(goal))
        {
            EncoreGoals.Reopened();
        }

        if (_unrecorded.Add(goal.id))
        {
            Log.Warning($"Goal '{goal.id}' is not paid yet: the settings file could not record it as done; it stays open and is tried again");
        }

        Refill();
    }

    /// <summary>At the quit, before the save: the settings reach the disk, and rewards whose marks are on
    /// disk by then are paid.</summary>
    private void KeepAtQuit()
    {
        GameSettings.Flush();
        if (_awaiting.Count > 0)
        {
            SaveManager.WaitUntilWritten(QuitWait);
            Collect();
        }
    }

    /// <summary>Keeps the goals still on show that can still be reached, then fills up from the table in order.</summary>
    private void Refill()
    {
        // Until a board is in use nothing can be told about what it orders; filling up then would put the
        // goals of any board before those of the first.
        if (table is null || _manager is null || !_manager.AssignedBoard.IsPresent())
        {
            return;
        }

        for (var i = _shown.Count - 1; i >= 0; i--)
        {
            if (!CanStillBeReached(_shown[i]) || IsDone(_shown[i]))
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
            if (!_shown.Contains(goal) && !IsDone(goal) && (ReadBool(goal.ShownKey) ? CanStillBeReached(goal) : IsOffered(goal)))
            {
                _shown.Add(goal);
                GameSettings.SetBool(goal.ShownKey, true);
            }
        }

        // In table order, as a fresh start would show them.
        var goals = table.goals;
        _shown.Sort((a, b) => Order(goals, a).CompareTo(Order(goals, b)));

        // The table has nothing left to offer: an encore goal, last.
        if (_shown.Count < SHOWN && _encore.Next(Scene.Time.TimeSinceStart) is { } encore && !_shown.Contains(encore) && !IsDone(encore))
        {
            _shown.Add(encore);
        }

        Version++;
    }

    // An encore goal is in no table: it comes last.
    private static int Order(List<GoalEntry> goals, GoalEntry goal) => goals.IndexOf(goal) is var at and >= 0 ? at : int.MaxValue;

    private bool IsOffered(GoalEntry goal)
    {
        if (_manager is null || !_manager.AssignedBoard.IsPresent())
        {
            return false;
        }

        switch (goal.kind)
        {
            case GoalKind.Serve:
            case GoalKind.Make:
                return Orders(_manager.AssignedBoard!, goal.food) && !LeftBeforeDone(goal.food);
            case GoalKind.Buy when goal.upgrade.Length > 0:
                return UpgradeNamed(goal.upgrade) is { } upgrade && LevelsLeft(upgrade) >= goal.amount
                    && (goal.below <= 0 || upgrade.CurrentLevel < goal.below);
            case GoalKind.Buy:
                return AllLevelsLeft() >= goal.amount;
            default:
                return true;
        }
    }

    private int AllLevelsLeft() =>
        LevelsLeft(_manager!.productionUpgrade) + LevelsLeft(_manager.incomeUpgrade) + LevelsLeft(_manager.waiterUpgrade) + LevelsLeft(_manager.cashUpgrade);

    /// <summary>A goal on show stays while it can still be reached: its food is ordered here, or the tables have the levels it still needs.</summary>
    private bool CanStillBeReached(GoalEntry goal)
    {
        var left = goal.amount - Progress(goal);
        return goal.kind switch
        {
            GoalKind.Serve or GoalKind.Make => _manager!.AssignedBoard.IsPresent() && Orders(_manager.AssignedBoard!, goal.food),
            GoalKind.Buy when goal.upgrade.Length > 0 => UpgradeNamed(goal.upgrade) is { } upgrade && LevelsLeft(upgrade) >= left,
            GoalKind.Buy => AllLevelsLeft() >= left,
            _ => true,
        };
    }

    private static bool Orders(MergeBoard board, string food)
    {
        foreach (var ordered in board.canBeSpawnedOnThisBoard)
        {
            if (ordered is not null && string.Equals(ordered.identifier, food, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the kitchen's next level brings a board that does not order <paramref name="food"/>: a goal
    /// about it offered now would most likely vanish unfinished with the next kitchen purchase.
    /// </summary>
    private bool LeftBeforeDone(string food)
    {
        var next = _manager!.productionUpgrade.CurrentLevel + 1;
        MergeBoard? board = null;
        foreach (var assignment in _manager.boardAssignments)
        {
            if (next >= assignment.upgradeLevel)
            {
                board = assignment.board;
            }
        }

        return board.IsPresent() && !ReferenceEquals(board, _manager.AssignedBoard) && !Orders(board, food);
    }

    // Levels that can still be bought: the last entry of a table has no price.
    private static int LevelsLeft(GenericUpgrade upgrade) => Math.Max(0, upgrade.data.entries.Count - 1 - upgrade.CurrentLevel);

    private GenericUpgrade? UpgradeNamed(string name) => name switch
    {
        "production" => _manager?.productionUpgrade,
        "income" => _manager?.incomeUpgrade,
        "waiters" => _manager?.waiterUpgrade,
        "registers" => _manager?.cashUpgrade,
        _ => null,
    };

    private static string FoodName(string id)
    {
        var food = GameManager.GetFood(id);
        if (food is null)
        {
            return id;
        }

        return food.foodName.Length > 0 ? food.foodName : food.SceneObject.Name;
    }

    // A settings file edited by hand may hold another type under a goal's key: the goal then starts over.
    private float ReadFloat(string key)
    {
        try
        {
            return GameSettings.GetFloat(key, 0);
        }
        catch (SaveTypeMismatchException)
        {
            Log.Warning($"Settings key '{key}' holds another type than a number; the goal starts over");
            GameSettings.SetFloat(key, 0);
            return 0;
        }
    }

    private bool ReadBool(string key)
    {
        try
        {
            return GameSettings.GetBool(key, false);
        }
        catch (SaveTypeMismatchException)
        {
            Log.Warning($"Settings key '{key}' holds another type than true or false; it reads as not done");
            GameSettings.SetBool(key, false);
            return false;
        }
    }
}
