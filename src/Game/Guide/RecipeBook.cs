using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Game.Common;
using Game.Common.Data.Saving;

namespace Game.Guide;

/// <summary>
/// The recipe book: every recipe of the food database, opened with its button or the key R. A recipe whose
/// result the player has made shows in full; one not yet made shows its result as a silhouette with its
/// price, and its ingredients once the player has had both on the board (spawned or made). What the player
/// has had and made is kept in the settings file, never in the save.
/// </summary>
public sealed class RecipeBook : Component
{
    /// <summary>Settings key of a food the player has had on the board, followed by its identifier.</summary>
    public const string SeenKeyPrefix = "recipes.seen.";

    /// <summary>Settings key of a food the player has made by merging, followed by its identifier.</summary>
    public const string MadeKeyPrefix = "recipes.made.";

    private readonly List<RecipeEntry> _entries = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly HashSet<string> _made = new(StringComparer.Ordinal);
    private int _version;

    /// <summary>The recipes, in food database order.</summary>
    public IReadOnlyList<RecipeEntry> Entries => _entries;

    public bool IsOpen { get; private set; }

    /// <summary>The book's page on the canvas (shown while open); the host draws the recipes inside it.</summary>
    public SceneObject? Page { get; private set; }

    /// <summary>Changes whenever something the book shows does.</summary>
    public int Version => _version;

    public bool IsMade(Food food) => _made.Contains(food.identifier);

    public bool IsSeen(Food food) => _seen.Contains(food.identifier);

    /// <summary>Whether the book shows the recipe's ingredients: once its result is made, or both ingredients have been had.</summary>
    public bool ShowsIngredients(RecipeEntry entry)
    {
        if (IsMade(entry.Result))
        {
            return true;
        }

        // A plain loop: the host asks every drawn frame while the book is open.
        foreach (var ingredient in entry.Ingredients)
        {
            if (ingredient is null || !IsSeen(ingredient))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Opens or closes the book.</summary>
    public void Toggle()
    {
        IsOpen = !IsOpen;
        Page?.SetActive(IsOpen);
        _version++;
    }

    protected override void Start()
    {
        var manager = GameManager.Instance;
        foreach (var food in manager.foodDatabase)
        {
            if (food is null || food.recipe.Count == 0)
            {
                continue;
            }

            var ingredients = food.recipe.Select(id => manager.foodDatabase.FirstOrDefault(f => f is not null && f.identifier == id)).ToArray();
            _entries.Add(new RecipeEntry(food, ingredients));
            foreach (var known in ingredients.Append(food))
            {
                if (known is not null)
                {
                    Remember(known);
                }
            }
        }

        manager.Events.FoodSpawned += food => Note(food, made: false);
        manager.Events.FoodCrafted += food => Note(food, made: true);
        MakeWidgets();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.R))
        {
            Toggle();
        }
    }

    /// <summary>Reads what the settings file says about this food.</summary>
    private void Remember(Food food)
    {
        if (GameSettings.GetBool(SeenKeyPrefix + food.identifier, false))
        {
            _seen.Add(food.identifier);
        }

        if (GameSettings.GetBool(MadeKeyPrefix + food.identifier, false))
        {
            _made.Add(food.identifier);
        }
    }

    private void Note(Food food, bool made)
    {
        var changed = _seen.Add(food.identifier);
        if (changed)
        {
            GameSettings.SetBool(SeenKeyPrefix + food.identifier, true);
        }

        if (made && _made.Add(food.identifier))
        {
            GameSettings.SetBool(MadeKeyPrefix + food.identifier, true);
            changed = true;
        }

        if (changed)
        {
            _version++;
            GameSettings.Flush();
        }
    }

    private void MakeWidgets()
    {
        var canvas = Scene.FindFirst<Canvas>();
        if (canvas is null)
        {
            return;
        }

        var button = GuideWidgets.Box(Scene, canvas.Transform, "Recipe Book Button", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-16, 14), new Vector2(170, 48), GuideWidgets.Panel, takesPresses: true);
        GuideWidgets.Clickable(button, this, nameof(Toggle));
        GuideWidgets.Label(Scene, button, "Recipes (R)", 21, Color.White, bold: true);

        // The page takes presses, so a click on it closes the book instead of reaching the board below.
        var rows = Math.Max(1, _entries.Count);
        RowHeight = Math.Min(TallestRow, RowsHeight / rows);
        Page = GuideWidgets.Box(Scene, canvas.Transform, "Recipe Book", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(460, 100 + (rows * RowHeight)), GuideWidgets.Page, takesPresses: true);
        GuideWidgets.Clickable(Page, this, nameof(Toggle));
        Page.SetActive(false);
    }

    /// <summary>A recipe's row stands at most this tall, in the canvas's reference pixels.</summary>
    public const float TallestRow = 50;

    /// <summary>
    /// All the rows together stand at most this tall: the page then keeps clear of the cash display above
    /// and the upgrade buttons below, however many recipes the content has.
    /// </summary>
    public const float RowsHeight = 480;

    /// <summary>Height of one recipe's row on the page, in the canvas's reference pixels.</summary>
    public float RowHeight { get; private set; } = TallestRow;
}
