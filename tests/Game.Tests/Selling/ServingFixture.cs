/*
 * Builds a scene with just enough in it to serve customers, and steps it by hand at a fixed frame
 * length. The constructor creates the foods first, then the managers that refer to them, then the
 * board and the customer prototype. Tests adjust these shared objects, add lines, waiters, counter
 * places or destroyers, and advance time with the step helpers; nothing moves in between.
 * Disposing unloads the scenes and deletes the save folder, so each test should own one fixture
 * and dispose of it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Saving;
using Engine.UI;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Merging;
using Game.Selling;
using Game.Transporting;
using Game.Upgrades;

namespace Game.Tests.Selling;

/// <summary>
/// A small restaurant for serving tests: a game manager with a food database and one board, an economy,
/// a customer prototype, and helpers to add lines, waiters and counter places and to step frames.
/// </summary>
public sealed class ServingFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly string _saveFolder;

    /// <summary>
    /// Scenes left loaded by an earlier test are unloaded first, and the save folder gets a fresh
    /// name, so neither scenes nor saved values carry over. The seed is fixed by default.
    /// </summary>
    public ServingFixture(int seed = 7)
    {
        SceneManager.UnloadAll();
        _saveFolder = Path.Combine(Path.GetTempPath(), "brindlecove-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_saveFolder);
        Scene = new Scene("serving", seed, store: new KeyValueStore(_saveFolder)) { RethrowFaults = true };

        HappyFace = new Material { id = "happy" };
        SadFace = new Material { id = "sad" };
        AngryFace = new Material { id = "angry" };

        Burger = AddFoodPrototype("burger", price: 1);
        Soup = AddFoodPrototype("soup", price: 5);
        Cake = AddFoodPrototype("cake", price: 12);

        Scene.CreateObject("SaveManager").AddComponent<SaveManager>();
        Economy = Scene.CreateObject("Economy").AddComponent<Economy>();
        Manager = Scene.CreateObject("GameManager").AddComponent<GameManager>();
        // Starts as an empty list, which AddLine extends; lines are known to the manager only
        // through it.
        Manager.queues = new List<ClientsQueue>();
        Manager.foodDatabase.AddRange(new[] { Burger, Soup, Cake });
        Manager.productionUpgrade.data = Table(1000f);
        SetIncome(1f);
        var boardObject = Scene.CreateObject("Board");
        // Switched off before the board component is added. The tests need the board for its list
        // of foods that can be ordered, not as an active object.
        boardObject.SetActive(false);
        Board = boardObject.AddComponent<MergeBoard>();
        Board.canBeSpawnedOnThisBoard.Add(Burger);
        AssignBoard();

        ClientPrototype = BuildClientPrototype();
        Manager.clients.Add(ClientPrototype);
    }

    public Scene Scene { get; }

    public GameManager Manager { get; }

    public Economy Economy { get; }

    public MergeBoard Board { get; }

    public Food Burger { get; }

    public Food Soup { get; }

    public Food Cake { get; }

    public ClientAI ClientPrototype { get; }

    public Material HappyFace { get; }

    public Material SadFace { get; }

    public Material AngryFace { get; }

    public float Cash => Economy.cash.GetValue();

    public float Seconds => (float)Scene.Time.TimeSinceStart;

    /// <summary>
    /// Throws for a name that is not one of the three foods, so a typo in a test row fails at once.
    /// </summary>
    public Food Prototype(string identifier) => new[] { Burger, Soup, Cake }.First(f => f.identifier == identifier);

    /// <summary>From now on new customers order <paramref name="food"/>.</summary>
    public void OrdersOnly(Food food)
    {
        Board.canBeSpawnedOnThisBoard.Clear();
        Board.canBeSpawnedOnThisBoard.Add(food);
    }

    /// <summary>Makes the board the one in use from level 0; the manager switches to it on its next frame.</summary>
    public void AssignBoard() => Manager.boardAssignments.Add(new MergeBoardAssignment(0, Board));

    /// <summary>
    /// Replaces the whole table, so the latest call counts. The constructor sets 1, which makes a
    /// customer pay exactly the price of its order.
    /// </summary>
    public void SetIncome(float value) => Manager.incomeUpgrade.data = Table(value);

    /// <summary>
    /// A table with a single entry at level 0, which is enough as long as tests do not raise the
    /// level.
    /// </summary>
    private static UpgradeData Table(float value)
    {
        var data = new UpgradeData();
        data.entries.Add(new UpgradeDataEntry(0, value));
        return data;
    }

    /// <summary>
    /// Adds a line and registers it with the manager. The settings are filled in before any frame
    /// runs, so the line's first frame already sees them.
    /// </summary>
    public ClientsQueue AddLine(Vector3 position, int targetClients = 1, float minDelay = 1, float maxDelay = 3, bool active = true)
    {
        var lineObject = Scene.CreateObject($"Line{Manager.queues.Count}");
        lineObject.Transform.Position = position;
        var spawn = Scene.CreateObject("Spawn");
        // Eight units behind the line along world Z; with the head one unit behind, the first walk
        // is 7 units. The spawn point is not a child of the line, so turning the line later leaves
        // it in place.
        spawn.Transform.Position = position + new Vector3(0, 0, -8);
        var line = lineObject.AddComponent<ClientsQueue>();
        line.clientSpawnPoint = spawn.Transform;
        line.targetClients = targetClients;
        line.minSpawnDelay = minDelay;
        line.maxSpawnDelay = maxDelay;
        Manager.queues.Add(line);
        if (!active)
        {
            lineObject.SetActive(false);
        }

        return line;
    }

    /// <summary>
    /// The waiter starts on its waiting place, which is a separate object and so does not travel
    /// with it. The hands are a child of the waiter, so carried food follows. Tests that call
    /// Assign or Serve themselves disable the waiter afterwards.
    /// </summary>
    public WaiterAI AddWaiter(Vector3 waitPosition)
    {
        var wait = Scene.CreateObject($"WaitPlace{Scene.FindAll<WaiterAI>(includeInactive: true).Count}");
        wait.Transform.Position = waitPosition;
        var waiterObject = Scene.CreateObject("Waiter");
        waiterObject.Transform.Position = waitPosition;
        var waiter = waiterObject.AddComponent<WaiterAI>();
        waiter.cAnimator = waiterObject.AddComponent<Animator>();
        var hands = Scene.CreateObject("Hands", waiterObject.Transform);
        hands.Transform.LocalPosition = new Vector3(0, 1, 0.4f);
        waiter.foodPlace = hands.Transform;
        waiter.waitPlace = wait.Transform;
        return waiter;
    }

    /// <summary>
    /// The collider is set up as a trigger before the component that depends on it is added.
    /// </summary>
    public CountertopTrigger AddCounterPlace(Vector3 position)
    {
        var placeObject = Scene.CreateObject($"Counter{Scene.FindAll<CountertopTrigger>().Count}");
        placeObject.Transform.Position = position;
        var box = placeObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.5f, 0.5f, 0.5f);
        return placeObject.AddComponent<CountertopTrigger>();
    }

    /// <summary>Puts a new copy of <paramref name="prototype"/> on <paramref name="place"/>, as the player's drop does.</summary>
    public Food PutOnCounter(Food prototype, CountertopTrigger place)
    {
        Scene.Begin();
        var food = Scene.Instantiate(prototype, place.Transform.Position, Quaternion.Identity);
        // Register names the place and LayOnCounter takes none, so the place has to be known
        // first.
        food.Register(place);
        food.LayOnCounter();
        return food;
    }

    /// <summary>
    /// The size is the full extent of the volume, centred on the position. Tests choose it small
    /// enough to catch only customers at the spot they mean.
    /// </summary>
    public ClientDestroyer AddDestroyer(Vector3 position, Vector3 size)
    {
        var destroyerObject = Scene.CreateObject("ClientDestroyer");
        destroyerObject.Transform.Position = position;
        var box = destroyerObject.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return destroyerObject.AddComponent<ClientDestroyer>();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Step(Frame);
        }
    }

    /// <summary>
    /// Rounds up to whole frames: 0.25 s is 15 frames and 0.51 s is 31. At least the requested time
    /// passes, and zero or a negative time steps nothing.
    /// </summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Steps until <paramref name="condition"/> holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 30)
    {
        // The condition is checked before each frame, so one that already holds costs no time, and
        // once more after the last frame. A limit of 0.3 s allows about 18 frames.
        var frames = (int)MathF.Ceiling(maxSeconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Scene.Step(Frame);
        }

        return condition();
    }

    /// <summary>
    /// Index 0 is the face because the customer prototype lists its face material first and its
    /// clothes second.
    /// </summary>
    public static Material? Face(ClientAI client) => client.clientMeshRenderer!.materials[0];

    public void Dispose()
    {
        // The scene's store works in the save folder, so the scenes are unloaded before the folder
        // is deleted.
        SceneManager.UnloadAll();
        try
        {
            Directory.Delete(_saveFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder does no harm.
        }
    }

    /// <summary>
    /// Gravity is off so that food placed in mid-air, as the tests do at height 1, stays where it
    /// is put. Each food gets its own sprite, which lets tests tell from a customer's icon what it
    /// ordered.
    /// </summary>
    private Food AddFoodPrototype(string identifier, float price)
    {
        var root = Scene.CreatePrototype(identifier);
        root.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.3f, 0.3f);
        root.AddComponent<Rigidbody>().useGravity = false;
        var food = root.AddComponent<Food>();
        food.identifier = identifier;
        food.price = price;
        food.foodSprite = new Sprite { id = identifier + "-icon" };
        return food;
    }

    /// <summary>
    /// Builds the customer that lines copy. Its parts are children of the root, so food place and
    /// icon move along with the customer.
    /// </summary>
    private ClientAI BuildClientPrototype()
    {
        var root = Scene.CreatePrototype("Customer");
        root.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1.8f, 0.5f);
        var client = root.AddComponent<ClientAI>();
        client.cAnimator = root.AddComponent<Animator>();
        var body = Scene.CreateObject("Body", root.Transform);
        var renderer = body.AddComponent<MeshRenderer>();
        // The order matters: the face is read from the first slot, and the clothes are there to
        // show that changing the face leaves other slots alone.
        renderer.materials = new List<Material> { HappyFace, new() { id = "clothes" } };
        client.clientMeshRenderer = renderer;
        client.happyFaceMaterial = HappyFace;
        client.sadFaceMaterial = SadFace;
        client.angryFaceMaterial = AngryFace;
        var hands = Scene.CreateObject("FoodPlace", root.Transform);
        hands.Transform.LocalPosition = new Vector3(0, 1, 0.4f);
        client.foodPlace = hands.Transform;
        var icon = Scene.CreateObject("Icon", root.Transform);
        icon.Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        // Hidden at first, so an icon seen on a customer was switched on by the customer itself.
        icon.SetActive(false);
        client.foodIconObject = icon;
        client.foodIconRenderer = icon.AddComponent<Image>();
        return client;
    }
}
