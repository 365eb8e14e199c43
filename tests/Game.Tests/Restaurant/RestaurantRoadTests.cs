/*
 * Checks the tuning of the shipped restaurant: its recipes, prices, board orders and customer
 * patience. The constructor loads the scene into a fresh save folder and steps one frame; the
 * tests then read the authored values through GameManager.Instance. Only the recipe test changes
 * the scene, using Put to place real foods in a slot and Empty to clear it between recipes.
 */
using System.Numerics;
using Engine.Core;
using Game.Common;
using Game.Merging;
using Game.Selling;

namespace Game.Tests.Restaurant;

/// <summary>
/// The shipped restaurant's road. Two foods merge into the first database food whose recipe holds both, so a
/// recipe whose pair an earlier food also takes can never be made (the old pizza's two burgers made a hot dog).
/// The boards' orders and the customers' patience are what keeps the road fair without making it trivial.
/// </summary>
public sealed class RestaurantRoadTests : IDisposable
{
    private readonly string _saves = Directory.CreateTempSubdirectory("bc-road-").FullName;
    private readonly Scene _scene;

    public RestaurantRoadTests()
    {
        SceneManager.UnloadAll();
        (_scene, _) = RestaurantScene.Load(_saves);
        _scene.Step(1f / 60);
    }

    private static GameManager Manager => GameManager.Instance;

    public void Dispose()
    {
        SceneManager.UnloadAll();
        Directory.Delete(_saves, recursive: true);
    }

    [Fact]
    public void EveryRecipeMakesItsOwnFoodWhenItsTwoIngredientsMeetInASlot()
    {
        var slot = Manager.boardAssignments[0].board!.SceneObject.GetComponentsInChildren<Slot>()[0];
        var made = new List<string>();
        // Only recipes of exactly two foods are tried; a food without a recipe is not made by
        // merging.
        foreach (var food in Manager.foodDatabase.Where(f => f.recipe.Count == 2))
        {
            Empty(slot);
            var first = Put(food.recipe[0], slot);
            var second = Put(food.recipe[1], slot);
            Assert.True(slot.AssignFood(first) && slot.AssignFood(second), $"{food.identifier}: the slot refused {food.recipe[1]} on {food.recipe[0]}");
            // After the merge the last food in the slot is the result. If an earlier database food
            // takes the same pair, its identifier lands here and the line differs from the
            // expected one. Collecting all lines first lets one failure show every recipe.
            made.Add($"{food.recipe[0]} + {food.recipe[1]} -> {slot.Foods[^1].identifier}");
        }

        var expected = Manager.foodDatabase.Where(f => f.recipe.Count == 2).Select(f => $"{f.recipe[0]} + {f.recipe[1]} -> {f.identifier}");
        Assert.Equal(expected, made);
    }

    [Fact]
    public void EachFoodPaysMoreThanItsIngredients()
    {
        foreach (var food in Manager.foodDatabase.Where(f => f.recipe.Count > 0))
        {
            // An ingredient used twice is counted twice: two foods at 3 each sum to 6, so the
            // result must pay more than 6.
            var ingredients = food.recipe.Sum(id => GameManager.GetFood(id)!.price);
            Assert.True(food.price > ingredients, $"{food.identifier} pays {food.price}, its ingredients {ingredients}");
        }
    }

    [Fact]
    public void TheBoardsOrderEnoughFoodsOfTheirOwnWithAMixedRecipeAmongThem()
    {
        // Sorted by upgrade level, so boards[0] is the board of the lowest level, which may order
        // 3 foods where the later ones need 4.
        var boards = Manager.boardAssignments.OrderBy(a => a.upgradeLevel).Select(a => a.board!).ToList();
        Assert.True(Manager.foodDatabase.Count >= 12, $"{Manager.foodDatabase.Count} foods");
        Assert.True(boards.Count >= 5, $"{boards.Count} boards");
        Assert.True(boards[0].canBeSpawnedOnThisBoard.Count >= 3, "the first board orders fewer than 3 foods");
        Assert.All(boards.Skip(1), b => Assert.True(b.canBeSpawnedOnThisBoard.Count >= 4, $"{b.SceneObject.Name} orders fewer than 4 foods"));
        // Each board's orders become one string, so two boards with the same foods in the same
        // order would shrink the distinct count.
        var lists = boards.Select(b => string.Join(" ", b.canBeSpawnedOnThisBoard.Select(f => f.identifier))).ToList();
        Assert.Equal(lists.Count, lists.Distinct().Count());
        Assert.Contains(boards.SelectMany(b => b.canBeSpawnedOnThisBoard), f => f.recipe.Count == 2 && f.recipe[0] != f.recipe[1]);
    }

    [Fact]
    public void CustomersWaitBetween15And40Seconds()
    {
        // Assert.All passes on an empty list, so the list is checked first.
        Assert.NotEmpty(Manager.clients);
        Assert.All(Manager.clients, (ClientAI c) =>
            Assert.True(c.angryTimeMin >= 15 && c.angryTimeMin <= c.angryTimeMax && c.angryTimeMax <= 40, $"{c.SceneObject.Name}: {c.angryTimeMin}-{c.angryTimeMax} s"));
    }

    private void Empty(Slot slot)
    {
        foreach (var food in slot.Foods.ToList())
        {
            _scene.Destroy(food.SceneObject);
        }

        // Destroyed at the end of the frame, purged at the slot's next physics step.
        for (var i = 0; i < 3; i++)
        {
            _scene.Step(1f / 60);
        }

        // A food left behind would take part in the next recipe's merge.
        Assert.Empty(slot.Foods);
    }

    /// <summary>
    /// Copies the database food at the slot's position and enters it into the slot. Assigning it is
    /// left to the caller, since the answer of AssignFood is part of what is tested.
    /// </summary>
    private Food Put(string id, Slot slot)
    {
        var food = _scene.Instantiate(GameManager.GetFood(id)!, slot.Transform.Position, Quaternion.Identity);
        food.EnterSlot(slot);
        return food;
    }
}
