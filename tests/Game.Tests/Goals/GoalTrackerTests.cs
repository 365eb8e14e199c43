using Engine.Saving;
using Game.Common.Data.Saving;
using Game.Goals;
using Game.Tests.GameFlow;
using Game.Tests.Reliability;
using Game.Tests.Support;

namespace Game.Tests.Goals;

/// <summary>
/// Goals counted from the game's events in the small fixture of one board (that orders A), one line, one
/// waiter and one counter place; every food A served pays 1.
/// </summary>
public sealed class GoalTrackerTests : IDisposable
{
    private readonly EventsWorld _w = new(spawnDelay: 1000);
    private readonly List<(string Id, float Reward)> _completed = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void AGoalCountsItsProgressIntoTheSettingsFileAndPaysItsRewardOnceAfterItsDoneMark()
    {
        var tracker = Track(Goal("serve-a", GoalKind.Serve, "A", amount: 2, reward: 7));
        var doneOnDiskAtEachCash = new List<(string Cash, bool Done)>();
        _w.Scene.Log.Written += entry =>
        {
            // The save's cash is set in memory just before it is flushed: the settings file must already say done.
            if (entry.Message.StartsWith("[Save] economy.cash ", StringComparison.Ordinal))
            {
                doneOnDiskAtEachCash.Add((entry.Message["[Save] economy.cash ".Length..], OnDisk().GetBool(GameSettings.FileName, "goal.serve-a.done", false)));
            }
        };

        Serve();
        Assert.Equal(1f, _w.Economy.cash.GetValue());
        Assert.Equal(1f, OnDisk().GetFloat(GameSettings.FileName, "goal.serve-a.progress", -1));
        Assert.Equal("1/2", tracker.ProgressText(tracker.Shown[0]));
        Assert.Empty(_completed);

        Serve();
        Assert.Equal(1f + 1f + 7f, _w.Economy.cash.GetValue());
        Assert.Equal([("serve-a", 7f)], _completed);
        Assert.Empty(tracker.Shown);
        Assert.Equal(("9", true), doneOnDiskAtEachCash[^1]);
        Assert.Equal(9f, OnDisk().GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1));

        Serve();
        Assert.Equal(10f, _w.Economy.cash.GetValue());
        Assert.Single(_completed);
    }

    [Fact]
    public void ARewardWaitsForItsDoneMarkOnDiskAndADiskTooFullForTheMarkLeavesTheGoalOpenUntilItFits()
    {
        // As the game runs: the writer's thread puts the files on disk, and the settings file no longer fits.
        _w.Scene.Store.StartWriter(SaveManager.WriteOrder);
        _w.Scene.Store.DiskSteps = new FullDisk(room: 0, only: GameSettings.FileName);
        var tracker = Track(Goal("serve-a", GoalKind.Serve, "A", amount: 1, reward: 7));

        Serve();
        Settled();
        Assert.Equal(1f, _w.Economy.cash.GetValue());
        Assert.Empty(_completed);
        Assert.Equal(["serve-a"], tracker.Shown.Select(g => g.id));
        Assert.Equal(1f, OnDisk().GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1));
        Assert.False(OnDisk().GetBool(GameSettings.FileName, "goal.serve-a.done", false));

        _w.Scene.Store.DiskSteps = DiskSteps.Real;
        Serve();
        Settled();
        Assert.Equal(1f + 1f + 7f, _w.Economy.cash.GetValue());
        Assert.Equal([("serve-a", 7f)], _completed);
        Assert.True(OnDisk().GetBool(GameSettings.FileName, "goal.serve-a.done", false));

        Serve();
        Settled();
        Assert.Equal(10f, _w.Economy.cash.GetValue());
        Assert.Equal(10f, OnDisk().GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1));
        Assert.Single(_completed);
    }

    [Fact]
    public void AServeGoalCountsOnlyItsOwnFoodAndAnEarnGoalEveryPayment()
    {
        // The board orders AA too, so a goal about serving it is offered beside one about A.
        _w.Board.canBeSpawnedOnThisBoard.Add(GameManager.GetFood("AA")!);
        var tracker = Track(
            Goal("serve-aa", GoalKind.Serve, "AA", amount: 2, reward: 5),
            Goal("serve-a", GoalKind.Serve, "A", amount: 2, reward: 5),
            Goal("earn-5", GoalKind.Earn, "", amount: 5, reward: 5));

        Serve();

        Assert.Equal([0f, 1f, 1f], tracker.Shown.Select(tracker.Progress));
        Assert.Empty(_completed);
    }

    [Fact]
    public void ThreeGoalsAreShownInTableOrderWithoutThoseWhoseFoodTheBoardNeverOrdersAndAReachedOneIsReplaced()
    {
        // earn-100 and serve-a-5 wait behind the goals about the same thing; buy-income, later in the table, is shown.
        var tracker = Track(
            Goal("serve-b", GoalKind.Serve, "B", amount: 1, reward: 50),
            Goal("make-aa", GoalKind.Make, "AA", amount: 1, reward: 50),
            Goal("earn-1", GoalKind.Earn, "", amount: 1, reward: 2),
            Goal("serve-a", GoalKind.Serve, "A", amount: 1, reward: 3),
            Goal("earn-100", GoalKind.Earn, "", amount: 100, reward: 5),
            Goal("serve-a-5", GoalKind.Serve, "A", amount: 5, reward: 5),
            Goal("buy-income", GoalKind.Buy, "", amount: 1, reward: 5, upgrade: "income"));
        Assert.Equal(["earn-1", "serve-a", "buy-income"], tracker.Shown.Select(g => g.id));

        Serve();

        Assert.Equal([("earn-1", 2f), ("serve-a", 3f)], _completed);
        Assert.Equal(1f + 2f + 3f, _w.Economy.cash.GetValue());
        Assert.Equal(["earn-100", "serve-a-5", "buy-income"], tracker.Shown.Select(g => g.id));
        // Counted only while shown: both came after the payment.
        Assert.Equal([0f, 0f, 0f], tracker.Shown.Select(tracker.Progress));

        Serve();
        Assert.Equal([1f, 1f, 0f], tracker.Shown.Select(tracker.Progress));
    }

    // After the goals reached, the same table with one goal already on show: what may join it.
    [Theory]
    [InlineData("serve-a-2", "the same food served")]
    [InlineData("earn-9", "cash earned")]
    [InlineData("buy-income-again", "the same upgrade bought")]
    [InlineData("buy-any", "any upgrade bought")]
    public void NoTwoGoalsAboutTheSameThingAreOnShowAtOnce(string second, string why)
    {
        _w.Board.canBeSpawnedOnThisBoard.Add(GameManager.GetFood("AA")!);
        GoalEntry[] pairs =
        [
            Goal("serve-a", GoalKind.Serve, "A", amount: 3, reward: 1),
            Goal("serve-a-2", GoalKind.Serve, "A", amount: 5, reward: 1),
            Goal("earn-5", GoalKind.Earn, "", amount: 5, reward: 1),
            Goal("earn-9", GoalKind.Earn, "", amount: 9, reward: 1),
            Goal("buy-income", GoalKind.Buy, "", amount: 1, reward: 1, upgrade: "income"),
            Goal("buy-income-again", GoalKind.Buy, "", amount: 1, reward: 1, upgrade: "income"),
            Goal("buy-one", GoalKind.Buy, "", amount: 1, reward: 1),
            Goal("buy-any", GoalKind.Buy, "", amount: 1, reward: 1),
        ];
        var first = pairs[Array.FindIndex(pairs, g => g.id == second) - 1];
        // Beside it, goals about other things: serving another food, making the same food.
        var tracker = Track(first, pairs.Single(g => g.id == second), Goal("serve-aa", GoalKind.Serve, "AA", 1, 1), Goal("make-a", GoalKind.Make, "A", 1, 1));

        Assert.True(
            tracker.Shown.Select(g => g.id).SequenceEqual([first.id, "serve-aa", "make-a"]),
            $"{why}: shown {string.Join(", ", tracker.Shown.Select(g => g.id))}");
    }

    [Fact]
    public void MakingAFoodAndBuyingAnUpgradeReachTheirGoals()
    {
        // The board orders AA too here, so a goal about making it is offered.
        _w.Board.canBeSpawnedOnThisBoard.Add(GameManager.GetFood("AA")!);
        var tracker = Track(
            Goal("make-aa", GoalKind.Make, "AA", amount: 1, reward: 4),
            Goal("buy-income", GoalKind.Buy, "", amount: 1, reward: 6, upgrade: "income"),
            Goal("buy-waiter", GoalKind.Buy, "", amount: 1, reward: 6, upgrade: "waiters"));
        // The waiter table has no level to buy: that goal can never be reached and is not offered.
        Assert.Equal(["make-aa", "buy-income"], tracker.Shown.Select(g => g.id));

        var a = _w.Place(_w.A, 0);
        _w.Place(_w.A, 1);
        _w.Drag(a, _w.SlotAt(1).Transform.Position);
        Assert.Equal([("make-aa", 4f)], _completed);

        _w.Economy.TakeCash(_w.Economy.cash.GetValue());
        _w.Economy.AddCash(EventsWorld.IncomePrice);
        _w.Button.OnPressed();
        Assert.Equal([("make-aa", 4f), ("buy-income", 6f)], _completed);
        Assert.Equal(6f, _w.Economy.cash.GetValue());
        Assert.Empty(tracker.Shown);
    }

    // The fixture's income table has one level to buy: a goal for two is never offered, and a goal for the
    // first level is offered until that level is bought, and not after.
    [Fact]
    public void ABuyGoalIsOfferedOnlyForLevelsStillToBuy()
    {
        var tracker = Track(
            Goal("buy-income-2", GoalKind.Buy, "", amount: 2, reward: 6, upgrade: "income"),
            Goal("first-income", GoalKind.Buy, "", amount: 1, reward: 6, upgrade: "income", below: 1));
        Assert.Equal(["first-income"], tracker.Shown.Select(g => g.id));
        tracker.SceneObject.SetActive(false);

        GameManager.Instance.incomeUpgrade.CurrentLevel = 1;
        var later = Track(Goal("first-income-again", GoalKind.Buy, "", amount: 1, reward: 6, upgrade: "income", below: 1), Goal("earn-1", GoalKind.Earn, "", 1, 1));
        Assert.Equal(["earn-1"], later.Shown.Select(g => g.id));
    }

    // With the table used up, an encore goal asks for about six minutes of the income measured so far and
    // pays about a minute and a half of it; reached, it is counted and the next one takes its place.
    [Fact]
    public void WhenTheTableRunsOutEncoreGoalsFollowTheIncome()
    {
        var tracker = Track(Goal("earn-1", GoalKind.Earn, "", amount: 1, reward: 0));
        Serve();
        Assert.Empty(tracker.Shown);

        // Two minutes of play that earn 10 a minute.
        for (var i = 0; i < 20; i++)
        {
            _w.Step(360);
            Serve();
        }

        var encore = Assert.Single(tracker.Shown);
        Assert.Equal("encore-1", encore.id);
        // Made after the first minute of measuring, at 6 to 10 served a minute.
        Assert.InRange(encore.amount, 36, 66);
        Assert.InRange(encore.amount / encore.reward, 3.5f, 4.5f);
        Assert.Equal(encore.amount, GameSettings.GetFloat("goal.encore-1.amount", 0));

        while (tracker.Shown.Count > 0 && tracker.Shown[0].id == "encore-1")
        {
            Serve();
        }

        Assert.Contains(("encore-1", encore.reward), _completed);
        Assert.Equal(1, GameSettings.GetInt("goal.encore.count", 0));
        Assert.Equal("encore-2", Assert.Single(tracker.Shown).id);
        Assert.Equal(2, tracker.DoneInAll);
    }

    [Fact]
    public void AGoalAlreadyReachedIsNotShownAgain()
    {
        GameSettings.SetBool("goal.earn-1.done", true);
        var tracker = Track(Goal("earn-1", GoalKind.Earn, "", amount: 1, reward: 2), Goal("earn-5", GoalKind.Earn, "", amount: 5, reward: 2));
        Assert.Equal(["earn-5"], tracker.Shown.Select(g => g.id));
    }

    // A settings file edited by hand: a progress that is not a number starts over, a done mark that is not
    // true or false reads as not done; the log says which key.
    [Fact]
    public void AGoalWhoseKeysHoldAnotherTypeStartsOverAndIsShown()
    {
        var warnings = new List<string>();
        _w.Scene.Log.Written += entry => warnings.Add(entry.Message);
        GameSettings.SetBool("goal.serve-a.progress", true);
        GameSettings.SetFloat("goal.serve-a.done", 1);
        var tracker = Track(Goal("serve-a", GoalKind.Serve, "A", amount: 2, reward: 7));

        Assert.Equal(["serve-a"], tracker.Shown.Select(g => g.id));
        Assert.Equal(0f, tracker.Progress(tracker.Shown[0]));
        Assert.Contains(warnings, w => w.Contains("'goal.serve-a.progress' holds another type", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("'goal.serve-a.done' holds another type", StringComparison.Ordinal));

        Serve();
        Assert.Equal(1f, tracker.Progress(tracker.Shown[0]));
        Assert.Equal(1f, GameSettings.GetFloat("goal.serve-a.progress", -1));
    }

    /// <summary>
    /// Each row pairs a piece of the expected message with a goal that has one thing wrong. The
    /// limits differ: an amount of 0 is refused, while a reward is refused only below 0.
    /// </summary>
    public static TheoryData<string, GoalEntry> BadGoals => new()
    {
        { "has no id", Goal("", GoalKind.Earn, "", 1, 1) },
        { "the amount must be above 0", Goal("g", GoalKind.Earn, "", 0, 1) },
        { "the reward must be 0 or more", Goal("g", GoalKind.Earn, "", 1, -1) },
        { "names no food", Goal("g", GoalKind.Serve, "", 1, 1) },
        { "names the upgrade 'kitchen'", Goal("g", GoalKind.Buy, "", 1, 1, upgrade: "kitchen") },
    };

    [Theory]
    [MemberData(nameof(BadGoals))]
    public void AGoalTableRefusesGoalsThatCannotBePlayed(string problem, GoalEntry goal)
    {
        var table = new GoalTable { goals = [goal] };
        Assert.Contains(problem, ((Engine.SceneFiles.IAuthoredCheck)table).CheckAuthored());
    }

    [Fact]
    public void AGoalTableRefusesTwoGoalsOfOneId()
    {
        var table = new GoalTable { goals = [Goal("g", GoalKind.Earn, "", 1, 1), Goal("g", GoalKind.Earn, "", 2, 1)] };
        Assert.Contains("of an earlier goal", ((Engine.SceneFiles.IAuthoredCheck)table).CheckAuthored());
    }

    private static GoalEntry Goal(string id, GoalKind kind, string food, float amount, float reward, string upgrade = "", int below = 0) =>
        new() { id = id, kind = kind, food = food, amount = amount, reward = reward, upgrade = upgrade, below = below };

    private GoalTracker Track(params GoalEntry[] goals)
    {
        var obj = _w.Scene.CreateObject("Goals");
        // The object stays inactive until the table is assigned, so the tracker does not start
        // without one. The step after activation lets it choose its goals before the caller looks
        // at `Shown`.
        obj.SetActive(false);
        var tracker = obj.AddComponent<GoalTracker>();
        tracker.table = new GoalTable { goals = goals.ToList() };
        obj.SetActive(true);
        _w.Step();
        // Completions are collected from here on, in the order they are announced.
        GameManager.Instance.Events.GoalCompleted += (goal, reward) => _completed.Add((goal.id, reward));
        return tracker;
    }

    /// <summary>One customer served with a food A from the counter, waited for until it has paid.</summary>
    private void Serve()
    {
        // Opened by the first sale only; later calls in the same test go on with the same line.
        if (!_w.Line.SceneObject.ActiveSelf)
        {
            _w.OpenLine(patience: 1000);
        }

        // Taken before the customer comes, as the payment is recognised by cash rising above this
        // value.
        var before = _w.Economy.cash.GetValue();
        // The fixture's line summons one customer and then waits long: the next is called in at once.
        _w.Step(5);
        if (_w.Line.clients.Count == 0)
        {
            _w.Line.SpawnClient();
        }

        // Asks for an unserved customer, because the one from the previous sale may still be at
        // the head. The frame limit turns an endless wait into a failed test.
        Assert.True(_w.StepUntil(() => _w.Line.GetCurrentClient() is { HasBeenServed: false }, 2000), "no customer came");
        _w.Drag(_w.Place(_w.A, 0), MergeFixture.CounterPosition);
        Assert.True(_w.StepUntil(() => _w.Economy.cash.GetValue() > before, 1000), "the customer did not pay");
        _w.Step(5);
    }

    /// <summary>Everything handed to the writer is on disk, and the game has heard what came of it.</summary>
    private void Settled()
    {
        for (var i = 0; i < 3; i++)
        {
            Assert.True(SaveManager.WaitUntilWritten(TimeSpan.FromSeconds(10)));
            _w.Step();
        }
    }

    /// <summary>
    /// Loads both files into a new store, so the result shows what was really written and not what
    /// the running scene holds in memory.
    /// </summary>
    private KeyValueStore OnDisk()
    {
        var store = new KeyValueStore(_w.Scene.Store.Folder);
        store.Load(GameSettings.FileName);
        store.Load(SaveManager.SaveFileName);
        return store;
    }
}
