using Engine.Core;
using Game.Autoplay;
using Game.Tests.Restaurant;

namespace Game.Tests.Autoplay;

/// <summary>
/// The real restaurant with no goals (their rewards would buy upgrades) and a board whose customers order
/// what the test names, stepped by hand with no player, for one decision at a time to look at.
/// </summary>
internal sealed class DecisionScene
{
    private DecisionScene(Scene scene)
    {
        Scene = scene;
        View = new RestaurantView(scene);
        Table = new PlayTable(View);
    }

    public Scene Scene { get; }

    public RestaurantView View { get; }

    public PlayTable Table { get; }

    public GameManager Manager => GameManager.Instance;

    public static DecisionScene Load(string saves, params string[] ordered)
    {
        var (scene, _) = RestaurantScene.Load(saves, seed: 5);
        scene.FindFirst<Game.Goals.GoalTracker>()!.table!.goals.Clear();
        var manager = GameManager.Instance;
        var menu = manager.boardAssignments[0].board!.canBeSpawnedOnThisBoard;
        menu.Clear();
        menu.AddRange(manager.foodDatabase.Where(f => ordered.Contains(f.identifier)));
        return new DecisionScene(scene);
    }

    /// <summary>Carries <paramref name="move"/> out with a finger, frame by frame, to its end.</summary>
    public void Perform(Move move)
    {
        var fingers = new Fingers(Scene, Autoplayer.DefaultFinger, AutoplayPace.Fast, seed: 1);
        fingers.Perform(move);
        while (!fingers.IsIdle)
        {
            fingers.CheckPick();
            fingers.Step();
            Scene.Step(1f / 60);
        }
    }

    /// <summary>Steps the scene until <paramref name="done"/> holds after a look (at most two simulated minutes).</summary>
    public void StepUntil(Func<bool> done)
    {
        for (var frame = 0; frame < 2 * 60 * 60; frame++)
        {
            if (View.Look() && done())
            {
                Table.Begin();
                return;
            }

            Scene.Step(1f / 60);
        }

        throw new InvalidOperationException("the scene never came to the state the test waits for");
    }
}
