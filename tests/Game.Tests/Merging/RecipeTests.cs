/*
 * Checks which food a slot crafts when a second food is offered to one already resting there. Each
 * test describes its recipes as text, Build turns that into prototypes and a board with one slot
 * in use, and Offer hands the slot a loose food. Build must run first, because it fills the
 * prototypes and the slot that the other steps use.
 */
using Game.Common;
using Game.Merging;
using Game.Tests.Support;

namespace Game.Tests.Merging;

public sealed class RecipeTests : IDisposable
{
    private readonly MergeFixture _f = new();
    private readonly Dictionary<string, Food> _protos = new();
    private Slot _slot = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>Builds the database: base foods A and B first, then "Id=x+y" entries in the given order.</summary>
    private void Build(string database)
    {
        // The order of these calls matters: when two recipes match, the one that comes first in
        // the database wins.
        _protos["A"] = _f.Prototype("A");
        _protos["B"] = _f.Prototype("B");
        foreach (var entry in database.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = entry.Split('=');
            _protos[parts[0]] = _f.Prototype(parts[0], parts[1].Split('+', StringSplitOptions.RemoveEmptyEntries));
        }

        var board = _f.AddBoard(0, 1);
        _f.Step();
        _slot = board.slots[0];
    }

    /// <summary>
    /// Puts a new food at the slot and returns the slot's answer: true when it takes the food, by
    /// crafting or because it was empty, false when it refuses it.
    /// </summary>
    private bool Offer(string id)
    {
        var food = _f.Loose(_protos[id], _slot.Transform.Position);
        food.EnterSlot(_slot);
        return _slot.AssignFood(food);
    }

    /// <summary>
    /// Ingredient order does not matter, so B then A completes X=A+B, which wins over Y=B+A by
    /// coming first. A recipe must be filled exactly: two foods do not make ABB, two A's do not
    /// make AB, and identifiers are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("AB=A+B", "A", "B", "AB")]
    [InlineData("AB=A+B", "B", "A", "AB")]
    [InlineData("AB=A+B", "A", "A", null)]
    [InlineData("AA=A+A", "A", "A", "AA")]
    [InlineData("AB=A+B; AA=A+A", "A", "A", "AA")]
    [InlineData("X=A+B; Y=B+A", "B", "A", "X")]
    [InlineData("Y=B+A; X=A+B", "A", "B", "Y")]
    [InlineData("ABB=A+B+B", "A", "B", null)]
    [InlineData("Ab=A+b", "A", "B", null)]
    [InlineData("", "A", "B", null)]
    public void ASecondFoodCraftsTheFirstDatabaseFoodWhoseRecipeItCompletesExactlyAsResultOfForetells(
        string database, string first, string second, string? crafted)
    {
        Build(database);
        // The guide, the helper and the autoplayer plan merges with ResultOf: it must say what the slot does.
        Assert.Equal(crafted, Slot.ResultOf(_f.Manager.foodDatabase, first, second)?.identifier);
        var resting = _f.Place(_protos[first], _slot);

        var accepted = Offer(second);

        Assert.Equal(crafted is not null, accepted);
        if (crafted is null)
        {
            // A refused food stays in play but not in the slot, hence one food in the slot and two
            // in all.
            Assert.Equal([resting], _slot.Foods);
            Assert.Equal(2, _f.FoodsInPlay().Count);
        }
        else
        {
            var result = Assert.Single(_f.FoodsInPlay());
            Assert.Equal(crafted, result.identifier);
            Assert.Equal([result], _slot.Foods);
        }
    }

    [Fact]
    public void ACraftListsTheCraftedFoodOnceAndStartsNoChainThroughItsIngredients()
    {
        // ABX needs A, B and AB. If the used-up A and B still counted beside the new AB, the slot
        // would go on to craft ABX; the extra frames give such a chain time to show.
        Build("AB=A+B; ABX=A+B+AB");
        _f.Place(_protos["A"], _slot);

        Offer("B");
        _f.Step(3);

        var result = Assert.Single(_f.FoodsInPlay());
        Assert.Equal("AB", result.identifier);
        Assert.Equal([result], _slot.Foods);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADestroyedFoodNeitherFillsItsSlotNorJoinsARecipe(bool sameFrame)
    {
        Build("AB=A+B");
        var doomed = _f.Place(_protos["A"], _slot);
        _f.Scene.Destroy(doomed.SceneObject);
        if (!sameFrame)
        {
            // A frame too short for a physics step: the slot forgot it as it went, not at its next purge.
            _f.Scene.Step(0.001f);
            Assert.DoesNotContain(doomed, _slot.Foods);
        }

        // Were the doomed A still counted, B would complete AB. Instead the slot is empty and
        // takes B as its first food.
        Assert.False(_slot.HasFood);
        Assert.True(Offer("B"));

        var only = Assert.Single(_f.FoodsInPlay());
        Assert.Equal("B", only.identifier);
    }
}
