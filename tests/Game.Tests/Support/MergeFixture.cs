/*
 * Builds the scene that merge tests play in and offers the moves they make there. The constructor
 * creates what every test needs; a test then adds prototypes and boards, puts foods into slots or
 * loose on the table, and steps the scene. Finger moves are given in world points, which ScreenOf
 * turns into screen points for the scene's input. Drag strings these together with steps in
 * between, because a release only counts for what physics has already seen. Dispose unloads the
 * scene and removes its save folder.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Saving;
using Engine.UI;
using Game.Common;
using Game.Merging;
using Game.Transporting;
using Game.Upgrades;

namespace Game.Tests.Support;

/// <summary>
/// A small restaurant seen from above: a table, a camera looking straight down, the game manager, one
/// counter place on the right, the bin on the left and any number of merge boards in rows. Driven one
/// physics step per frame with scripted fingers.
/// </summary>
internal sealed class MergeFixture : IDisposable
{
    /// <summary>
    /// Fifty frames make one simulated second.
    /// </summary>
    public const float Frame = 0.02f;
    /// <summary>
    /// The table's top is at y = 0 (centre -0.5, height 1), so a food 0.5 high rests with its
    /// centre at 0.25, the height used for these points and for the slots.
    /// </summary>
    public static readonly Vector3 CounterPosition = new(4, 0.25f, 0);
    public static readonly Vector3 BinPosition = new(-4, 0.25f, 0);
    /// <summary>
    /// Clear of every slot: the nearest board row is at z = -1.5 and its volumes, 0.9 deep, reach
    /// only to z = -1.95.
    /// </summary>
    public static readonly Vector3 Nowhere = new(0, 0.25f, -3);

    /// <summary>
    /// Number of boards made so far; it sets both the name and the row of the next one.
    /// </summary>
    private int _boards;

    public MergeFixture(int seed = 1)
    {
        // SceneManager is shared by the whole process, so scenes left loaded by earlier code must
        // go before this one is made.
        SceneManager.UnloadAll();
        // A fresh folder for each fixture keeps saved values of one test from showing up in
        // another.
        SaveFolder = Path.Combine(Path.GetTempPath(), "brindlecove-tests", Guid.NewGuid().ToString("N"));
        Scene = new Scene("fixture", seed, new Log(), new KeyValueStore(SaveFolder)) { RethrowFaults = true };

        var camera = Scene.CreateObject("Camera");
        camera.Transform.Position = new Vector3(0, 8, 0);
        camera.Transform.EulerAngles = new Vector3(90, 0, 0);
        Camera = camera.AddComponent<Camera>();

        var table = Scene.CreateObject("Table");
        table.Transform.Position = new Vector3(0, -0.5f, 0);
        table.AddComponent<BoxCollider>().size = new Vector3(30, 1, 30);

        Manager = Scene.CreateObject("GameManager").AddComponent<GameManager>();
        // One level with 1000 seconds between spawns, which is 50000 frames, so nothing spawns by
        // itself during a short test unless it sets its own delays.
        SetProduction(1000f);

        Bin = Scene.CreateObject("Bin");
        BinImage = Bin.AddComponent<Image>();
        Bin.SetActive(false);
        // Authoring.Set finds the field by name and throws if there is none, so renaming it in
        // GameManager must be followed here.
        Authoring.Set(Manager, "foodDestroyerObject", Bin);
        Authoring.Set(Manager, "destroyerImage", BinImage);

        // Not the same object as Bin: that one carries the image handed to the manager, this one
        // the trigger volume where foods are dropped.
        var bin = Scene.CreateObject("DeleteArea");
        bin.Transform.Position = BinPosition;
        bin.AddComponent<BoxCollider>().isTrigger = true;
        DeleteArea = bin.AddComponent<DeleteTrigger>();

        var counter = Scene.CreateObject("CounterPlace");
        counter.Transform.Position = CounterPosition;
        counter.AddComponent<BoxCollider>().isTrigger = true;
        Counter = counter.AddComponent<CountertopTrigger>();
    }

    public Scene Scene { get; }

    public string SaveFolder { get; }

    public Camera Camera { get; }

    public GameManager Manager { get; }

    public SceneObject Bin { get; }

    public Image BinImage { get; }

    public DeleteTrigger DeleteArea { get; }

    public CountertopTrigger Counter { get; }

    /// <summary>Seconds between two spawns, one value per production level.</summary>
    public void SetProduction(params float[] delays)
    {
        // The table is replaced, not extended, and the delays keep their order as levels. The
        // current level is left as it is.
        var data = new UpgradeData();
        foreach (var delay in delays)
        {
            data.entries.Add(new UpgradeDataEntry { price = 10, value = delay });
        }

        Manager.productionUpgrade.data = data;
    }

    public int ProductionLevel
    {
        get => Manager.productionUpgrade.CurrentLevel;
        set => Manager.productionUpgrade.CurrentLevel = value;
    }

    /// <summary>A food prototype, appended to the food database.</summary>
    public Food Prototype(string id, params string[] recipe) => Prototype(id, canBeOrdered: true, recipe);

    public Food Prototype(string id, bool canBeOrdered, params string[] recipe)
    {
        var obj = Scene.CreatePrototype(id);
        obj.Layer = Layers.NameToLayer("Food");
        obj.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        obj.AddComponent<Rigidbody>();
        var food = obj.AddComponent<Food>();
        food.identifier = id;
        food.recipe.AddRange(recipe);
        food.canBeOrdered = canBeOrdered;
        // Every call appends, so asking twice for the same id leaves two entries in the database.
        Manager.foodDatabase.Add(food);
        return food;
    }

    /// <summary>An inactive board with a row of slots, in use from the given production level.</summary>
    public MergeBoard AddBoard(int fromLevel, int slotCount)
    {
        // Rows are 1.5 apart: the first board lies at z = -1.5, the second at 0, the third at 1.5.
        // The count goes up here, so the names below start at Board1.
        var z = (_boards++ * 1.5f) - 1.5f;
        var obj = Scene.CreateObject($"Board{_boards}");
        obj.Transform.Position = new Vector3(0, 0, z);
        var board = obj.AddComponent<MergeBoard>();
        for (var i = 0; i < slotCount; i++)
        {
            var slotObj = Scene.CreateObject($"Board{_boards}.Slot{i}", obj.Transform);
            // Slots lie at x = -2, -0.5, 1 and 2.5, with gaps of 0.6 between their volumes. A
            // fifth slot would be at x = 4, which in the second row is exactly CounterPosition, so
            // keep to four there.
            slotObj.Transform.Position = new Vector3(-2 + (1.5f * i), 0.25f, z);
            var volume = slotObj.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.size = new Vector3(0.9f, 1, 0.9f);
            var slot = slotObj.AddComponent<Slot>();
            var fill = Scene.CreateObject("Fill", slotObj.Transform);
            var filler = fill.AddComponent<Image>();
            filler.fillAmount = 0;
            fill.SetActive(false);
            Authoring.Set(slot, "fillObject", fill);
            Authoring.Set(slot, "filler", filler);
        }

        // The board is switched off only once its slots are complete, then handed to the manager
        // with the level it belongs to.
        obj.SetActive(false);
        Manager.boardAssignments.Add(new MergeBoardAssignment(fromLevel, board));
        return board;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(Frame);
        }
    }

    /// <summary>A copy of the prototype put into the slot as a spawn would put it.</summary>
    public Food Place(Food prototype, Slot slot)
    {
        var food = Scene.Instantiate(prototype, slot.Transform.Position, Quaternion.Identity);
        food.EnterSlot(slot);
        // The food is told its slot first, then the slot has to accept it, and only then is the
        // change confirmed. A slot that refuses the food stops the test here.
        Assert.True(slot.AssignFood(food));
        food.SlotChangeSuccess();
        return food;
    }

    public Food Loose(Food prototype, Vector3 position) => Scene.Instantiate(prototype, position, Quaternion.Identity);

    public Vector2 ScreenOf(Vector3 world)
    {
        // A point the camera can't map to the screen fails the test here, instead of sending a
        // finger to a meaningless position.
        Assert.True(Camera.WorldToScreenPoint(world, Scene.ScreenSize, out var screen));
        return screen;
    }

    public void Press(int finger, Vector3 world) => Scene.Input.Press(finger, ScreenOf(world));

    public void Move(int finger, Vector3 world) => Scene.Input.Move(finger, ScreenOf(world));

    public void Release(int finger) => Scene.Input.Release(finger);

    /// <summary>Picks the food up, drags it over <paramref name="to"/> (by way of the stops), lets physics see it there, and lets go.</summary>
    public void Drag(Food food, Vector3 to, params Vector3[] via)
    {
        // The press goes to where the food is now, so the finger lands on it. A drag without stops
        // takes 1 + 2 + 1 = 4 frames, and each stop adds two.
        Press(0, food.Transform.Position);
        Step();
        foreach (var stop in via)
        {
            Move(0, stop);
            Step(2);
        }

        Move(0, to);
        Step(2);
        Release(0);
        Step();
    }

    /// <summary>
    /// Foods waiting to be destroyed are left out as well, otherwise a food used up in this frame
    /// would still be counted. Without an id, all kinds count. The list is a snapshot and does not
    /// follow later changes.
    /// </summary>
    public List<Food> FoodsInPlay(string? id = null) =>
        Scene.FindAll<Food>().Where(f => !f.SceneObject.IsDestroyed && !f.SceneObject.IsDestroyPending && (id is null || f.identifier == id)).ToList();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        try
        {
            // The folder is missing if nothing was ever saved, and that is not an error.
            Directory.Delete(SaveFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
