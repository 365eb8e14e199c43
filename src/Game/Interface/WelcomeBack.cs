using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Common.Data.Saving;
using Game.Goals;
using Game.Merging;

namespace Game.UI;

/// <summary>
/// A short panel for a returning player: what the kept board holds and which goals are on show. It opens at
/// a start with a save, and the first touch closes it: the panel's full-screen button takes that press,
/// so it picks up no food and presses no other button. The panel is a copy of its template made when it
/// opens, after every other widget of the canvas, so it lies over all of them and its button is the one a
/// press finds first. While it is up the game stands still: no patience runs out, nothing spawns.
/// </summary>
public sealed class WelcomeBack : Component
{
    /// <summary>The panel's template (inactive), with a button over the whole screen bound to <see cref="Close"/>.</summary>
    public SceneObject? panel;

    /// <summary>The template's label for what the kept board holds.</summary>
    public TextLabel? boardText;

    /// <summary>The template's label for the goals on show.</summary>
    public TextLabel? goalsText;
    public BoardKeeper? keeper;
    public GoalTracker? tracker;

    private bool _wanted;
    private SceneObject? _shown;

    /// <summary>True while the panel is up.</summary>
    public bool IsOpen => _shown is not null && _shown.ActiveSelf && !_shown.IsDestroyed;

    /// <summary>What the panel says of the kept board ("" until it opens).</summary>
    public string BoardLine { get; private set; } = "";

    /// <summary>What the panel says of the goals ("" until it opens).</summary>
    public string GoalsLine { get; private set; } = "";

    /// <summary>Closes the panel; the panel's button calls it on the first touch.</summary>
    public void Close()
    {
        _wanted = false;
        _shown?.SetActive(false);
        Time.Held = false;
    }

    protected override void Start()
    {
        // After every Awake: by now a saved value has read the save, so whether there was one is known.
        _wanted = SaveManager.IsLoaded && !SaveManager.StartedWithoutSaveFile;
    }

    protected override void Update()
    {
        // The kept board is put back once a board is in use; the panel waits for it.
        if (!_wanted || _shown is not null || panel is null || (keeper is not null && !keeper.HasRestored))
        {
            return;
        }

        BoardLine = DescribeBoard();
        GoalsLine = DescribeGoals();
        var canvas = panel.GetComponentInParent<Canvas>();
        _shown = Scene.Instantiate(panel, Vector3.Zero, Quaternion.Identity, canvas?.Transform ?? panel.Transform.Parent);
        foreach (var label in _shown.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            if (boardText is not null && label.SceneObject.Name == boardText.SceneObject.Name)
            {
                label.text = BoardLine;
            }
            else if (goalsText is not null && label.SceneObject.Name == goalsText.SceneObject.Name)
            {
                label.text = GoalsLine;
            }
        }

        _shown.SetActive(true);
        Time.Held = true;
    }

    private string DescribeBoard()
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

    private string DescribeGoals()
    {
        if (tracker is null || tracker.Shown.Count == 0)
        {
            return "";
        }

        var goals = new List<string>();
        foreach (var goal in tracker.Shown)
        {
            goals.Add(GoalText.Describe(goal));
        }

        return "Goals: " + string.Join(" · ", goals);
    }
}
