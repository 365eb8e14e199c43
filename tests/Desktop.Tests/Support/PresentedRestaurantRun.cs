using System.Numerics;
using System.Text;
using Desktop.Feedback;
using Engine.Core;
using Engine.Rendering;
using Game;
using Game.Autoplay;
using Game.Common;
using Game.Selling;

namespace Desktop.Tests.Support;

/// <summary>
/// Three simulated minutes of the real restaurant played by the autoplayer, watched the way the window
/// watches it (the presentation observes, then every shape is placed for drawing), recording what the
/// feedback did and whether drawing ever moved what the game reads.
/// </summary>
public sealed class PresentedRestaurantRun : IDisposable
{
    public const int Frames = 10_800;

    private readonly TempFolder _save = new();

    public PresentedRestaurantRun()
    {
        SceneManager.UnloadAll();
        var scene = RestaurantFixture.LoadBusy(_save.Path);
        var player = new Autoplayer(scene);
        var presentation = new Presentation();
        var economy = Economy.Instance!;
        // A reached goal is announced just before its reward is granted; the other grants are payments.
        var rewardsDue = 0;
        var rewarded = 0f;
        GameManager.Instance.Events.GoalCompleted += (_, reward) =>
        {
            rewardsDue += reward > 0 ? 1 : 0;
            rewarded += reward;
        };
        economy.onCashGranted.Add(() =>
        {
            if (rewardsDue > 0)
            {
                rewardsDue--;
            }
            else
            {
                Grants++;
            }
        });
        var first = GameManager.Instance.foodDatabase[0].identifier;
        var transforms = new List<(Transform Transform, Vector3 Position, Quaternion Rotation, Vector3 Scale)>();
        var cash = economy.cash.GetValue();
        for (var frame = 0; frame < Frames; frame++)
        {
            // Payments are counted as the game announces them, inside the step.
            var paidBefore = presentation.Payouts.Paid;
            player.Tick();
            scene.Step(1f / 60);
            var now = scene.Time.TimeSinceStart;

            transforms.Clear();
            foreach (var obj in scene.Objects)
            {
                transforms.Add((obj.Transform, obj.Transform.LocalPosition, obj.Transform.LocalRotation, obj.Transform.LocalScale));
            }

            presentation.Observe(scene);
            foreach (var obj in scene.Objects)
            {
                if (obj.GetComponent<MeshRenderer>() is { } renderer)
                {
                    var m = DrawnShapes.ShapeToWorld(renderer, now, presentation);
                    Look(renderer, m, presentation, first, now);
                }
            }

            foreach (var (transform, position, rotation, scale) in transforms)
            {
                if (transform.LocalPosition != position || transform.LocalRotation != rotation || transform.LocalScale != scale)
                {
                    MovedByDrawing.Add($"{transform.SceneObject.Name} at frame {frame}");
                }
            }

            // What customers paid this frame: a goal's reward is no payment.
            var gained = economy.cash.GetValue() - cash - rewarded;
            rewarded = 0;
            cash = economy.cash.GetValue();
            if (presentation.Payouts.Paid == paidBefore + 1 && gained > 0)
            {
                foreach (var floater in presentation.Payouts.Floaters)
                {
                    if (floater.Text is { } bytes && floater.Start == now)
                    {
                        PaidTexts.Add((Encoding.UTF8.GetString(bytes, 0, bytes.Length - 1), "+" + Economy.GetCashValue(gained)));
                    }
                }

                foreach (var payer in presentation.Payouts.NewPayers)
                {
                    if (payer.cAnimator is { } animator && presentation.Motion.Get(animator, now).ReachAt == now)
                    {
                        PayersReaching++;
                    }
                }
            }
        }

        Paid = presentation.Payouts.Paid;
        Errors = scene.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        SceneManager.UnloadAll();
    }

    /// <summary>Cash grants during the run: one per paying customer.</summary>
    public int Grants { get; private set; }

    public long Paid { get; }

    public int PayersReaching { get; private set; }

    /// <summary>The text each single payer got, beside the money text of what the cash rose by.</summary>
    public List<(string Drawn, string Expected)> PaidTexts { get; } = new();

    public HashSet<string> PoppedFoods { get; } = new();

    public int PoppedFirstFoods { get; private set; }

    public int PopFrames { get; private set; }

    public List<string> DraggedDrawnWrong { get; } = new();

    public int DraggedFrames { get; private set; }

    /// <summary>Frames in which a customer walked (travelling fast) while its last trigger was "Idle", and its body bobbed in the drawing.</summary>
    public int IdleTriggeredWalkFrames { get; private set; }

    public List<string> MovedByDrawing { get; } = new();

    public List<string> Errors { get; }

    private void Look(MeshRenderer renderer, Matrix4x4 m, Presentation presentation, string first, double now)
    {
        var food = renderer.SceneObject.GetComponent<Food>();
        if (food is not null)
        {
            if (presentation.Pops.Scale(food, now) != 1f)
            {
                PopFrames++;
                PoppedFoods.Add(food.identifier);
                PoppedFirstFoods += food.identifier == first ? 1 : 0;
            }

            if (food.isMoving)
            {
                DraggedFrames++;
                var drawn = Vector3.Transform(Vector3.Zero, m);
                var scale = DrawnShapes.DragScale * presentation.Pops.Scale(food, now);
                var expected = Vector3.Transform(renderer.offset * scale, food.Transform.LocalToWorld) + new Vector3(0, DrawnShapes.DragLift, 0);
                if (Vector3.Distance(drawn, expected) > 0.02f)
                {
                    DraggedDrawnWrong.Add($"{food.identifier}: drawn at {drawn}, expected {expected}");
                }
            }
        }

        if (food is null && renderer.SceneObject.GetComponentInParent<ClientAI>() is { } client && client.cAnimator is { LastTrigger: "Idle" } animator
            && presentation.Motion.Get(animator, now).Speed > ProceduralMotion.FullWalkSpeed)
        {
            // Against the pose its trigger alone gives (rest): the walk lifts and sways the body.
            var resting = Vector3.Transform(Vector3.Zero, DrawnShapes.ShapeToWorld(renderer, now));
            var drawn = Vector3.Transform(Vector3.Zero, m);
            if (MathF.Abs(drawn.Y - resting.Y) > 0.01f)
            {
                IdleTriggeredWalkFrames++;
            }
        }
    }

    public void Dispose()
    {
        SceneManager.UnloadAll();
        _save.Dispose();
    }
}
