/*
 * Drives the recipe book of a loaded restaurant scene through food events, a drag on the board,
 * clicks and key presses, and reads the outcome back from the book's entries. Start loads the
 * scene with the test's temporary folder and runs one frame, so it comes before any use of Book or
 * Events. Restart unloads everything and starts again over the same folder, so whatever the book
 * still knows was kept there. Made and Shown join result identifiers in entry order, which lets
 * one string comparison check both the set and its order.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Common;
using Game.Guide;
using Game.Tests.Restaurant;

namespace Game.Tests.Guide;

/// <summary>The recipe book of the real restaurant: what it shows follows exactly what the player has had and made, across restarts.</summary>
public sealed class RecipeBookTests : IDisposable
{
    private const float Frame = 1 / 60f;

    private readonly string _folder = Directory.CreateTempSubdirectory("bc-book-").FullName;
    private Scene _scene = null!;

    /// <summary>
    /// The scene manager is static, so scenes left loaded by an earlier test are dropped before
    /// this one starts.
    /// </summary>
    public RecipeBookTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        // Scenes go first, so the folder they were loaded with is not deleted while they are still
        // running.
        SceneManager.UnloadAll();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Looked up again on each use, so after Restart it gives the book of the new scene and not one
    /// from the unloaded scene.
    /// </summary>
    private RecipeBook Book => _scene.FindFirst<RecipeBook>()!;

    private GameEvents Events => GameManager.Instance.Events;

    [Fact]
    public void TheBookListsEveryRecipeOfTheDatabaseAndUnlocksResultsAndIngredientsAsTheyAreHadAndMade()
    {
        Start();
        // Comparing sequences is sensitive to order: the book must list the foods that have a
        // recipe in database order, and leave out those whose recipe is empty.
        Assert.Equal(
            GameManager.Instance.foodDatabase.Where(f => f.recipe.Count > 0).Select(f => f.identifier),
            Book.Entries.Select(e => e.Result.identifier));
        Assert.Equal("", Made());
        Assert.Equal("", Shown());

        // Having dough reveals the ingredients of bread, which is made from it, while bread itself
        // still counts as not made.
        Events.RaiseFoodSpawned(Food("dough"));
        Assert.Equal("", Made());
        Assert.Equal("bread", Shown());

        Events.RaiseFoodCrafted(Food("bread"));
        Events.RaiseFoodCrafted(Food("toast"));
        Assert.Equal("bread toast", Made());
        // Making bread and toast also reveals croissant and sandwich, though neither was made; the
        // names come in book order, not in the order of unlocking.
        Assert.Equal("bread toast croissant sandwich", Shown());

        // A spawned donut is had, not made: what it goes into shows its ingredients, the donut stays a silhouette.
        Events.RaiseFoodSpawned(Food("donut"));
        Assert.Equal("bread toast", Made());
        Assert.Equal("bread toast croissant sandwich fries burger", Shown());

        Restart();
        Assert.Equal("bread toast", Made());
        Assert.Equal("bread toast croissant sandwich fries burger", Shown());
    }

    [Fact]
    public void ARealMergeOnTheBoardUnlocksItsRecipeAndItsButtonAndKeyROpenAndCloseTheBook()
    {
        Start();
        // 600 frames of 1/60 s are ten seconds of play, time for doughs to arrive; the count check
        // below stops the test if fewer than two did.
        Step(600);
        // Moving doughs are left out because their positions are read once and must still hold
        // when the drag presses and releases there.
        var doughs = _scene.FindAll<Food>().Where(f => f.identifier == "dough" && f.IsInPlay && !f.isMoving).ToList();
        Assert.True(doughs.Count >= 2, $"{doughs.Count} doughs on the board");
        Drag(doughs[0].Transform.Position, doughs[1].Transform.Position);
        Assert.Equal("bread", Made());

        var button = _scene.FindObject("Recipe Book Button")!.GetComponent<RectTransform>()!.GetScreenRect(_scene.ScreenSize).Center;
        Click(button);
        Assert.True(Book.IsOpen);
        Assert.True(Book.Page!.ActiveSelf);

        // A click on the open page closes it and reaches nothing under it.
        var picked = 0;
        // Subscribed only now, so the count covers the click on the page and not the earlier merge
        // drag.
        Events.FoodPickedUp += _ => picked++;
        Click(Book.Page.GetComponent<RectTransform>()!.GetScreenRect(_scene.ScreenSize).Center);
        Assert.False(Book.IsOpen);
        Assert.Equal(0, picked);

        _scene.Input.PressKey(Key.R);
        Step(1);
        Assert.True(Book.IsOpen);
        _scene.Input.PressKey(Key.R);
        Step(1);
        Assert.False(Book.IsOpen);
        Assert.False(Book.Page.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(1920, 800)]
    [InlineData(1280, 1024)]
    public void TheOpenPageStaysClearOfTheCashDisplayAndTheUpgradeButtons(int width, int height)
    {
        Start();
        // Set before the page opens and before any rectangle is measured, so all three rectangles
        // are computed for the same size.
        _scene.ScreenSize = new System.Numerics.Vector2(width, height);
        _scene.Input.PressKey(Key.R);
        Step(1);
        Assert.True(Book.IsOpen);
        var screen = _scene.ScreenSize;
        var page = Book.Page!.GetComponent<RectTransform>()!.GetScreenRect(screen);
        var cash = _scene.FindObject("Cash Panel")!.GetComponent<RectTransform>()!.GetScreenRect(screen);
        // Screen Y grows downwards: the page must begin at or below the bottom edge of the cash
        // panel, and further down end at or above the top of each upgrade button.
        Assert.True(page.Y >= cash.Y + cash.Height, $"{width}x{height}: the page's top {page.Y} is over the cash display, which ends at {cash.Y + cash.Height}");
        foreach (var button in _scene.FindAll<Game.UI.UpgradeButton>())
        {
            var rect = button.GetComponent<RectTransform>()!.GetScreenRect(screen);
            Assert.True(page.Y + page.Height <= rect.Y, $"{width}x{height}: the page reaches {page.Y + page.Height}, {button.SceneObject.Name} starts at {rect.Y}");
        }

        // Every row lies inside the page, above its closing line.
        Assert.True(58 + (Book.Entries.Count * Book.RowHeight) <= (page.Height / page.Width * 460) - 26, $"{Book.Entries.Count} rows of {Book.RowHeight}");
    }

    private string Made() => string.Join(" ", Book.Entries.Where(e => Book.IsMade(e.Result)).Select(e => e.Result.identifier));

    private string Shown() => string.Join(" ", Book.Entries.Where(Book.ShowsIngredients).Select(e => e.Result.identifier));

    private static Food Food(string id) => GameManager.GetFood(id)!;

    private void Start()
    {
        _scene = RestaurantScene.Load(_folder).Scene;
        Step(1);
    }

    private void Restart()
    {
        SceneManager.UnloadAll();
        Start();
    }

    private void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _scene.Step(Frame);
        }
    }

    /// <summary>
    /// Press and release fall in separate frames, so the scene gets to handle each of them.
    /// </summary>
    private void Click(System.Numerics.Vector2 at)
    {
        _scene.Input.Press(0, at);
        Step(1);
        _scene.Input.Release(0, at);
        Step(1);
    }

    /// <summary>
    /// Both world points are projected before the press, so the food's own movement during the drag
    /// cannot shift the target. Three frames pass between move and release to let the food follow
    /// the pointer, and one more handles the drop.
    /// </summary>
    private void Drag(System.Numerics.Vector3 from, System.Numerics.Vector3 to)
    {
        var camera = _scene.MainCamera!;
        Assert.True(camera.WorldToScreenPoint(from, _scene.ScreenSize, out var a));
        Assert.True(camera.WorldToScreenPoint(to, _scene.ScreenSize, out var b));
        _scene.Input.Press(0, a);
        Step(1);
        _scene.Input.Move(0, b);
        Step(3);
        _scene.Input.Release(0);
        Step(1);
    }
}
