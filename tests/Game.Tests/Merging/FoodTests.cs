using Engine;
using Game.Tests.Support;

namespace Game.Tests.Merging;

public sealed class FoodTests : IDisposable
{
    private readonly MergeFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("", " Big  Soup ", "_Big__Soup_", false)]
    [InlineData("", "Cake", "Cake", false)]
    [InlineData("soup", "Big Soup", "soup", true)]
    public void An_identifier_is_made_from_the_name_only_when_it_is_empty(string identifier, string name, string expected, bool error)
    {
        var food = _f.Prototype(identifier);
        food.foodName = name;
        _f.Scene.Begin();

        food.CreateIdentifierFromName();

        Assert.Equal(expected, food.identifier);
        Assert.Equal(error, _f.Scene.Log.Contains("Identifier must be empty to use this action!"));
    }

    [Fact]
    public void A_food_never_placed_has_a_matching_slot_and_stays_where_it_is_dropped()
    {
        var proto = _f.Prototype("A");
        _f.Step();
        var food = _f.Loose(proto, MergeFixture.Nowhere);

        Assert.True(food.IsSlotOkay);
        food.SlotChangeFailed();
        Assert.Equal(MergeFixture.Nowhere, food.Transform.Position);
    }

    [Fact]
    public void A_food_let_go_with_a_counter_place_inside_the_bin_is_moved_there_and_then_destroyed()
    {
        var proto = _f.Prototype("A");
        _f.Step();
        var food = _f.Loose(proto, MergeFixture.Nowhere);
        food.Register(_f.Counter);
        food.inDeleteTrigger = true;

        food.StartMoving();
        food.StopMoving();

        Assert.Equal(MergeFixture.CounterPosition, food.Transform.Position);
        Assert.True(food.SceneObject.IsDestroyPending);
        Assert.Equal(Layers.Food, food.SceneObject.Layer);
    }
}
