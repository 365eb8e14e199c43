/*
 * Checks which merge RecipePlan names next on the way to a wanted food, and how many doughs it
 * says must still spawn. Reset hands the plan the foods that exist and those on the board; Next
 * then answers for one food and takes what it uses, until Undo goes back to a mark. The scene is
 * never stepped and only makes the objects that carry the Food components.
 */
using Engine.Core;
using Game.Autoplay;
using Game.Common;

namespace Game.Tests.Autoplay;

/// <summary>The autoplayer's way from the foods on the board to a wanted one, over the restaurant's chain of recipes.</summary>
public sealed class RecipePlanTests
{
    private readonly Scene _scene = new();
    private readonly List<Food> _database = new();
    private readonly RecipePlan _plan = new();

    public RecipePlanTests()
    {
        Define("dough");
        Define("bread", "dough", "dough");
        Define("toast", "bread", "bread");
        Define("sandwich", "toast", "bread");
        Define("burger", "sandwich", "sandwich");
        // A three-food recipe is never made by dropping one food onto another.
        Define("feast", "burger", "toast", "bread");
    }

    /// <summary>
    /// The last number counts missing doughs. From an empty board a bread costs 2, a toast 4, a
    /// sandwich 4 + 2 = 6 and a burger 12. It is 0 when a merge can be made now, even if more
    /// doughs are needed later. The feast stays blocked with its three foods all on the board.
    /// </summary>
    [Theory]
    [InlineData("bread", "bread", "Have", "", "", 0)]
    [InlineData("dough dough", "bread", "Merge", "dough", "dough", 0)]
    [InlineData("dough", "bread", "Blocked", "", "", 1)]
    [InlineData("", "burger", "Blocked", "", "", 12)]
    [InlineData("toast dough", "sandwich", "Blocked", "", "", 1)]
    [InlineData("sandwich toast bread", "burger", "Merge", "toast", "bread", 0)]
    [InlineData("bread dough dough toast", "sandwich", "Merge", "toast", "bread", 0)]
    [InlineData("sandwich bread bread dough", "burger", "Merge", "bread", "bread", 0)]
    [InlineData("burger toast bread", "feast", "Blocked", "", "", 1000)]
    public void TheNextStepTowardAFoodIsTheFirstMergeItsRecipesAllow(string board, string want, string step, string a, string b, int missing)
    {
        _plan.Reset(_database, Board(board));

        var next = _plan.Next(_plan.IndexOf(want), out var first, out var second, out var spawns);

        Assert.Equal(step, next.ToString());
        // An index below zero means there is no food to merge, which the rows write as an empty
        // name.
        Assert.Equal(a, first < 0 ? "" : _plan.IdOf(first));
        Assert.Equal(b, second < 0 ? "" : _plan.IdOf(second));
        Assert.Equal(missing, spawns);
    }

    [Fact]
    public void FoodsPromisedToOneOrderAreNotCountedForTheNextUntilThePromiseIsUndone()
    {
        _plan.Reset(_database, Board("bread dough"));

        // Toast takes the bread and the dough and still waits for one dough.
        var mark = _plan.Mark();
        Assert.Equal(PlanStep.Blocked, _plan.Next(_plan.IndexOf("toast"), out _, out _, out var forToast));
        Assert.Equal(1, forToast);
        Assert.Equal(PlanStep.Blocked, _plan.Next(_plan.IndexOf("bread"), out _, out _, out var forBread));
        // A bread needs two doughs, and toast has taken both the bread and the only dough, so two
        // must spawn.
        Assert.Equal(2, forBread);

        _plan.Undo(mark);
        Assert.Equal(PlanStep.Have, _plan.Next(_plan.IndexOf("bread"), out _, out _, out _));
        Assert.Equal(1, _plan.Free(_plan.IndexOf("dough")));
    }

    [Theory]
    [InlineData("dough", "burger", true)]
    [InlineData("toast", "sandwich", true)]
    [InlineData("sandwich", "toast", false)]
    [InlineData("burger", "burger", true)]
    public void AFoodIsPartOfAnotherWhenSomeRecipeBelowItUsesIt(string food, string into, bool expected)
    {
        // The board is empty because the answer rests on the recipes alone.
        _plan.Reset(_database, Board(""));

        Assert.Equal(expected, _plan.IsPartOf(_plan.IndexOf(food), _plan.IndexOf(into)));
    }

    private void Define(string id, params string[] recipe)
    {
        var food = _scene.CreateObject(id).AddComponent<Food>();
        food.identifier = id;
        food.recipe.AddRange(recipe);
        _database.Add(food);
    }

    /// <summary>
    /// Repeated names put the same Food object in the list twice, and a name that was not defined
    /// puts in a null.
    /// </summary>
    private List<Food> Board(string foods)
    {
        var board = new List<Food>();
        foreach (var id in foods.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            board.Add(_database.Find(f => f.identifier == id)!);
        }

        return board;
    }
}
