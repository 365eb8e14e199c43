/*
 * Checks the feedback drawn on top of the game: merge pops, walking motion, affordable glows,
 * refused drops and payment texts. The plain curves and trackers are called directly; the rest
 * load the restaurant scene, change the game through its own calls or input, and then let
 * Presentation.Observe pick up the change. The order matters: observe once for a baseline, act,
 * observe again, then query with an explicit time, which lets a test look ahead without stepping
 * the scene.
 */
using System.Numerics;
using Desktop.Feedback;
using Desktop.Tests.Support;
using Engine.Core;
using Engine.Rendering;
using Game;
using Game.Common;
using Game.UI;

namespace Desktop.Tests.Feedback;

public sealed class FeedbackPiecesTests : IDisposable
{
    private readonly TempFolder _save = new();

    public FeedbackPiecesTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        // Scenes go first, while the save folder they were loaded with still exists.
        SceneManager.UnloadAll();
        _save.Dispose();
    }

    [Theory]
    [InlineData(0f, 0.55f, 0.56f)]
    [InlineData(1f / 3, 1.19f, 1.21f)]
    [InlineData(2f / 3, 0.94f, 0.96f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 1f)]
    public void AMergePopStartsSmallOvershootsAndSettlesAtItsSize(float k, float low, float high)
    {
        // The curve runs from 0.55 at the start through about 1.2 at a third and 0.95 at two
        // thirds to 1 at the end, and stays at 1 for any later time, as the case of 2 shows.
        var scale = MergePops.Curve(k);

        Assert.InRange(scale, low, high);
    }

    [Theory]
    // Standing still, a figure's walk fades out; walking at 2 units a second it reaches that pace.
    [InlineData(0f, false, 0f)]
    [InlineData(2f, false, 2f)]
    // Told to walk ("Move") while the game has not moved it yet: the full walking pace.
    [InlineData(0f, true, ProceduralMotion.FullWalkSpeed)]
    // Sideways and forward travel count, a lift does not.
    [InlineData(-1.5f, false, 1.5f)]
    public void AFiguresSpeedFollowsItsTravelOnTheGround(float unitsPerSecond, bool toldToWalk, float expected)
    {
        // Starting at a speed of 1, which no case expects, makes every case prove that the speed
        // really moves to its target within two seconds.
        var state = new MotionState { Speed = 1f, ReachAt = -1 };
        var position = Vector3.Zero;
        const float Dt = 1f / 60;
        for (var frame = 0; frame < 120; frame++)
        {
            // The factors 0.6 and 0.8 form a unit vector on the ground, so the ground speed is
            // exactly unitsPerSecond. The lift of 0.01 a frame is 0.6 units a second; counted in,
            // it would turn 2 into about 2.09 and fail the check.
            position += new Vector3(unitsPerSecond * Dt * 0.6f, 0.01f, unitsPerSecond * Dt * 0.8f);
            MotionTracker.Advance(ref state, position, Dt, toldToWalk);
        }

        Assert.Equal(expected, state.Speed, 2);
    }

    [Fact]
    public void TheWalkCycleFollowsTheDistanceWalked()
    {
        var state = new MotionState { ReachAt = -1 };
        // Places the figure at the origin first, so that the next call has a position to measure
        // its travel from.
        MotionTracker.Advance(ref state, Vector3.Zero, 0.1f, toldToWalk: false);

        // One cycle takes 1 / CyclesPerUnit units, so a quarter of that distance turns the phase
        // by a quarter of 2 pi, which is pi / 2.
        MotionTracker.Advance(ref state, new Vector3(0, 0, 1f / MotionTracker.CyclesPerUnit / 4), 0.1f, toldToWalk: false);

        // A quarter of a cycle: the body at the top of its step.
        Assert.Equal(MathF.PI / 2, state.Phase, 3);
    }

    [Fact]
    public void AButtonThatBecomesAffordablePulsesOnceThenShimmersAndStopsWhenTheCashIsGone()
    {
        var scene = RestaurantFixture.Load(_save.Path);
        var presentation = new Presentation();
        var glow = presentation.Glow;
        scene.Step(1f / 60);
        // Observed while nothing is affordable, so that the cash added below counts as a turn from
        // unaffordable to affordable.
        presentation.Observe(scene);
        var buttons = scene.FindAll<UpgradeButton>();
        Assert.All(buttons, b => Assert.False(glow.Look(b, scene.Time.TimeSinceStart, out _, out _), $"{b.SceneObject.Name} looks affordable at the start"));

        Economy.Instance!.AddCash(1_000_000);
        // Taken before the step and used as the zero of the pulse: it is 1 here, about a half at
        // PulseSeconds / 2 and 0 once PulseSeconds have passed.
        var start = scene.Time.TimeSinceStart;
        scene.Step(1f / 60);
        presentation.Observe(scene);

        Assert.All(buttons, b =>
        {
            Assert.True(glow.Look(b, start, out var pulse, out var shimmer), b.SceneObject.Name);
            Assert.Equal(1f, pulse);
            // A negative shimmer means that no sweep is under way while the pulse still plays.
            Assert.True(shimmer < 0);
        });
        Assert.True(glow.Look(buttons[0], start + (AffordableGlow.PulseSeconds / 2), out var half, out _));
        Assert.InRange(half, 0.4f, 0.6f);
        Assert.True(glow.Look(buttons[0], start + AffordableGlow.PulseSeconds + 0.35, out var after, out var sweep));
        Assert.Equal(0f, after);
        Assert.InRange(sweep, 0.4f, 0.6f);

        // More cash for a button already affordable is no new turn: no second pulse.
        Economy.Instance.AddCash(1);
        Assert.True(glow.Look(buttons[0], start + AffordableGlow.PulseSeconds + 0.35, out after, out _));
        Assert.Equal(0f, after);

        // Takes the exact balance, leaving nothing to afford an upgrade with.
        Economy.Instance.TakeCash(Economy.Instance.cash.GetValue());
        scene.Step(1f / 60);
        presentation.Observe(scene);

        Assert.All(buttons, b => Assert.False(glow.Look(b, scene.Time.TimeSinceStart, out _, out _), b.SceneObject.Name));
    }

    [Fact]
    public void OnlyAFoodTheGameCraftedPopsNotALooseOrASpawnedOne()
    {
        var scene = RestaurantFixture.Load(_save.Path);
        var presentation = new Presentation();
        scene.Step(1f / 60);
        presentation.Observe(scene);
        var pops = presentation.Pops;
        var database = GameManager.Instance.foodDatabase;
        // A recipe of the same part twice lets one prefab, put on the same slot two times,
        // complete a merge.
        var twin = database.First(f => f.recipe.Count == 2 && f.recipe[0] == f.recipe[1]);
        var part = database.First(f => f.identifier == twin.recipe[0]);
        var slot = scene.FindAll<Game.Merging.Slot>().First(s => !s.HasFood);

        // A loose food and a first food put on a slot as a spawn puts it: neither is a merge.
        var loose = scene.Instantiate(database[3], new Vector3(0, 5, 0), Quaternion.Identity);
        var first = scene.Instantiate(part, slot.Transform.Position, Quaternion.Identity);
        first.EnterSlot(slot);
        Assert.True(slot.AssignFood(first));
        var second = scene.Instantiate(part, slot.Transform.Position, Quaternion.Identity);
        second.EnterSlot(slot);
        Assert.True(slot.AssignFood(second));
        var now = scene.Time.TimeSinceStart;
        // Single fails both when no merge happened and when it left more than one result. Foods
        // waiting to be destroyed are skipped, since they can still be found until the scene
        // removes them.
        var merged = scene.FindAll<Food>().Single(f => f.identifier == twin.identifier && !f.SceneObject.IsDestroyPending && f.GetVirtualSlot() == slot);

        Assert.Equal(1f, pops.Scale(loose, now));
        Assert.Equal(1f, pops.Scale(first, now));
        // No step has run since the merge, so the pop is at its very start and must have the
        // curve's first scale.
        Assert.Equal(MergePops.Curve(0), pops.Scale(merged, now));
        Assert.Equal(1f, pops.Scale(merged, now + MergePops.Seconds));
    }

    [Fact]
    public void ADropThatMakesNoRecipeShakesTheDroppedFoodAndShowsItsCueOverTheOtherOne()
    {
        var scene = RestaurantFixture.Load(_save.Path);
        var presentation = new Presentation();
        scene.Step(1f / 60);
        presentation.Observe(scene);
        // Listed once, before either food is placed, so the first two entries are different empty
        // slots.
        var slots = scene.FindAll<Game.Merging.Slot>().Where(s => !s.HasFood).ToList();
        var toast = Put(scene, "toast", slots[0]);
        var dough = Put(scene, "dough", slots[1]);
        scene.Step(1f / 60);
        var camera = scene.MainCamera!;
        Assert.True(camera.WorldToScreenPoint(dough.Transform.Position, scene.ScreenSize, out var from));
        Assert.True(camera.WorldToScreenPoint(toast.Transform.Position, scene.ScreenSize, out var to));

        // Press, move and release each get a step of their own, so the game sees a drag over
        // several frames rather than one jump.
        scene.Input.Press(0, from);
        scene.Step(1f / 60);
        scene.Input.Move(0, to);
        scene.Step(1f / 60);
        scene.Step(1f / 60);
        scene.Input.Release(0);
        scene.Step(1f / 60);
        presentation.Observe(scene);

        Assert.False(dough.SceneObject.IsDestroyPending);
        var now = scene.Time.TimeSinceStart;
        var renderer = dough.GetComponent<MeshRenderer>()!;
        // Samples the drawn position every 10 ms over 0.2 s and compares the extremes, because a
        // shake passes through its rest position and a single sample could miss it.
        var shaken = Enumerable.Range(1, 20).Select(i => DrawnShapes.ShapeToWorld(renderer, now + (i * 0.01), presentation).Translation).ToList();
        Assert.True(shaken.Max(p => p.X) - shaken.Min(p => p.X) > 0.03f, "the refused food is drawn shaking");
        Assert.Equal(Vector3.Zero, presentation.Refusals.Shake(toast, now));
        Assert.Equal(Vector3.Zero, presentation.Refusals.Shake(dough, now + RefusedMerges.ShakeSeconds));
        // Cues are kept in a fixed number of places, so all are searched; exactly one may be
        // showing.
        var cues = Enumerable.Range(0, presentation.Refusals.Capacity).Where(i => presentation.Refusals.Cue(i, now, out _, out _)).ToList();
        var cue = Assert.Single(cues);
        Assert.True(presentation.Refusals.Cue(cue, now, out var at, out _));
        Assert.Equal(toast.Transform.Position, at);
        Assert.False(presentation.Refusals.Cue(cue, now + RefusedMerges.CueSeconds + 0.01, out _, out _));
    }

    /// <summary>
    /// Places a food as a finished move would: it enters the slot, is assigned to it and is then
    /// told that the change succeeded. The slot must be empty or the food might merge instead.
    /// </summary>
    private static Food Put(Scene scene, string id, Game.Merging.Slot slot)
    {
        var food = scene.Instantiate(GameManager.GetFood(id)!, slot.Transform.Position, Quaternion.Identity);
        food.EnterSlot(slot);
        Assert.True(slot.AssignFood(food));
        food.SlotChangeSuccess();
        return food;
    }

    [Fact]
    public void APaymentHiddenByAPurchaseInTheSameFrameStillShowsWhatTheOrderPaid()
    {
        var scene = RestaurantFixture.Load(_save.Path);
        var presentation = new Presentation();
        var payouts = presentation.Payouts;
        Game.Selling.ClientAI? head = null;
        // Waits up to 1200 frames, 20 seconds of play, for an unserved customer at the head of the
        // queue with an order, observing each frame so the presentation keeps up with the game.
        for (var frame = 0; frame < 1200 && head is null; frame++)
        {
            scene.Step(1f / 60);
            presentation.Observe(scene);
            head = scene.FindAll<Game.Selling.ClientAI>().FirstOrDefault(c => c.FirstInQueue && c.CurrentQueue is not null && !c.HasBeenServed && c.FoodReference is not null);
        }

        Assert.NotNull(head);
        var order = head.FoodReference!;
        var economy = Economy.Instance!;
        economy.AddCash(500);
        // Takes the added 500 into the baseline, so it cannot be mistaken for part of the payment.
        presentation.Observe(scene);

        // As a waiter serves it, while the player buys something dearer than the order in the same frame.
        var plate = scene.Instantiate(order, head.Transform.Position, Quaternion.Identity);
        head.InfoHasBeenServed(plate.Transform);
        // With 400 spent before the next observation the balance has fallen overall, so a payment
        // worked out from the change in cash would be missed.
        economy.TakeCash(400);
        presentation.Observe(scene);

        Assert.Equal(1, payouts.Paid);
        Assert.Same(head, Assert.Single(payouts.NewPayers));
        var floater = Assert.Single(payouts.Floaters.ToArray(), f => f.Text is not null);
        var expected = "+" + Economy.GetCashValue(order.price * GameManager.Instance.incomeUpgrade.Value);
        // The last byte is a terminating zero, not part of the text, and is cut off before
        // decoding.
        Assert.Equal(expected, System.Text.Encoding.UTF8.GetString(floater.Text!, 0, floater.Text!.Length - 1));
    }

    [Fact]
    public void APaymentTextIsBuiltOncePerAmount()
    {
        var payouts = new Payouts();

        var first = payouts.TextFor(12.5f);

        // The same array must come back for an equal amount, so asking again each frame builds no
        // new text; a different amount gets its own array.
        Assert.Same(first, payouts.TextFor(12.5f));
        Assert.Equal([.. System.Text.Encoding.UTF8.GetBytes("+" + Economy.GetCashValue(12.5f)), 0], first);
        Assert.NotSame(first, payouts.TextFor(2500f));
    }
}
