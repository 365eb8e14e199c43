using Engine.Core;
using Engine.UI;
using Game.Goals;

namespace Game.Common.UI.Elements;

/// <summary>
/// One of the goals on show: what it asks, its reward, a bar filled as far as it has come and the count.
/// Redrawn only when the goals change; with no goal at its place, its content is hidden. A goal reached
/// stays on its row a moment, done (the rows hold still meanwhile), and the goal after it slides in.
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

    /// <summary>Seconds a reached goal stays on show, done, before the next one comes.</summary>
    public const float CelebrateSeconds = 1.4f;

    /// <summary>Seconds a new goal takes to slide into its row.</summary>
    public const float SlideSeconds = 0.35f;

    private int _drawnVersion = -1;
    // What the title and reward were written for: they change only with the goal, and progress comes often.
    private (GoalEntry? Goal, float Amount, float Reward) _titled;
    private float _progressWritten = float.NaN;
    private float _hold;
    private float _slide;
    private float _homeX;
    private bool _listening;

    /// <summary>The goal the row shows now (a reached one while it is celebrated).</summary>
    public GoalEntry? Drawn { get; private set; }

    /// <summary>Seconds left of this row's reached goal on show; 0 when it celebrates nothing.</summary>
    public float CelebrationLeft { get; private set; }

    /// <summary>How far (0 to 1) a new goal still has to slide in.</summary>
    public float SlideLeft => _slide / SlideSeconds;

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
            Drawn = null;
            return;
        }

        if (Drawn is not null && !ReferenceEquals(goal, Drawn) && GetComponent<RectTransform>() is { } rect)
        {
            _homeX = _slide > 0 ? _homeX : rect.anchoredPosition.X;
            _slide = SlideSeconds;
        }

        Drawn = goal;
        var titled = (goal, goal.amount, goal.reward);
        var progress = tracker.Progress(goal);
        if (titled != _titled)
        {
            _titled = titled;
            title?.SetText($"{new GoalTitle(goal)}");
            rewardText?.SetText($"+{new CashText(goal.reward)}");
            _progressWritten = float.NaN;
        }

        if (!progress.Equals(_progressWritten))
        {
            _progressWritten = progress;
            progressText?.SetText($"{new GoalProgress(goal, progress)}");
        }
        if (bar is not null)
        {
            bar.fillAmount = goal.amount > 0 ? Math.Clamp(tracker.Progress(goal) / goal.amount, 0, 1) : 1;
        }
    }

    protected override void Start()
    {
        if (GameManager.Instance is { } manager)
        {
            manager.Events.GoalCompleted += OnCompleted;
            _listening = true;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_hold > 0)
        {
            _hold -= dt;
            CelebrationLeft = Math.Max(0, CelebrationLeft - dt);
            if (_hold > 0)
            {
                return;
            }

            CelebrationLeft = 0;
        }

        if (tracker is not null && tracker.Version != _drawnVersion)
        {
            Render();
        }

        if (_slide > 0 && GetComponent<RectTransform>() is { } rect)
        {
            _slide = Math.Max(0, _slide - dt);
            var k = _slide / SlideSeconds;
            // In from the right, slowing as it arrives.
            rect.anchoredPosition = new System.Numerics.Vector2(_homeX + (k * k * (rect.size.X + 24)), rect.anchoredPosition.Y);
        }
    }

    protected override void OnDestroy()
    {
        if (_listening && GameManager.Instance is { } manager)
        {
            manager.Events.GoalCompleted -= OnCompleted;
        }
    }

    /// <summary>Every row holds what it shows a moment; the row of the reached goal shows it done.</summary>
    private void OnCompleted(GoalEntry goal, float reward)
    {
        _hold = CelebrateSeconds;
        if (!ReferenceEquals(goal, Drawn))
        {
            return;
        }

        CelebrationLeft = CelebrateSeconds;
        SetText(progressText, "Done!");
        _progressWritten = float.NaN;
        if (bar is not null)
        {
            bar.fillAmount = 1;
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
