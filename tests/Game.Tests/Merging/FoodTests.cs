/*
 * Checks single foods outside a normal drag on a board: how an identifier is made from a name, and
 * what happens to a food that never had a slot. The tests set the food's state by hand and call
 * its methods directly.
 */
using Engine.Core;
using Game.Tests.Support;

namespace Game.Tests.Merging;

public sealed class FoodTests : IDisposable
{
    private readonly MergeFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each space becomes one underscore, with no trimming or joining, so the four spaces of the
    /// first row give four underscores. An identifier already set is kept and logs the error.
    /// </summary>
    [Theory]
    [InlineData("", " Big  Soup ", "_Big__Soup_", false)]
    [InlineData("", "Cake", "Cake", false)]
    [InlineData("soup", "Big Soup", "soup", true)]
    public void AnIdentifierIsMadeFromTheNameOnlyWhenItIsEmpty(string identifier, string name, string expected, bool error)
    {
        var food = _f.Prototype(identifier);
        food.foodName = name;
        _f.Scene.Begin();

        food.CreateIdentifierFromName();

        Assert.Equal(expected, food.identifier);
        Assert.Equal(error, _f.Scene.Log.Contains("Identifier must be empty to use this action!"));
    }

    [Fact]
    public void AFoodNeverPlacedHasAMatchingSlotAndStaysWhereItIsDropped()
    {
        var proto = _f.Prototype("A");
        _f.Step();
        var food = _f.Loose(proto, MergeFixture.Nowhere);

        Assert.True(food.IsSlotOkay);
        // With no earlier slot to return to, a failed slot change leaves the food where it lies.
        food.SlotChangeFailed();
        Assert.Equal(MergeFixture.Nowhere, food.Transform.Position);
    }

    [Fact]
    public void AFoodLetGoWithACounterPlaceInsideTheBinIsMovedThereAndThenDestroyed()
    {
        var proto = _f.Prototype("A");
        _f.Step();
        var food = _f.Loose(proto, MergeFixture.Nowhere);
        food.Register(_f.Counter);
        food.inDeleteTrigger = true;

        food.StartMoving();
        food.StopMoving();

        Assert.Equal(MergeFixture.CounterPosition, food.Transform.Position);
        // No frame has run since StopMoving, so the destruction is only pending and the food can
        // still be inspected.
        Assert.True(food.SceneObject.IsDestroyPending);
        Assert.Equal(Layers.Food, food.SceneObject.Layer);
    }
}
