/*
 * Acts out short scripted happenings in an EventsWorld and compares the lines the world recorded
 * in Seen with those expected for the script. Cases pairs a script name with its lines, the theory
 * builds a new world for it, Run performs it, and both lists are sorted before they are compared,
 * so a repeated line counts but its place does not. The name is the only link between Cases and
 * the switch in Run, so a new case needs an entry in both.
 */
using Engine.Input;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.GameFlow;

/// <summary>
/// Each happening of the game is announced once, by the code where it happens, and nothing else is
/// announced with it. The lists are compared as sets of lines with their counts: the order in which the
/// economy's listeners run is not the game's to fix.
/// </summary>
public sealed class GameEventsTests : IDisposable
{
    private EventsWorld _w = null!;

    /// <summary>
    /// The null check covers a world whose constructor threw, which leaves the field unset.
    /// </summary>
    public void Dispose() => _w?.Dispose();

    public static TheoryData<string, string[]> Cases => new()
    {
        { "drag onto an empty slot", ["FoodPickedUp A", "FoodDropped A Slot"] },
        { "merge", ["FoodPickedUp A", "FoodCrafted AA", "FoodDropped A Slot"] },
        { "refused merge", ["FoodPickedUp A", "MergeRefused A B", "FoodDropped A Back"] },
        { "drop over nothing", ["FoodPickedUp A", "FoodDropped A Back"] },
        { "counter", ["FoodPickedUp A", "FoodDropped A Counter"] },
        { "bin", ["FoodPickedUp A", "FoodDropped A Bin"] },
        { "spawn", ["FoodSpawned A", "FoodSpawned A", "FoodSpawned A"] },
        { "serve", ["CustomerArrived A", "FoodPickedUp A", "FoodDropped A Counter", "CustomerPaid 1", "GameSaved"] },
        { "angry leave", ["CustomerArrived A", "CustomerLeftAngry"] },
        { "becomes affordable", ["GameSaved", "ButtonAffordable IncomeUpgradeButton", "GameSaved"] },
        { "purchase", ["GameSaved", "ButtonAffordable IncomeUpgradeButton", "GameSaved", "UpgradeBought IncomeUpgrade 1"] },
        { "purchase denied", ["PurchaseDenied IncomeUpgradeButton"] },
        { "save key", ["SaveAsked", "GameSaved"] },
        { "pause and resume", ["GameSaved", "PausedChanged True", "PausedChanged False"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachHappeningIsAnnouncedOnce(string script, string[] expected)
    {
        // Only the spawn case lets the board's countdown end within the case.
        _w = new EventsWorld(spawnDelay: script == "spawn" ? 0.05f : 1000f);
        Run(script);

        Assert.Equal(Sorted(expected), Sorted(_w.Seen));
        // An error in the scene's log fails the case even when the announced lines match.
        Assert.Equal(0, _w.Scene.Log.ErrorCount);
    }

    private void Run(string script)
    {
        switch (script)
        {
            case "drag onto an empty slot":
                Drag(_w.Place(_w.A, 0), _w.SlotAt(1).Transform.Position);
                break;
            case "merge":
                // Only the dragged food is kept, since the drop line names it (A) and not the AA
                // that the merge makes.
                var dropped = _w.Place(_w.A, 0);
                _w.Place(_w.A, 1);
                Drag(dropped, _w.SlotAt(1).Transform.Position);
                break;
            case "refused merge":
                var refused = _w.Place(_w.A, 0);
                _w.Place(_w.B, 1);
                Drag(refused, _w.SlotAt(1).Transform.Position);
                break;
            case "drop over nothing":
                Drag(_w.Place(_w.A, 0), MergeFixture.Nowhere);
                break;
            case "counter":
                Drag(_w.Place(_w.A, 0), MergeFixture.CounterPosition);
                break;
            case "bin":
                Drag(_w.Place(_w.A, 0), MergeFixture.BinPosition);
                break;
            case "spawn":
                // The run lasts many times the 0.05 delay, so the three expected lines also pin
                // how many foods appear, not just that one does.
                _w.Step(60);
                break;
            case "serve":
                _w.OpenLine(patience: 100);
                Assert.True(_w.StepUntil(() => _w.Line.clients.Count == 1));
                Drag(_w.Place(_w.A, 0), MergeFixture.CounterPosition);
                Assert.True(_w.StepUntil(() => _w.Economy.cash.GetValue() > 0, 600));
                // Steps on after the payment, so that a second or late announcement would still
                // land in Seen and fail the case.
                _w.Step(30);
                break;
            case "angry leave":
                _w.OpenLine(patience: 0.2f);
                _w.Step(120);
                break;
            case "becomes affordable":
                _w.Economy.AddCash(EventsWorld.IncomePrice);
                // The button is already affordable here, so this second payment must add a
                // GameSaved line but no second ButtonAffordable.
                _w.Economy.AddCash(1);
                break;
            case "purchase":
                _w.Economy.AddCash(EventsWorld.IncomePrice);
                Press(_w.Button);
                break;
            case "purchase denied":
                // No cash was added, so the press must be denied, with neither a purchase nor a
                // save announced.
                Press(_w.Button);
                break;
            case "save key":
                _w.Scene.Input.PressKey(Key.S);
                _w.Step();
                break;
            case "pause and resume":
                _w.Scene.SetPaused(true);
                _w.Scene.SetPaused(false);
                break;
            default:
                // A case without a script stops here instead of comparing its lines with an
                // untouched world.
                throw new ArgumentException(script);
        }
    }

    private void Drag(Game.Common.Food food, System.Numerics.Vector3 to) => _w.Drag(food, to);

    /// <summary>
    /// Clicks the engine button rather than calling OnPressed, so the link from the click to the
    /// upgrade is tested too.
    /// </summary>
    private static void Press(UpgradeButton button) => button.GetComponent<Engine.UI.Button>()!.Click();

    /// <summary>
    /// Ordinal order does not depend on the machine's culture, and duplicates stay in the list,
    /// which is what makes the counts matter.
    /// </summary>
    private static List<string> Sorted(IEnumerable<string> lines) => lines.Order(StringComparer.Ordinal).ToList();
}
