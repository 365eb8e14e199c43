/*
 * Checks how foods get onto the single counter place, off it again, and when that place counts as
 * free. Most tests put a food into a slot, drag it with the fixture's finger and then compare
 * three records that must agree: the place's currentFood, the food's onCounterTop, and the
 * manager's counterTopFood and mergeableFood lists. A food is meant to be in one of those lists at
 * a time, except that a reserved food lying on the counter is missing from counterTopFood. The
 * constructor prepares one board of three slots for every test.
 */
using Game.Common;
using Game.Merging;
using Game.Tests.Support;
using Game.Transporting;

namespace Game.Tests.Transporting;

public sealed class CounterTopTests : IDisposable
{
    private readonly MergeFixture _f = new();
    private readonly Food _a;
    private readonly Food _closed;
    private readonly List<Slot> _slots;

    public CounterTopTests()
    {
        _a = _f.Prototype("A");
        _closed = _f.Prototype("Closed", canBeOrdered: false);
        var board = _f.AddBoard(0, 3);
        // AddBoard creates the slots as child objects but does not fill board.slots itself, so the
        // list is read only after a step.
        _f.Step();
        _slots = board.slots;
    }

    public void Dispose() => _f.Dispose();

    private GameManager Manager => _f.Manager;

    /// <summary>
    /// Gets a food there by a real drag from slot 0, which leaves that slot empty. The assert stops
    /// a test whose starting state was not reached.
    /// </summary>
    private Food OnCounter()
    {
        var food = _f.Place(_a, _slots[0]);
        _f.Drag(food, MergeFixture.CounterPosition);
        Assert.Same(food, _f.Counter.currentFood);
        return food;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_food_dropped_on_a_free_counter_place_becomes_a_counter_food_only_if_it_can_be_ordered(bool orderable)
    {
        var food = _f.Place(orderable ? _a : _closed, _slots[0]);

        _f.Drag(food, MergeFixture.CounterPosition);

        if (orderable)
        {
            Assert.Same(food, _f.Counter.currentFood);
            Assert.Same(_f.Counter, food.onCounterTop);
            Assert.Equal([food], Manager.counterTopFood);
            // The food must change lists, not merely join the second one, or it could be merged
            // while it is for sale.
            Assert.DoesNotContain(food, Manager.mergeableFood);
            Assert.Equal(MergeFixture.CounterPosition, food.Transform.Position);
            Assert.False(_slots[0].HasFood);
        }
        else
        {
            Assert.Null(_f.Counter.currentFood);
            Assert.Empty(Manager.counterTopFood);
            // A refused food snaps back to the slot it came from, here (-2, 0.25, -1.5), and that
            // slot still owns it.
            Assert.Equal(_slots[0].Transform.Position, food.Transform.Position);
            Assert.Equal([food], _slots[0].Foods);
        }
    }

    [Fact]
    public void An_occupied_counter_place_takes_no_second_food()
    {
        var first = OnCounter();
        var second = _f.Place(_a, _slots[1]);

        _f.Drag(second, MergeFixture.CounterPosition);

        Assert.Same(first, _f.Counter.currentFood);
        Assert.Equal([first], Manager.counterTopFood);
        // The refused food must not keep a link to the place, or two foods would claim it.
        Assert.Null(second.onCounterTop);
        Assert.Equal(_slots[1].Transform.Position, second.Transform.Position);
    }

    [Fact]
    public void Lifting_a_food_off_the_counter_takes_it_back_into_play_at_once()
    {
        var food = OnCounter();

        _f.Press(0, food.Transform.Position);
        _f.Step();

        Assert.Null(_f.Counter.currentFood);
        Assert.Null(food.onCounterTop);
        Assert.Empty(Manager.counterTopFood);
        // Single also catches a food entered twice, which Contains would let through.
        Assert.Single(Manager.mergeableFood, f => f == food);

        // Released over nothing it goes back to where its slot is, though that slot let it go.
        _f.Move(0, MergeFixture.Nowhere);
        _f.Step(2);
        _f.Release(0);
        _f.Step();
        Assert.Equal(_slots[0].Transform.Position, food.Transform.Position);
    }

    [Fact]
    public void A_food_that_touched_the_counter_on_its_way_to_a_slot_stays_in_the_slot_and_off_the_counter()
    {
        var food = _f.Place(_a, _slots[0]);

        // The food is over the counter for two steps and over slot 2 when released. The slot that
        // accepts it wins, and the link made on the way has to be undone.
        _f.Drag(food, _slots[2].Transform.Position, via: MergeFixture.CounterPosition);

        Assert.Equal([food], _slots[2].Foods);
        Assert.Equal(_slots[2].Transform.Position, food.Transform.Position);
        Assert.Null(food.onCounterTop);
        Assert.Null(_f.Counter.currentFood);
        Assert.Empty(Manager.counterTopFood);
        Assert.Single(Manager.mergeableFood, f => f == food);
    }

    [Fact]
    public void A_food_that_touched_the_counter_and_was_let_go_elsewhere_goes_onto_the_counter()
    {
        var food = _f.Place(_a, _slots[0]);

        // Nowhere has no slot to accept the food, so the counter place touched earlier decides
        // where it lands, four units to the side and three up from the finger.
        _f.Drag(food, MergeFixture.Nowhere, via: MergeFixture.CounterPosition);

        Assert.Same(food, _f.Counter.currentFood);
        Assert.Equal(MergeFixture.CounterPosition, food.Transform.Position);
        Assert.Equal([food], Manager.counterTopFood);
        Assert.Empty(_slots[0].Foods);
    }

    [Fact]
    public void A_food_that_touched_the_counter_and_was_rejected_by_a_slot_goes_onto_the_counter()
    {
        var food = _f.Place(_a, _slots[0]);
        var other = _f.Place(_a, _slots[1]);

        // Neither prototype has a recipe, so two A foods cannot merge and the occupied slot
        // refuses the drop. The counter place touched on the way then takes precedence over going
        // home to slot 0.
        _f.Drag(food, _slots[1].Transform.Position, via: MergeFixture.CounterPosition);

        Assert.Same(food, _f.Counter.currentFood);
        Assert.Equal(MergeFixture.CounterPosition, food.Transform.Position);
        Assert.Empty(_slots[0].Foods);
        Assert.Equal([other], _slots[1].Foods);
    }

    [Fact]
    public void A_reserved_food_the_player_lifted_off_the_counter_can_still_be_taken_by_its_waiter()
    {
        var food = OnCounter();
        var waiterObject = _f.Scene.CreateObject("Waiter");
        // Switched off before the WaiterAI is added, so the waiter never acts by itself and only
        // the reservation is tested.
        waiterObject.SetActive(false);
        food.AssignWaiter(waiterObject.AddComponent<WaiterAI>());
        // Reserving takes the food out of the registry while it still lies on its place.
        Assert.Empty(Manager.counterTopFood);
        _f.Press(0, food.Transform.Position);
        _f.Step();
        _f.Release(0);
        _f.Step();

        // The waiter's take unregisters a food that no longer has a counter place.
        food.Unregister();

        Assert.True(food.HasWaiter);
        Assert.Null(food.onCounterTop);
        Assert.Null(_f.Counter.currentFood);
        Assert.Empty(Manager.counterTopFood);
        Assert.Single(Manager.mergeableFood, f => f == food);
    }

    [Fact]
    public void A_counter_food_that_is_destroyed_frees_its_place_and_leaves_the_registry()
    {
        var food = OnCounter();

        // Nobody lifts the food here, so the place and the registry have to be cleared by the
        // destruction itself.
        _f.Scene.Destroy(food.SceneObject);
        _f.Step();

        Assert.Null(_f.Counter.currentFood);
        Assert.Empty(Manager.counterTopFood);
    }

    [Fact]
    public void A_counter_food_without_a_link_is_linked_again_while_it_lies_there()
    {
        var food = _f.Loose(_a, MergeFixture.CounterPosition);
        // Sets only one side of the link: the place knows the food, but the food has no
        // onCounterTop and is in no counter list. The steps below must restore the rest.
        _f.Counter.currentFood = food;

        _f.Step(2);

        Assert.Same(_f.Counter, food.onCounterTop);
        Assert.Equal([food], Manager.counterTopFood);
        Assert.DoesNotContain(food, Manager.mergeableFood);
    }

    // The waiters' put-back and the autoplayer both ask a place this before laying a food there.
    [Theory]
    [InlineData("empty", true)]
    [InlineData("food lying there", false)]
    [InlineData("dragged food passed over it", false)]
    [InlineData("reserved food lying there", false)]
    [InlineData("food lifted off again", true)]
    [InlineData("food destroyed there", true)]
    [InlineData("place switched off", false)]
    public void A_counter_place_is_free_only_with_nothing_lying_or_linked_there(string state, bool free)
    {
        var food = _f.Place(_a, _slots[0]);
        switch (state)
        {
            case "food lying there":
                _f.Drag(food, MergeFixture.CounterPosition);
                break;
            // The finger never lets go in this case. The food hovers elsewhere but is still linked
            // to the place, where it would land on release, so the place must not be given away.
            case "dragged food passed over it":
                _f.Press(0, food.Transform.Position);
                _f.Step();
                _f.Move(0, MergeFixture.CounterPosition);
                _f.Step(2);
                _f.Move(0, MergeFixture.Nowhere);
                _f.Step(2);
                Assert.Same(_f.Counter, food.onCounterTop);
                break;
            // counterTopFood is empty here although the food still lies on the place, so an empty
            // registry does not mean a free place.
            case "reserved food lying there":
                _f.Drag(food, MergeFixture.CounterPosition);
                var waiterObject = _f.Scene.CreateObject("Waiter");
                waiterObject.SetActive(false);
                food.AssignWaiter(waiterObject.AddComponent<WaiterAI>());
                Assert.Empty(Manager.counterTopFood);
                break;
            case "food lifted off again":
                _f.Drag(food, MergeFixture.CounterPosition);
                // The second drag ends in slot 1, which accepts the food, so nothing ties it to
                // the counter any more.
                _f.Drag(food, _slots[1].Transform.Position);
                break;
            case "food destroyed there":
                _f.Drag(food, MergeFixture.CounterPosition);
                _f.Scene.Destroy(food.SceneObject);
                _f.Step();
                break;
            // Nothing lies here, as the food stays in slot 0; the disabled component alone makes
            // the place unavailable.
            case "place switched off":
                _f.Counter.Enabled = false;
                break;
        }

        Assert.Equal(free, _f.Counter.IsFree);
    }
}
