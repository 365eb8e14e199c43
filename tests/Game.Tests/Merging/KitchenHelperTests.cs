using Engine.Core;
using Engine.Physics;
using Game.Common;
using Game.Merging;
using Game.Tests.Autoplay;

namespace Game.Tests.Merging;

/// <summary>
/// The kitchen helper in the real restaurant with nobody playing: customers who order toast (two breads,
/// each two doughs) and a board that spawns dough. Whatever gets served there, the helper made and put out.
/// </summary>
public sealed class KitchenHelperTests : IDisposable
{
    private const float Frame = 1f / 60;

    private readonly string _saves = Directory.CreateTempSubdirectory("bc-helper-").FullName;

    public KitchenHelperTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_saves, recursive: true);
    }

    // Not hired, the board only fills up; hired, the helper merges toward the head's toast and puts it on
    // the counter, and the waiter serves it. Quicker levels merge more in the same time.
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 3, 10)]
    [InlineData(4, 4, 16)]
    public void AHiredHelperAloneMakesAndPutsOutTheHeadsOrders(int level, int fewestServed, int fewestMerges)
    {
        var at = DecisionScene.Load(_saves, "toast");
        var helper = Hire(at.Scene, level);
        var served = 0;
        at.Manager.Events.CustomerPaid += (_, _) => served++;

        Run(at.Scene, 120);

        var what = $"{served} served, {helper.Merges} merges, {helper.Deliveries} put out";
        Assert.True(served >= fewestServed && helper.Merges >= fewestMerges, what);
        // Nobody else puts food on the counter: each customer served had a food the helper put there.
        Assert.True(helper.Deliveries >= served, what);
        if (level == 0)
        {
            Assert.True(served == 0 && helper.Merges == 0 && helper.Deliveries == 0, what);
            Assert.All(at.Manager.AssignedBoard!.slots, s => Assert.True(s.HasFood));
        }
    }

    // A board whose customers order toast or croissant: while no head waits for a croissant, the helper
    // never makes one, which would use up the bread a toast needs; it only merges two doughs to keep spawning.
    [Fact]
    public void TheHelperMakesNothingTheHeadsDidNotOrderButBreadFromTwoDoughs()
    {
        var at = DecisionScene.Load(_saves, "toast", "croissant");
        var helper = Hire(at.Scene, 4);
        var made = new List<string>();
        at.Manager.Events.FoodCrafted += food =>
        {
            var ordered = at.Manager.queues.Where(q => q.IsActiveAndEnabled && q.clients.Count > 0).Select(q => q.clients[0].GetRequestedFood()).ToList();
            if (food.identifier != "bread" && !ordered.Contains(food.identifier) && !(food.identifier == "toast" && ordered.Contains("toast")))
            {
                made.Add($"{food.identifier} while the heads wanted {string.Join(", ", ordered)}");
            }
        };

        Run(at.Scene, 240);

        Assert.True(helper.Merges > 20, $"{helper.Merges} merges");
        Assert.Empty(made);
    }

    // In the air the food is out of a finger's reach (the drag ray passes it) and no slot takes it back.
    // When the food it flies to is picked up meanwhile, it goes home and the picked one stays whole.
    [Fact]
    public void AFoodInTheAirIsOutOfReachAndAFoodPickedUpMeanwhileIsNotMergedOnto()
    {
        var at = DecisionScene.Load(_saves, "toast");
        var helper = Hire(at.Scene, 1);
        StepUntil(at.Scene, () => helper.Target is not null);
        var flying = helper.Moving!;
        var home = flying.RealSlot!;
        var target = helper.Target!;

        Assert.True(flying.isMoving);
        Assert.Equal(Layers.NameToLayer("Ignore Raycast"), flying.SceneObject.Layer);
        target.StartMoving();
        StepUntil(at.Scene, () => helper.Moving is null);

        Assert.True(flying.IsInPlay && target.IsInPlay, "neither food was used up");
        Assert.False(flying.isMoving);
        Assert.Equal(Layers.NameToLayer("Food"), flying.SceneObject.Layer);
        Assert.Same(home, flying.RealSlot);
        Assert.Equal(home.Transform.Position, flying.Transform.Position);
        Assert.Equal(0, helper.Merges);
        target.StopMoving();
    }

    // A new board clears the food in play, the one in the air too: the helper lets it go and works on the new board.
    [Fact]
    public void ANewBoardMidFlightEndsTheFlightAndTheHelperGoesOnThere()
    {
        var at = DecisionScene.Load(_saves, "toast");
        var helper = Hire(at.Scene, 1);
        StepUntil(at.Scene, () => helper.Moving is not null);
        var flying = helper.Moving!;

        at.Manager.productionUpgrade.CurrentLevel = 3;
        at.Scene.Step(Frame);
        at.Scene.Step(Frame);

        Assert.False(flying.IsInPlay);
        Assert.Null(helper.Moving);
        var merges = helper.Merges;
        var deliveries = helper.Deliveries;
        Run(at.Scene, 40);
        Assert.True(helper.Merges + helper.Deliveries > merges + deliveries, "the helper did nothing on the new board");
        Assert.Contains(at.Manager.AssignedBoard!.slots, s => s.Foods.Any(f => f.IsInPlay));
    }

    private static KitchenHelper Hire(Scene scene, int level)
    {
        var helper = scene.FindFirst<KitchenHelper>()!;
        helper.helperUpgrade.CurrentLevel = level;
        return helper;
    }

    private static void Run(Scene scene, float seconds)
    {
        for (var i = 0; i < seconds * 60; i++)
        {
            scene.Step(Frame);
        }
    }

    private static void StepUntil(Scene scene, Func<bool> done)
    {
        for (var i = 0; i < 60 * 60; i++)
        {
            if (done())
            {
                return;
            }

            scene.Step(Frame);
        }

        throw new InvalidOperationException("the helper never came to the state the test waits for");
    }
}
