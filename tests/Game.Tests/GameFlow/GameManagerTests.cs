/*
 * Checks GameManager's food lists, registries, customer lines and saving in a small MergeFixture
 * scene. A test first fills the manager's lists with prototypes, lines or customers, then starts
 * the scene with Begin or Step, and only then asks the static accessors and looks at the lists of
 * the fixture's manager. The saving tests look at the file in the fixture's own folder instead of
 * the values in memory.
 */
using Engine.Input;
using Engine.Saving;
using Game.Common;
using Game.Common.Data.Saving;
using Game.Selling;
using Game.Tests.Support;

namespace Game.Tests.GameFlow;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the food database starts
    /// afresh and the indexes expected below hold.
    /// </summary>
    private readonly MergeFixture _f = new();

    public void Dispose() => _f.Dispose();

    private string SavePath => Path.Combine(_f.SaveFolder, SaveManager.SaveFileName);

    [Fact]
    public void CreationInitialisesThePublishingSdkOnceAndListsTheOrderableFoodsInDatabaseOrder()
    {
        var soup = _f.Prototype("soup");
        _f.Prototype("salt", canBeOrdered: false);
        var cake = _f.Prototype("cake");

        // Several steps, so an initialisation repeated on a later frame would show up as a second
        // log entry.
        _f.Step(3);

        Assert.True(_f.Manager.Publishing.IsInitialized);
        Assert.Single(_f.Scene.Log.Entries, e => e.Message == PublishingSdk.InitialisedMessage);
        Assert.Equal([soup, cake], _f.Manager.orderableFoodDatabase);
    }

    /// <summary>
    /// The database below is soup, twin, twin and an empty identifier at 0 to 3: "twin" gives 1,
    /// the earlier of the two, the empty one is found like any other at 3, and "Soup" gives -1
    /// because case counts.
    /// </summary>
    [Theory]
    [InlineData("soup", 0)]
    [InlineData("twin", 1)]
    [InlineData("", 3)]
    [InlineData("Soup", -1)]
    [InlineData("none", -1)]
    public void FoodsAreFoundByExactIdentifierAndTheFirstOfASharedOneWins(string id, int expected)
    {
        _f.Prototype("soup");
        _f.Prototype("twin");
        _f.Prototype("twin");
        _f.Prototype("");
        _f.Scene.Begin();

        Assert.Equal(expected, GameManager.GetFoodId(id));
        // An unknown identifier gives -1 as an index and null as a food.
        Assert.Same(expected < 0 ? null : _f.Manager.foodDatabase[expected], GameManager.GetFood(id));
    }

    [Fact]
    public void RegistriesHoldAFoodOnceAndIgnoreFoodsTheyDoNotHold()
    {
        var proto = _f.Prototype("soup");
        _f.Step();
        var food = _f.Loose(proto, MergeFixture.Nowhere);
        var other = _f.Loose(proto, MergeFixture.Nowhere);

        GameManager.RegisterCounterFood(food);
        GameManager.RegisterCounterFood(food);
        GameManager.RegisterMergeableFood(food);
        // The other food was never put on the counter, so removing it must leave the first one
        // listed.
        GameManager.UnregisterCounterFood(other);
        Assert.Equal([food], _f.Manager.counterTopFood);
        // The other food is here without a call from the test: a loose food is listed as mergeable
        // when it is made, and registering the first again added no second entry.
        Assert.Equal([food, other], _f.Manager.mergeableFood);

        GameManager.UnregisterMergeableFood(other);
        GameManager.UnregisterMergeableFood(other);
        Assert.Equal([food], _f.Manager.mergeableFood);
    }

    [Fact]
    public void DestroyedFoodsLeaveTheMergeableRegistryAtOnceSoItStaysBoundedAndAReusedObjectIsListedAsANewFood()
    {
        var proto = _f.Prototype("soup");
        _f.Step();
        var gone = _f.Loose(proto, MergeFixture.Nowhere);
        var kept = _f.Loose(proto, MergeFixture.Nowhere);
        _f.Scene.Destroy(gone.SceneObject);
        _f.Step();
        Assert.DoesNotContain(gone, _f.Manager.mergeableFood);

        // The manager's foods are made from reused objects: once rested, the destroyed one comes back as a
        // new food, listed after the others as a new copy would be, not where its last life was.
        _f.Step(Engine.Core.CopyPool.RestFrames);
        var again = _f.Loose(proto, MergeFixture.Nowhere);
        var fresh = _f.Loose(proto, MergeFixture.Nowhere);

        Assert.Same(gone, again);
        // The reused object was made before the kept one in its first life, yet must now come
        // after it.
        Assert.Equal([kept, again, fresh], _f.Manager.mergeableFood);
    }

    [Fact]
    public void UnlockingALineOpensTheFirstClosedOneAndStopsAtADisabledOne()
    {
        var lines = new List<ClientsQueue>();
        for (var i = 0; i < 4; i++)
        {
            var line = _f.Scene.CreateObject($"Line{i}").AddComponent<ClientsQueue>();
            _f.Manager.queues.Add(line);
            lines.Add(line);
        }

        lines[1].Enabled = false;
        lines[2].SceneObject.SetActive(false);
        lines[3].SceneObject.SetActive(false);
        _f.Scene.Begin();

        GameManager.UnlockQueue();
        Assert.False(lines[2].SceneObject.ActiveSelf);

        lines[1].Enabled = true;
        GameManager.UnlockQueue();
        Assert.True(lines[2].SceneObject.ActiveSelf);
        Assert.False(lines[3].SceneObject.ActiveSelf);
    }

    [Fact]
    public void ACustomerPrototypeIsDrawnFromTheList()
    {
        var prototype = _f.Scene.CreatePrototype("Customer").AddComponent<ClientAI>();
        _f.Manager.clients.Add(prototype);
        _f.Scene.Begin();

        // With a single entry in the list the draw can have only one result, however it is made.
        Assert.Same(prototype, _f.Manager.GetClientPrefab());
    }

    [Fact]
    public void TheSKeyWritesTheSaveFile()
    {
        _f.Step(3);
        // Shows that the first frames write no save, so the file found later must come from the
        // key.
        Assert.False(File.Exists(SavePath));

        _f.Scene.Input.PressKey(Key.S);
        _f.Step();

        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void EveryChangeOfCashWritesTheSaveFile()
    {
        var economy = _f.Scene.CreateObject("Economy").AddComponent<Economy>();
        _f.Step();
        // Removes whatever the start may have written, so the file read below can only come from
        // the payment.
        File.Delete(SavePath);

        economy.AddCash(12);

        // A separate store reads the file from disk, where the scene's own store could answer from
        // memory. No step runs in between, so the write must be done by the time AddCash returns.
        var store = new KeyValueStore(_f.SaveFolder);
        Assert.Equal(LoadOutcome.Loaded, store.Load(SaveManager.SaveFileName));
        Assert.Equal(12f, store.GetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, -1));
    }
}
