/*
 * Builds a small scene for tests of the upgrade buttons and gives access to its parts. Start runs
 * the private constructor, which hands a build callback to SaveWorld; the callback creates the
 * objects and fills the properties, and then one frame is stepped. Tests then act through Press
 * and judge a button by which sprite instances it shows, or read the open lines, the waiters and
 * the economy.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Selling;
using Game.Tests.Data;
using Game.Transporting;
using Game.UI;
using Game.Upgrades;

namespace Game.Tests.Interface;

/// <summary>
/// A restaurant screen in a few objects: save manager, economy, the game manager (which flushes the save at
/// every change of cash) with small upgrade tables and four serving lines of which one is open, the waiter
/// prototype and its places, and the four buttons.
/// </summary>
internal sealed class ButtonWorld
{
    /// <summary>
    /// The places all differ, so a waiter's position alone tells which of them it is at.
    /// </summary>
    public static readonly Vector3 SpawnPoint = new(0, 0, -5);
    public static readonly Vector3 Slot1 = new(1, 0, 0);
    public static readonly Vector3 Slot2 = new(2, 0, 0);
    public static readonly Vector3 PrototypePlace = new(9, 0, 0);

    /// <summary>
    /// Kept as instances because the checks below compare by reference; a different sprite with the
    /// same id would not match.
    /// </summary>
    public readonly Sprite Active = new() { id = "active" };
    public readonly Sprite Inactive = new() { id = "inactive" };
    public readonly Sprite DollarOn = new() { id = "dollar-on" };
    public readonly Sprite DollarOff = new() { id = "dollar-off" };

    private ButtonWorld(SaveWorld world, float startingCash)
    {
        Scene = world.Start(s =>
        {
            s.CreateObject("save").AddComponent<SaveManager>();
            var economy = s.CreateObject("economy").AddComponent<Economy>();
            economy.startingCash = startingCash;
            Manager = s.CreateObject("manager").AddComponent<GameManager>();
            // Each pair is price, then value, starting with level 0, so three pairs give levels 0
            // to 2. Production values fall from 3 to 2 as the level rises, while the values of the
            // other tables grow.
            Fill(Manager.productionUpgrade, (0, 3f), (10, 2.5f), (20, 2f));
            Fill(Manager.incomeUpgrade, (0, 1f), (10, 1.5f), (20, 2f));
            Fill(Manager.waiterUpgrade, (0, 1f), (10, 2f), (20, 3f), (30, 4f));
            Fill(Manager.cashUpgrade, (0, 1f), (10, 2f), (20, 3f));
            for (var i = 0; i < 4; i++)
            {
                var line = s.CreateObject($"line {i}");
                line.SetActive(i == 0);
                Manager.queues.Add(line.AddComponent<ClientsQueue>());
            }

            var prototypePlace = s.CreateObject("prototype place").Transform;
            prototypePlace.Position = PrototypePlace;
            // Made as a prototype rather than an ordinary object, and handed to the waiter button
            // below as its waiter.
            var prototype = s.CreatePrototype("waiter").AddComponent<WaiterAI>();
            prototype.waitPlace = prototypePlace;

            Production = AddButton<ProductionUpgradeButton>(s);
            Production.valueText = AddLabel(Production, "value");
            Income = AddButton<IncomeUpgradeButton>(s);
            Income.valueText = AddLabel(Income, "value");
            // The registers button gets no value label, unlike the other three, so its valueText
            // must not be read in tests.
            Registers = AddButton<CashUpgradeButton>(s);
            Waiters = AddButton<WaiterUpgradeButton>(s);
            Waiters.valueText = AddLabel(Waiters, "value");
            Waiters.waiter = prototype;
            Waiters.slot1 = Place(s, "slot 1", Slot1);
            Waiters.slot2 = Place(s, "slot 2", Slot2);
            Waiters.waiterSpawnPoint = Place(s, "kitchen door", SpawnPoint);
        });
        Scene.Step(1f / 60);
    }

    public Scene Scene { get; }

    public GameManager Manager { get; private set; } = null!;

    /// <summary>
    /// Counts each line's own active flag, read afresh on every call.
    /// </summary>
    public int OpenLines => Manager.queues.Count(l => l.SceneObject.ActiveSelf);

    public ProductionUpgradeButton Production { get; private set; } = null!;

    public IncomeUpgradeButton Income { get; private set; } = null!;

    public CashUpgradeButton Registers { get; private set; } = null!;

    public WaiterUpgradeButton Waiters { get; private set; } = null!;

    /// <summary>
    /// Read from the static instance each time rather than kept, so it follows whichever economy is
    /// current.
    /// </summary>
    public Economy Economy => Economy.Instance!;

    public IEnumerable<UpgradeButton> Buttons => [Production, Income, Registers, Waiters];

    public List<WaiterAI> WaiterCopies => Scene.FindAll<WaiterAI>();

    public static ButtonWorld Start(SaveWorld world, float startingCash) => new(world, startingCash);

    /// <summary>Presses as a player does: a click on the button's widget.</summary>
    public static void Press(UpgradeButton button) => button.GetComponent<Button>()!.Click();

    /// <summary>
    /// Background and dollar icon must both match. A button with only one of them switched
    /// satisfies neither this check nor ShowsUnaffordable, so a half-updated button fails either
    /// way.
    /// </summary>
    public bool ShowsAffordable(UpgradeButton button) =>
        ReferenceEquals(button.img!.sprite, Active) && ReferenceEquals(button.dollarIcon!.sprite, DollarOn);

    public bool ShowsUnaffordable(UpgradeButton button) =>
        ReferenceEquals(button.img!.sprite, Inactive) && ReferenceEquals(button.dollarIcon!.sprite, DollarOff);

    /// <summary>
    /// Entries are appended in argument order, and that order is the order of the levels.
    /// </summary>
    private static void Fill(GenericUpgrade upgrade, params (float Price, float Value)[] levels)
    {
        foreach (var (price, value) in levels)
        {
            upgrade.data.entries.Add(new UpgradeDataEntry(price, value));
        }
    }

    private static Transform Place(Scene scene, string name, Vector3 position)
    {
        var place = scene.CreateObject(name).Transform;
        place.Position = position;
        return place;
    }

    /// <summary>
    /// The label becomes a child of the button, in the button's own scene.
    /// </summary>
    private static TextLabel AddLabel(Component button, string name) =>
        button.SceneObject.Scene.CreateObject(name, button.Transform).AddComponent<TextLabel>();

    /// <summary>
    /// The rectangle and the image are added before the button component, which is never given its
    /// img here although ShowsAffordable reads it: the button has to find the image on its own
    /// object.
    /// </summary>
    private T AddButton<T>(Scene scene) where T : UpgradeButton, new()
    {
        var obj = scene.CreateObject(typeof(T).Name);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Image>();
        var button = obj.AddComponent<T>();
        var click = obj.AddComponent<Button>();
        click.target = button;
        // The widget calls its target by method name; nameof keeps that string right when the
        // method is renamed.
        click.method = nameof(UpgradeButton.OnPressed);
        button.active = Active;
        button.inactive = Inactive;
        button.enabledDollarIcon = DollarOn;
        button.disabledDollarIcon = DollarOff;
        button.dollarIcon = scene.CreateObject("dollar", obj.Transform).AddComponent<Image>();
        button.priceText = AddLabel(button, "price");
        return button;
    }
}
