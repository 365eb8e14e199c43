using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using Game.Common;

namespace Game.Merging;

/// <summary>One cell of a merge board: holds a food, and crafts when the foods dropped on it make a recipe.</summary>
public class Slot : Component
{
    private readonly List<Food> inSlotFood;
    // Kept between drops: a drop onto a taken slot checks recipes without allocating.
    private readonly List<Food> _ingredients = new();
    private readonly List<string> _identifiers = new();
    [Authored]
    private SceneObject? fillObject = null;
    [Authored]
    private Image? filler = null;

    public Slot()
    {
        inSlotFood = new List<Food>();
    }

    /// <summary>Holds a food that is still in play; one that is on its way out leaves the slot free.</summary>
    public bool HasFood
    {
        get
        {
            foreach (var food in inSlotFood)
            {
                if (food.IsInPlay)
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal SceneObject? FillObject => fillObject;

    internal Image? Filler => filler;

    /// <summary>The foods this slot holds, in arrival order.</summary>
    internal IReadOnlyList<Food> Foods => inSlotFood;

    public bool AssignFood(Food f)
    {
        if (!inSlotFood.Contains(f))
        {
            inSlotFood.Add(f);
        }

        if (CountInPlay() < 2)
        {
            return true;
        }

        if (CheckCraftingAvailableAndCraft())
        {
            return true;
        }

        inSlotFood.Remove(f);
        return false;
    }

    public void MakeFoodDelivered(Food food) => inSlotFood.Remove(food);

    /// <summary>The first food in play here other than <paramref name="food"/>: the one a refused drop was made onto.</summary>
    internal Food? FirstOtherInPlay(Food food)
    {
        foreach (var other in inSlotFood)
        {
            if (!ReferenceEquals(other, food) && other.IsInPlay)
            {
                return other;
            }
        }

        return null;
    }

    /// <summary>What the slot's leave handler does, as an operation others could call; nothing does.</summary>
    public void OnFoodLeft(Food food) => food.ExitSlot(this);

    public void ToggleFillUi(bool show) => fillObject?.SetActive(show);

    public void UpdateFillUi(float progress)
    {
        if (filler is not null)
        {
            filler.fillAmount = progress;
        }
    }

    protected override void FixedUpdate() => Purge();

    protected override void OnTriggerEnter(Collider other)
    {
        var food = other.SceneObject.GetComponent<Food>();
        if (food is null || food.IsCarried)
        {
            return;
        }

        food.EnterSlot(this);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var food = other.SceneObject.GetComponent<Food>();
        // A food in someone's hands passes over the board; it must not be pulled into a slot.
        if (food is null || food.IsCarried)
        {
            return;
        }

        food.EnterSlot(this);
        if (food.isMoving || !food.IsInPlay)
        {
            return;
        }

        // A resting food belongs to the slot it lies in: it moves here, leaves its former slot and is listed here.
        if (!food.IsSlotOkay || !inSlotFood.Contains(food))
        {
            food.SlotChangeSuccess();
            if (!inSlotFood.Contains(food))
            {
                inSlotFood.Add(food);
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var food = other.SceneObject.GetComponent<Food>();
        food?.ExitSlot(this);
    }

    private int CountInPlay()
    {
        var count = 0;
        foreach (var food in inSlotFood)
        {
            if (food.IsInPlay)
            {
                count++;
            }
        }

        return count;
    }

    private void Purge() => inSlotFood.RemoveAll(static f => !f.IsPresent());

    /// <summary>
    /// The slot's foods make a recipe when they are exactly its ingredients, each as often as it lists
    /// it, in any order. The first database food that matches wins.
    /// </summary>
    private bool CheckCraftingAvailableAndCraft()
    {
        var ingredients = _ingredients;
        var identifiers = _identifiers;
        ingredients.Clear();
        identifiers.Clear();
        foreach (var food in inSlotFood)
        {
            if (food.IsInPlay)
            {
                ingredients.Add(food);
                identifiers.Add(food.identifier);
            }
        }

        var database = GameManager.Instance.foodDatabase;
        foreach (var candidate in database)
        {
            if (candidate is null || !RecipeMatches(candidate.recipe, identifiers))
            {
                continue;
            }

            Craft(candidate, ingredients);
            return true;
        }

        return false;
    }

    /// <summary>
    /// What two foods dropped together make, as a slot decides it: the first database food whose recipe is
    /// exactly these two, in either order; none when no recipe takes them.
    /// </summary>
    public static Food? ResultOf(List<Food> database, string a, string b)
    {
        foreach (var food in database)
        {
            if (food is not null && IsPair(food.recipe, a, b))
            {
                return food;
            }
        }

        return null;
    }

    private static bool IsPair(List<string> recipe, string a, string b) =>
        recipe.Count == 2
        && ((string.Equals(recipe[0], a, StringComparison.Ordinal) && string.Equals(recipe[1], b, StringComparison.Ordinal))
            || (string.Equals(recipe[0], b, StringComparison.Ordinal) && string.Equals(recipe[1], a, StringComparison.Ordinal)));

    internal static bool RecipeMatches(List<string> recipe, List<string> identifiers)
    {
        if (recipe.Count == 0 || recipe.Count != identifiers.Count)
        {
            return false;
        }

        // Same ingredients as often as each is listed, in any order; compared by counting, without copies.
        foreach (var id in identifiers)
        {
            if (Occurrences(recipe, id) != Occurrences(identifiers, id))
            {
                return false;
            }
        }

        return true;
    }

    private static int Occurrences(List<string> list, string id)
    {
        var count = 0;
        foreach (var entry in list)
        {
            if (string.Equals(entry, id, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }

    // The crafted food replaces its ingredients in the list at once, listed once, and starts no further craft.
    private void Craft(Food result, List<Food> ingredients)
    {
        foreach (var food in ingredients)
        {
            Destroy(food.SceneObject);
        }

        inSlotFood.Clear();
        var copy = Instantiate(result, Transform.Position, Quaternion.Identity);
        copy.EnterSlot(this);
        inSlotFood.Add(copy);
        copy.SlotChangeSuccess();
        GameManager.Instance.Events.RaiseFoodCrafted(copy);
    }
}
