using Engine.Core;
using Engine.UI;
using Game.Goals;

namespace Game.Common.UI.Elements;

/// <summary>
/// One of the goals on show: what it asks, its reward, a bar filled as far as it has come and the count.
/// Redrawn only when the goals change; with no goal at its place, its content is hidden.
/// </summary>
public sealed class UIGoalRow : Component
{
    public GoalTracker? tracker;

    /// <summary>Which of the goals on show this row draws (0 is the top one).</summary>
    public int index;

    /// <summary>Everything the row shows, hidden while there is no goal for it.</summary>
    public SceneObject? content;
    public TextLabel? title;
    public TextLabel? rewardText;
    public TextLabel? progressText;

    /// <summary>A horizontally filled picture: its fill is the goal's progress.</summary>
    public Image? bar;

    private int _drawnVersion = -1;

    /// <summary>Brings the row up to date with the goal at its place.</summary>
    public void Render()
    {
        if (tracker is null)
        {
            return;
        }

        _drawnVersion = tracker.Version;
        var shown = tracker.Shown;
        var goal = index < shown.Count ? shown[index] : null;
        content?.SetActive(goal is not null);
        if (goal is null)
        {
            return;
        }

        SetText(title, GoalTracker.Describe(goal));
        SetText(rewardText, "+" + Economy.GetCashValue(goal.reward));
        SetText(progressText, tracker.ProgressText(goal));
        if (bar is not null)
        {
            bar.fillAmount = goal.amount > 0 ? Math.Clamp(tracker.Progress(goal) / goal.amount, 0, 1) : 1;
        }
    }

    protected override void Update()
    {
        if (tracker is not null && tracker.Version != _drawnVersion)
        {
            Render();
        }
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }
}
