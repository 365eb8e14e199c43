using Engine;
using Game.Common.Data.Saving;
using Game.Goals;
using Game.Merging;

namespace Game.UI;

/// <summary>
/// A short panel for a returning player: what the kept board holds and which goals are on show. It opens at
/// a start with a save, and the first touch closes it: the panel's full-screen button takes that press,
/// so it picks up no food and presses no other button.
/// </summary>
public sealed class WelcomeBack : Component
{
    /// <summary>The panel, with a button over the whole screen bound to <see cref="Close"/>.</summary>
    public SceneObject? panel;
    public TextLabel? boardText;
    public TextLabel? goalsText;
    public BoardKeeper? keeper;
    public GoalTracker? tracker;

    private bool _filled;

    /// <summary>True while the panel is up.</summary>
    public bool IsOpen => panel is not null && panel.ActiveSelf;

    /// <summary>Closes the panel; the panel's button calls it on the first touch.</summary>
    public void Close() => panel?.SetActive(false);

    protected override void Start()
    {
        // After every Awake: by now a saved value has read the save, so whether there was one is known.
        panel?.SetActive(SaveManager.StartedFromSave);
    }

    protected override void Update()
    {
        // The kept board is put back once a board is in use; the texts wait for it.
        if (_filled || !IsOpen || (keeper is not null && !keeper.HasRestored))
        {
            return;
        }

        _filled = true;
        if (boardText is not null)
        {
            boardText.text = BoardLine();
        }

        if (goalsText is not null)
        {
            goalsText.text = GoalsLine();
        }
    }

    private string BoardLine()
    {
        var onBoard = keeper?.RestoredOnBoard ?? 0;
        var onCounter = keeper?.RestoredOnCounter ?? 0;
        if (onBoard + onCounter == 0)
        {
            return "Your board is empty: fresh dough is on its way.";
        }

        var board = onBoard == 0 ? "" : $"{onBoard} food{(onBoard == 1 ? "" : "s")} on your board";
        var counter = onCounter == 0 ? "" : $"{onCounter} on the counter";
        var both = board.Length > 0 && counter.Length > 0 ? " and " : "";
        return $"Waiting for you: {board}{both}{counter}.";
    }

    private string GoalsLine()
    {
        if (tracker is null || tracker.Shown.Count == 0)
        {
            return "";
        }

        var goals = new List<string>();
        foreach (var goal in tracker.Shown)
        {
            goals.Add(GoalTracker.Describe(goal));
        }

        return "Goals: " + string.Join(" · ", goals);
    }
}
