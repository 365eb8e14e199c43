using System.Numerics;
using Desktop.Rendering;
using Engine.Core;
using Engine.Rendering;
using Game;
using Game.UI;

namespace Desktop.Feedback;

/// <summary>
/// What the host adds to the picture to make the game feel alive, with no say in the game: figures'
/// motion, merge pops, "+$…" where customers pay, affordable buttons drawing the eye, and a shake with "No recipe" where a merge is refused. Pops, payouts
/// and the glow come from the game's events as they happen; figures are watched once per drawn frame.
/// It is read while drawing and never writes to the scene.
/// </summary>
internal sealed class Presentation : ISceneLook, ICanvasLook
{
    private readonly Action<Game.Common.Food> _onCrafted;
    private readonly Action<Game.Selling.ClientAI, float> _onPaid;
    private readonly Action<UpgradeButton> _onAffordable;
    private readonly Action<Game.Common.Food, Game.Common.Food> _onRefused;
    private readonly Action<Game.Common.Food> _onBurst;
    private readonly Action<Game.Upgrades.GenericUpgrade, int> _onBought;
    private readonly Action<Game.Merging.MergeBoard> _onBoard;
    private readonly Action<Game.Goals.GoalEntry, float> _onGoal;
    private readonly List<UpgradeButton> _buttons = new();
    private MomentPainter? _momentPainter;
    private PayoutPainter? _payoutPainter;
    private RefusalPainter? _refusalPainter;
    private Scene? _scene;
    private GameManager? _manager;

    public Presentation()
    {
        // Made once: subscribing a method group would allocate a delegate each time.
        _onCrafted = food => Pops.Start(food, Now);
        _onPaid = (client, amount) => Payouts.OnPaid(client, amount);
        _onAffordable = button => Glow.Turned(button, Now);
        _onRefused = (dropped, onto) => Refusals.Start(dropped, onto, Now);
        _onBurst = food => Moments.Burst(food.Transform.Position, Now);
        _onBought = (upgrade, _) => Moments.Bought(_scene!, upgrade, Now, _buttons);
        _onBoard = board => Moments.Board(board.SceneObject.Name, Now);
        _onGoal = (goal, reward) => Moments.Goal(_scene!, goal, reward, Now);
    }

    public MotionTracker Motion { get; } = new();

    public MergePops Pops { get; } = new();

    public Payouts Payouts { get; } = new();

    public AffordableGlow Glow { get; } = new();

    public RefusedMerges Refusals { get; } = new();

    public Moments Moments { get; } = new();

    private double Now => _scene?.Time.TimeSinceStart ?? 0;

    /// <summary>Lets the payouts be drawn with the window's fonts.</summary>
    public void UseFonts(FontSet fonts)
    {
        _payoutPainter = new PayoutPainter(fonts);
        _refusalPainter = new RefusalPainter(fonts);
        _momentPainter = new MomentPainter(fonts);
    }

    /// <summary>Once per drawn frame. The first frame of a scene subscribes to its game's events.</summary>
    public void Observe(Scene scene)
    {
        if (!ReferenceEquals(scene, _scene))
        {
            Attach(scene);
        }

        var now = scene.Time.TimeSinceStart;
        Motion.Observe(scene);
        Pops.Expire(now);
        Refusals.Expire(now);
        Payouts.Observe(now, _manager);
        var payers = Payouts.NewPayers;
        for (var i = 0; i < payers.Count; i++)
        {
            Motion.Reach(payers[i].cAnimator, now);
        }
    }

    Matrix4x4 ISceneLook.Adjust(MeshRenderer renderer, Matrix4x4 world, double now) => DrawnShapes.Adjust(renderer, world, now, this);

    bool ISceneLook.IsHeld(MeshRenderer renderer) => DrawnShapes.IsDragged(renderer);

    bool ICanvasLook.Emphasis(SceneObject widget, double now, out float pulse, out float shimmer)
    {
        pulse = 0;
        shimmer = -1;
        if (widget.GetComponent<Game.Common.UI.Elements.UIGoalRow>() is { CelebrationLeft: > 0 } row)
        {
            // A reached goal glows on its row while it stays there.
            pulse = row.CelebrationLeft / Game.Common.UI.Elements.UIGoalRow.CelebrateSeconds;
            return true;
        }

        if (widget.GetComponent<UpgradeButton>() is not { } button)
        {
            return false;
        }

        return Moments.Pop(button, now, out pulse) || Glow.Look(button, now, out pulse, out shimmer);
    }

    void ICanvasLook.RecordWorldTexts(DrawList list, Engine.Rendering.Camera? camera, Vector2 screen, float scale, double now)
    {
        _payoutPainter?.Record(list, Payouts, camera, screen, scale, now);
        _refusalPainter?.Record(list, Refusals, camera, screen, scale, now);
        _momentPainter?.RecordBursts(list, Moments, camera, screen, scale, now);
    }

    void ICanvasLook.RecordOverlay(DrawList list, Vector2 screen, float scale, double now) =>
        _momentPainter?.RecordOverlay(list, Moments, screen, scale, now);

    void ICanvasLook.Prime(DrawList scratch)
    {
        _payoutPainter?.Prime(scratch);
        _refusalPainter?.Prime(scratch);
        _momentPainter?.Prime(scratch);
    }

    private void Attach(Scene scene)
    {
        _scene = scene;
        _manager = scene.FindFirst<GameManager>();
        if (_manager is null)
        {
            return;
        }

        var events = _manager.Events;
        events.FoodCrafted += _onCrafted;
        events.CustomerPaid += _onPaid;
        events.ButtonAffordable += _onAffordable;
        events.MergeRefused += _onRefused;
        events.FoodCrafted += _onBurst;
        events.UpgradeBought += _onBought;
        events.BoardInUse += _onBoard;
        events.GoalCompleted += _onGoal;
    }
}
