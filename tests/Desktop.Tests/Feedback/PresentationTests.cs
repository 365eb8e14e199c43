/*
 * Checks the totals that one played run has gathered. xUnit builds the PresentedRestaurantRun once
 * for the class and hands it to each test, so the tests only read it and may run in any order.
 * Several checks also ask for a minimum count, because a run in which nothing happened would
 * satisfy "none were wrong".
 */
using Desktop.Tests.Support;
namespace Desktop.Tests.Feedback;

/// <summary>The feedback drawn over three minutes of the real restaurant played by the autoplayer.</summary>
public sealed class PresentationTests : IClassFixture<PresentedRestaurantRun>
{
    private readonly PresentedRestaurantRun _run;

    public PresentationTests(PresentedRestaurantRun run)
    {
        _run = run;
    }

    [Fact]
    public void EveryPayingCustomerGetsOneTextOfWhatThatPaymentAddedInTheGamesMoneyForm()
    {
        Assert.Empty(_run.Errors);
        Assert.True(_run.Grants >= 10, $"only {_run.Grants} payments in the run");
        Assert.Equal(_run.Grants, _run.Paid);
        // Assert.All passes on an empty collection, so this check has to stand beside it.
        Assert.NotEmpty(_run.PaidTexts);
        Assert.All(_run.PaidTexts, t => Assert.Equal(t.Expected, t.Drawn));
    }

    [Fact]
    public void APayingCustomerReachesForItsFoodThatFrame()
    {
        Assert.Equal(_run.Paid, _run.PayersReaching);
    }

    [Fact]
    public void MergedFoodsPopAndTheSpawnedFirstFoodNever()
    {
        Assert.Equal(0, _run.PoppedFirstFoods);
        Assert.True(_run.PoppedFoods.Count >= 2, $"popped: {string.Join(", ", _run.PoppedFoods)}");
        Assert.True(_run.PopFrames > 20, $"only {_run.PopFrames} frames of popping");
    }

    [Fact]
    public void TheDraggedFoodIsDrawnLiftedAboveWhereItIs()
    {
        // At least 31 dragged frames are needed before an empty list of wrong ones says anything.
        Assert.True(_run.DraggedFrames > 30, $"only {_run.DraggedFrames} frames with a food dragged");
        Assert.Empty(_run.DraggedDrawnWrong);
    }

    [Fact]
    public void CustomersWalkingToTheirPlaceBobEvenThoughTheirLastTriggerIsIdle()
    {
        Assert.True(_run.IdleTriggeredWalkFrames > 100, $"only {_run.IdleTriggeredWalkFrames} frames");
    }

    [Fact]
    public void PlacingShapesForDrawingNeverChangesATransform()
    {
        Assert.Empty(_run.MovedByDrawing);
    }
}
