/*
 * Loads the real restaurant, reaches one shown goal and follows its row frame by frame through the
 * celebration and the slide of the next goal. The tracker replaces a reached goal at once, while
 * the row keeps drawing it until the celebration ends, so the test compares tracker.Shown with
 * row.Drawn at each stage. Scenes are unloaded before and after, because SceneManager holds them
 * for the whole class.
 */
using Engine.Core;
using Game.Common;
using Game.Common.UI.Elements;
using Game.Goals;
using Game.Tests.Restaurant;

namespace Game.Tests.Goals;

/// <summary>A reached goal on the real restaurant's rows: it stays a moment, done and lit, the rows hold still, then the next goal slides in.</summary>
public sealed class GoalRowTests : IDisposable
{
    private const float Frame = 1f / 60;

    private readonly string _folder = Directory.CreateTempSubdirectory("bc-rows-").FullName;

    public GoalRowTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        // The scene goes first, so that nothing in it still uses the folder when it is deleted.
        SceneManager.UnloadAll();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void AReachedGoalStaysDoneOnItsRowThenTheNextGoalSlidesIn()
    {
        var scene = RestaurantScene.Load(_folder).Scene;
        Step(scene, 5);
        var rows = scene.FindAll<UIGoalRow>().OrderBy(r => r.index).ToList();
        var tracker = scene.FindFirst<GoalTracker>()!;
        // A goal this test can reach in one deed: a merge, or a purchase.
        var row = rows.First(r => r.Drawn is { kind: GoalKind.Make or GoalKind.Buy });
        // Kept now, because row.Drawn will point to another goal once the celebration is over.
        var goal = row.Drawn!;
        var before = rows.Select(r => r.Drawn).ToList();
        var home = row.GetComponent<Engine.UI.RectTransform>()!.anchoredPosition;

        if (goal.kind == GoalKind.Make)
        {
            GameManager.Instance.Events.RaiseFoodCrafted(GameManager.GetFood(goal.food)!);
        }
        else
        {
            Economy.Instance!.AddCash(1_000_000);
            var buttons = scene.FindAll<Game.UI.UpgradeButton>();
            // Two upgrades are named differently from their button types: registers match "Cash"
            // and waiters match "Waiter". Other names are themselves the start of the type name,
            // ignoring case, and an empty name accepts any button.
            var button = goal.upgrade.Length == 0 ? buttons[0] : buttons.First(b => b.GetType().Name.StartsWith(goal.upgrade == "registers" ? "Cash" : goal.upgrade == "waiters" ? "Waiter" : goal.upgrade, StringComparison.OrdinalIgnoreCase));
            button.OnPressed();
        }

        Assert.DoesNotContain(goal, tracker.Shown);
        Step(scene, 2);

        Assert.Same(goal, row.Drawn);
        Assert.Equal("Done!", row.progressText!.text);
        Assert.True(row.CelebrationLeft > 0);
        // The other rows must hold still too, although the tracker has already moved on.
        Assert.Equal(before, rows.Select(r => r.Drawn).ToList());

        // The seconds become frames at 60 a second, and two more cover the cast, which cuts off
        // any fraction.
        Step(scene, (int)(UIGoalRow.CelebrateSeconds * 60) + 2);
        Assert.Equal(0, row.CelebrationLeft);
        Assert.NotSame(goal, row.Drawn);
        Assert.Same(tracker.Shown[row.index], row.Drawn);
        Assert.True(row.GetComponent<Engine.UI.RectTransform>()!.anchoredPosition.X > home.X, "the next goal comes in from the right");

        Step(scene, (int)(UIGoalRow.SlideSeconds * 60) + 2);
        Assert.Equal(home, row.GetComponent<Engine.UI.RectTransform>()!.anchoredPosition);
    }

    private static void Step(Scene scene, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.Step(Frame);
        }
    }
}
