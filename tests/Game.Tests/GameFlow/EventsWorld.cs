/*
 * Builds a small running game on the merge fixture and turns each event into a line of text that
 * tests can compare. The constructor fills in the prototypes, upgrade entries, board, serving
 * line, waiter and button, runs three frames, and only then subscribes, so nothing raised during
 * the setup is in Seen. A test then acts through Place, Drag and OpenLine, moves time on with Step
 * or StepUntil, and reads Seen in the order things happened.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Merging;
using Game.Selling;
using Game.Tests.Support;
using Game.Transporting;
using Game.UI;
using Game.Upgrades;

namespace Game.Tests.GameFlow;

/// <summary>
/// The merge fixture with the rest of the game beside it: a save manager, an economy, one serving line
/// (closed until <see cref="OpenLine"/>), a waiter and an income button, and every game event written
/// down as it is raised.
/// </summary>
internal sealed class EventsWorld : IDisposable
{
    /// <summary>
    /// The price in the second income entry; the first entry costs 0.
    /// </summary>
    public const float IncomePrice = 50;

    private readonly MergeFixture _f = new();

    /// <summary>
    /// The delay goes to the fixture's production setting before any frame runs, so it already
    /// holds for the first spawn.
    /// </summary>
    public EventsWorld(float spawnDelay)
    {
        _f.SetProduction(spawnDelay);
        A = _f.Prototype("A");
        _f.Prototype("AA", "A", "A");
        B = _f.Prototype("B");
        var scene = _f.Scene;
        scene.CreateObject("SaveManager").AddComponent<SaveManager>();
        Economy = scene.CreateObject("Economy").AddComponent<Economy>();
        _f.Manager.incomeUpgrade.data.entries.Add(new UpgradeDataEntry(0, 1));
        _f.Manager.incomeUpgrade.data.entries.Add(new UpgradeDataEntry(IncomePrice, 2));
        foreach (var upgrade in new GenericUpgrade[] { _f.Manager.waiterUpgrade, _f.Manager.cashUpgrade })
        {
            // Comparing any amount with NaN by <, > or >= gives false, so no sum of cash compares
            // as enough for this single entry.
            upgrade.data.entries.Add(new UpgradeDataEntry(float.NaN, 1));
        }

        Board = _f.AddBoard(0, 3);
        // Only this prototype is allowed here, which keeps the identifier of spawned food
        // predictable.
        Board.canBeSpawnedOnThisBoard.Add(A);
        Line = AddLine(new Vector3(7, 0, 3));
        _f.Manager.clients.Add(CustomerPrototype());
        AddWaiter(new Vector3(6, 0, -1));
        Button = AddIncomeButton();
        _f.Step(3);
        var events = _f.Manager.Events;
        // Each line is the event's name followed by its arguments, split by spaces. Tests match
        // these strings, so changing a format here means changing them too.
        events.FoodSpawned += f => Seen.Add($"FoodSpawned {f.identifier}");
        events.FoodPickedUp += f => Seen.Add($"FoodPickedUp {f.identifier}");
        events.FoodDropped += (f, place) => Seen.Add($"FoodDropped {f.identifier} {place}");
        events.FoodCrafted += f => Seen.Add($"FoodCrafted {f.identifier}");
        events.MergeRefused += (dropped, onto) => Seen.Add($"MergeRefused {dropped.identifier} {onto.identifier}");
        events.CustomerArrived += c => Seen.Add($"CustomerArrived {c.GetRequestedFood()}");
        events.CustomerPaid += (_, amount) => Seen.Add($"CustomerPaid {amount}");
        events.CustomerLeftAngry += _ => Seen.Add("CustomerLeftAngry");
        events.UpgradeBought += (u, level) => Seen.Add($"UpgradeBought {u.GetType().Name} {level}");
        events.PurchaseDenied += b => Seen.Add($"PurchaseDenied {b.GetType().Name}");
        events.ButtonAffordable += b => Seen.Add($"ButtonAffordable {b.GetType().Name}");
        events.SaveAsked += () => Seen.Add("SaveAsked");
        events.GameSaved += () => Seen.Add("GameSaved");
        events.SaveFailed += () => Seen.Add("SaveFailed");
        events.PausedChanged += paused => Seen.Add($"PausedChanged {paused}");
    }

    /// <summary>
    /// Nothing in this class clears the list; it grows for the whole life of the world.
    /// </summary>
    public List<string> Seen { get; } = new();

    public Food A { get; }

    public Food B { get; }

    public Economy Economy { get; }

    public MergeBoard Board { get; }

    public ClientsQueue Line { get; }

    public IncomeUpgradeButton Button { get; }

    public Scene Scene => _f.Scene;

    public Slot SlotAt(int index) => Board.slots[index];

    public Food Place(Food prototype, int slot) => _f.Place(prototype, SlotAt(slot));

    public void Drag(Food food, Vector3 to) => _f.Drag(food, to);

    public void Step(int frames = 1) => _f.Step(frames);

    /// <summary>
    /// Equal minimum and maximum leave only one possible patience. It is set on the prototype
    /// before the line opens, so customers made from it afterwards carry the value. This relies on
    /// the constructor's prototype being first in the clients list.
    /// </summary>
    public void OpenLine(float patience)
    {
        _f.Manager.clients[0].angryTimeMin = patience;
        _f.Manager.clients[0].angryTimeMax = patience;
        Line.SceneObject.SetActive(true);
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no frames. The last
    /// call, after the loop, also catches a condition that came true in the final frame. The
    /// condition runs many times and should have no side effects.
    /// </summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1000)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            _f.Step();
        }

        return condition();
    }

    public void Dispose() => _f.Dispose();

    private ClientsQueue AddLine(Vector3 position)
    {
        var obj = _f.Scene.CreateObject("Line");
        obj.Transform.Position = position;
        var spawn = _f.Scene.CreateObject("Spawn");
        // Customers enter four units in front of the line along z: for the line at (7, 0, 3) that
        // is (7, 0, -1).
        spawn.Transform.Position = position + new Vector3(0, 0, -4);
        var line = obj.AddComponent<ClientsQueue>();
        line.clientSpawnPoint = spawn.Transform;
        line.targetClients = 1;
        // One customer per case: the next would come only long after.
        line.minSpawnDelay = line.maxSpawnDelay = 1000;
        _f.Manager.queues.Add(line);
        // Closed only after its fields are set, and it stays so until OpenLine activates it.
        obj.SetActive(false);
        return line;
    }

    private ClientAI CustomerPrototype()
    {
        var root = _f.Scene.CreatePrototype("Customer");
        var client = root.AddComponent<ClientAI>();
        // The hands are a child of the prototype, so the offset of 1 up and 0.4 along z is
        // relative to the customer and moves with it.
        var hands = _f.Scene.CreateObject("FoodPlace", root.Transform);
        hands.Transform.LocalPosition = new Vector3(0, 1, 0.4f);
        client.foodPlace = hands.Transform;
        return client;
    }

    private void AddWaiter(Vector3 at)
    {
        // The waiting place is an object of its own and not a child of the waiter, so it stays put
        // when the waiter walks. Both start at the same point.
        var wait = _f.Scene.CreateObject("WaitPlace");
        wait.Transform.Position = at;
        var obj = _f.Scene.CreateObject("Waiter");
        obj.Transform.Position = at;
        var waiter = obj.AddComponent<WaiterAI>();
        var hands = _f.Scene.CreateObject("Hands", obj.Transform);
        hands.Transform.LocalPosition = new Vector3(0, 1, 0.4f);
        waiter.foodPlace = hands.Transform;
        waiter.waitPlace = wait.Transform;
    }

    private IncomeUpgradeButton AddIncomeButton()
    {
        var obj = _f.Scene.CreateObject("IncomeButton");
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Image>();
        var button = obj.AddComponent<IncomeUpgradeButton>();
        var click = obj.AddComponent<Button>();
        click.target = button;
        // The click finds its method by name; nameof makes a rename of OnPressed show up at
        // compile time.
        click.method = nameof(UpgradeButton.OnPressed);
        // The two sprites differ only by id, which is enough to tell which of them the button
        // shows.
        button.active = new Sprite { id = "active" };
        button.inactive = new Sprite { id = "inactive" };
        button.priceText = _f.Scene.CreateObject("Price", obj.Transform).AddComponent<TextLabel>();
        button.valueText = _f.Scene.CreateObject("Value", obj.Transform).AddComponent<TextLabel>();
        return button;
    }
}
