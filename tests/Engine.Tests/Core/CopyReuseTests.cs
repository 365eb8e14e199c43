/*
 * Checks that destroyed copies of a marked prototype are handed out again by Instantiate, as the
 * same objects but with the state of a new copy. The constructor builds a crate with a lid and a
 * plain apple, marks both with ReuseCopies and begins the scene. The tests then go through the
 * same cycle: instantiate, alter, destroy, let frames pass, instantiate again. CopyPool.RestFrames
 * sets how long a destroyed copy must wait, so the number of frames run between those calls
 * decides whether the old object or a new one comes back.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Core;

/// <summary>
/// xUnit makes a new instance for each test, so each starts with its own scene, empty pools and an
/// empty journal.
/// </summary>
public sealed class CopyReuseTests : SceneTest
{
    private readonly Journal _journal = new();
    private readonly LifeProbe _crate;
    private readonly SceneObject _apple;
    private readonly SceneObject _shelf;

    public CopyReuseTests()
    {
        var root = Scene.CreatePrototype("crate");
        _crate = root.AddComponent<LifeProbe>();
        _crate.value = 3;
        _crate.label = "crate";
        _crate.tags = ["a", "b"];
        _crate.slots = [1, 2];
        // friends and self point at the prototype itself; in a copy they must point at that copy.
        // The journal lies outside the tree, so the copies share it.
        _crate.friends = [_crate];
        _crate.self = _crate;
        _crate.journal = _journal;
        var lid = Scene.CreateObject("lid", root.Transform);
        lid.Transform.LocalPosition = new Vector3(0, 1, 0);
        lid.AddComponent<BoxCollider>();

        _apple = Scene.CreatePrototype("apple");
        _apple.AddComponent<BoxCollider>();
        _shelf = Scene.CreateObject("shelf");
        Scene.ReuseCopies(root);
        Scene.ReuseCopies(_apple);
        Scene.Begin();
    }

    /// <summary>
    /// A copy can be reused once RestFrames steps have followed its Destroy; this runs one more
    /// than that.
    /// </summary>
    private void Rest() => Run(CopyPool.RestFrames + 1);

    [Fact]
    public void MakingAPrototypesCopiesReusableLeavesThePrototypeAsItWas()
    {
        // Reusing copies compiles the copy and reset code by running it on the prototype itself.
        var root = Scene.CreatePrototype("jar");
        var probe = root.AddComponent<LifeProbe>();
        probe.value = 7;
        probe.label = "jar";
        probe.tags = ["x"];
        // Kept to check that the prototype still holds this very list, not merely an equal one.
        var tags = probe.tags;
        probe.slots = [4, 5];
        probe.friends = [probe];
        probe.self = probe;
        probe.journal = _journal;
        // A copy does not get visits and cache from its prototype, but the prototype's own values
        // must survive the marking as well.
        probe.visits = 11;
        probe.cache = [9];
        var lid = Scene.CreateObject("lid", root.Transform).AddComponent<LifeProbe>();
        lid.value = 2;

        Assert.True(Scene.ReuseCopies(root));

        Assert.Equal((7, "jar", 11), (probe.value, probe.label, probe.visits));
        Assert.Same(tags, probe.tags);
        Assert.Equal(["x"], probe.tags);
        Assert.Equal([4, 5], probe.slots);
        Assert.Same(probe, Assert.Single(probe.friends));
        Assert.Same(probe, probe.self);
        Assert.Same(_journal, probe.journal);
        Assert.Equal([9], probe.cache!);
        Assert.Equal(2, lid.value);
        Assert.Same(lid, root.Transform.Children[0].SceneObject.GetComponent<LifeProbe>());
    }

    /// <summary>
    /// The first life changes each kind of state a copy can hold: fields, lists, listeners, name,
    /// layer, active and enabled flags, scale, children and a running tween. The second life must
    /// show none of it.
    /// </summary>
    [Fact]
    public void AReusedCopyIsTheSameObjectStartingAsANewCopyWithNothingOfItsLastLife()
    {
        var copy = Scene.Instantiate(_crate, new Vector3(1, 0, 0), Quaternion.Identity, _shelf.Transform);
        // The list object itself is kept across lives and refilled, which is checked by reference
        // after the reuse.
        var tags = copy.tags;
        var lid = copy.Transform.Children[0].SceneObject;
        Run(2);
        var other = Scene.Instantiate(_crate, new Vector3(9, 0, 0), Quaternion.Identity);
        copy.value = 9;
        copy.label = "broken";
        copy.tags.Add("c");
        copy.slots[0] = 7;
        copy.friends.Add(other);
        // If this listener outlived the reuse, the later Ping would write its line to the journal.
        copy.listeners += () => _journal.Add("stale listener");
        copy.visits = 99;
        copy.cache = [1];
        copy.Ping();
        copy.SceneObject.Name = "renamed";
        copy.SceneObject.Layer = 3;
        lid.SetActive(false);
        lid.GetComponent<BoxCollider>()!.Enabled = false;
        copy.Transform.LocalScale = new Vector3(2, 2, 2);
        // A copy of another prototype, destroyed along with its parent. It must go back to its own
        // pool and be detached, or the crate would return with an extra child.
        var apple = Scene.Instantiate(_apple, Vector3.Zero, Quaternion.Identity, copy.Transform);
        // The tween would run for 10 seconds, far beyond the destruction. The position check after
        // 30 frames fails if it still moves the reused copy.
        Scene.Tweens.Move(copy.Transform, new Vector3(50, 0, 0), 10f);
        Scene.Destroy(copy.SceneObject);
        Rest();
        Assert.Equal(1, Scene.ReusableCopies(_crate.SceneObject));
        Assert.Equal(1, Scene.ReusableCopies(_apple));

        // Made just before the reuse, so that scene order can show the returning copy counts as
        // newer than this object.
        var later = Scene.CreateObject("later");
        // Only lines from the second life may remain for the comparison below.
        _journal.Lines.Clear();
        var again = Scene.Instantiate(_crate, new Vector3(0, 0, 5), Quaternion.Identity);

        Assert.Same(copy, again);
        Assert.Equal(1, again.SceneObject.Life);
        Assert.Equal(1, lid.Life);
        Assert.Same(tags, again.tags);
        Assert.Equal(["crate:Awake:3:2"], _journal.Lines);
        Assert.Equal((3, "crate", 1, 0, 0), (again.value, again.label, again.awakes, again.starts, again.updates));
        Assert.Equal(["a", "b"], again.tags);
        Assert.Equal([1, 2], again.slots);
        Assert.Equal([again], again.friends);
        Assert.Same(again, again.self);
        Assert.Null(again.listeners);
        // Neither the 99 nor the array set in the last life is left.
        Assert.Equal((5, null), (again.visits, again.cache));
        Assert.Empty(again.Seen);
        // Seen was empty just before, so exactly one entry shows that a ping is recorded once and
        // the last life's ping is gone.
        again.Ping();
        Assert.Equal(["ping:3"], again.Seen);
        Assert.Equal(("crate", 0, false), (again.SceneObject.Name, again.SceneObject.Layer, again.SceneObject.IsDestroyed));
        Assert.Null(again.Transform.Parent);
        Assert.Same(lid, Assert.Single(again.Transform.Children).SceneObject);
        Assert.True(lid.ActiveSelf && lid.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        // Copy at (0, 0, 5) plus the lid's local (0, 1, 0). With the last life's scale of 2 the
        // height would be 2.
        Assert.Equal(new Vector3(0, 1, 5), lid.Transform.Position);
        Assert.Null(apple.Transform.Parent);
        Assert.Equal(0, Scene.ReusableCopies(_crate.SceneObject));

        Run(30);
        Assert.Equal(new Vector3(0, 0, 5), again.Transform.Position);
        Assert.Equal((1, 30), (again.starts, again.updates));
        Assert.DoesNotContain("stale listener", _journal.Lines);
        // Scene order: the reused copy is the newest object, after one made just before it.
        Assert.Equal([other, again], Scene.FindAll<LifeProbe>());
        Assert.True(Scene.Objects.ToList().IndexOf(later) < Scene.Objects.ToList().IndexOf(again.SceneObject));
        // The lid's collider was disabled before the destruction; the ray along Z must meet it at
        // its new place, so physics has it back too.
        Assert.Same(lid.GetComponent<BoxCollider>(), Scene.Physics.Raycast(new Engine.Rendering.Ray(new Vector3(0, 1, 0), Vector3.UnitZ), 10, Layers.AllLayers, out var hit) ? hit.Collider : null);
    }

    /// <summary>
    /// The first apple is destroyed while inside the volume. Its second life must be reported as a
    /// new arrival, although it is the same object.
    /// </summary>
    [Fact]
    public void AReusedSolidEntersATriggerAfreshAndItsLastLifeNeverExits()
    {
        var volume = Scene.CreateObject("volume");
        volume.AddComponent<BoxCollider>().isTrigger = true;
        volume.Transform.LocalScale = new Vector3(4, 4, 4);
        var probe = volume.AddComponent<TriggerProbe>();
        var first = Scene.Instantiate(_apple, Vector3.Zero, Quaternion.Identity);
        Run(2);
        Scene.Destroy(first);
        Rest();
        // Leaves only events from after the rest, so a late exit of the first life would show up
        // in the final list.
        probe.events.Clear();

        var again = Scene.Instantiate(_apple, new Vector3(0.5f, 0, 0), Quaternion.Identity);
        Run(2);
        again.Transform.Position = new Vector3(20, 0, 0);
        Run(1);

        Assert.Same(first, again);
        Assert.Equal(["Enter:apple", "Stay:apple", "Exit:apple"], probe.events);
    }

    /// <summary>
    /// With R for RestFrames, first has waited R - 1 steps at tooSoon, which is therefore a new
    /// object, and R steps at rested. One step later second has waited R as well and comes back
    /// next.
    /// </summary>
    [Fact]
    public void ADestroyedCopyRestsBeforeItIsReusedAndCopiesComeBackOldestFirst()
    {
        var first = Scene.Instantiate(_apple, Vector3.Zero, Quaternion.Identity);
        Scene.Destroy(first);
        Run(1);
        var second = Scene.Instantiate(_apple, Vector3.Zero, Quaternion.Identity);
        Scene.Destroy(second);
        Run(CopyPool.RestFrames - 2);

        var tooSoon = Scene.Instantiate(_apple, Vector3.Zero, Quaternion.Identity);
        Run(1);
        var rested = Scene.Instantiate(_apple, Vector3.Zero, Quaternion.Identity);
        Run(1);
        var next = Scene.Instantiate(_apple, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(first, second);
        Assert.NotSame(first, tooSoon);
        Assert.NotSame(second, tooSoon);
        Assert.Same(first, rested);
        Assert.Same(second, next);
    }

    [Fact]
    public void CopiesComingAndGoingFrameAfterFrameAllocateNothingOnceTheirPoolIsFull()
    {
        var basket = Scene.CreatePrototype("basket");
        var probe = basket.AddComponent<LifeProbe>();
        probe.tags = ["wicker"];
        probe.slots = [1, 2, 3];
        probe.friends = [probe];
        basket.AddComponent<Rigidbody>().useGravity = false;
        basket.AddComponent<BoxCollider>();
        basket.AddComponent<Engine.Rendering.MeshRenderer>().materials = [new Engine.Rendering.Material()];
        Scene.CreateObject("handle", basket.Transform).AddComponent<BoxCollider>().isTrigger = true;
        Assert.True(Scene.ReuseCopies(basket));
        // Room for 16 while at most 9 are ever queued, so the queue itself never grows during the
        // measured rounds.
        var alive = new Queue<LifeProbe>(16);
        void Frame(int i)
        {
            var copy = Scene.Instantiate(probe, new Vector3(i % 5, 0, 0), Quaternion.Identity);
            // Leaves something to undo in each life: an incomplete reset would show a second
            // "used" in the final check.
            copy.tags.Add("used");
            alive.Enqueue(copy);
            // The ninth copy pushes out the oldest, so from then on each frame makes one copy and
            // destroys one.
            if (alive.Count > 8)
            {
                Scene.Destroy(alive.Dequeue().SceneObject);
            }

            Scene.Step(1 / 60f);
        }

        // Warm-up: fills the pool and lets lists and caches reach their final size before anything
        // is measured.
        for (var i = 0; i < 400; i++)
        {
            Frame(i);
        }

        // Three rounds of 400 frames: a copy that allocates does so in every round; one of a few hundred
        // bytes now and then in a busy test run (seen, never alone) does not come back in each.
        var rounds = new long[3];
        for (var round = 0; round < rounds.Length; round++)
        {
            // Counts this thread's allocations only, so work on other threads does not disturb the
            // figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 400; i++)
            {
                Frame(i);
            }

            rounds[round] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // One round with zero bytes is enough, since a cycle that allocates would leave none.
        Assert.Contains(0, rounds);
        Assert.All(alive, copy => Assert.Equal(["wicker", "used"], copy.tags));
        // One copy is destroyed per frame and waits RestFrames, so the pool levels off near that
        // number instead of growing.
        Assert.InRange(Scene.ReusableCopies(basket), 1, CopyPool.RestFrames + 2);
    }

    public enum NotReused
    {
        PrototypeNotMarked,
        GivenAComponent,
        GivenAChildOfItsOwn,
    }

    /// <summary>
    /// Each case lets the copy rest long enough for reuse, so only the named reason can keep it
    /// from coming back.
    /// </summary>
    [Theory]
    [InlineData(NotReused.PrototypeNotMarked)]
    [InlineData(NotReused.GivenAComponent)]
    [InlineData(NotReused.GivenAChildOfItsOwn)]
    public void ACopyThatNoLongerHasItsPrototypesShapeOrWasNeverMarkedIsNotReused(NotReused why)
    {
        var prototype = why == NotReused.PrototypeNotMarked ? Scene.CreatePrototype("pear") : _apple;
        if (prototype != _apple)
        {
            // Gives the pear the same single collider as the apple; the missing ReuseCopies call
            // is the only difference that matters.
            prototype.AddComponent<BoxCollider>();
        }

        var copy = Scene.Instantiate(prototype, Vector3.Zero, Quaternion.Identity);
        switch (why)
        {
            case NotReused.GivenAComponent:
                copy.AddComponent<Journalled>();
                break;
            case NotReused.GivenAChildOfItsOwn:
                Scene.CreateObject("stalk", copy.Transform);
                break;
        }

        Scene.Destroy(copy);
        Rest();
        var next = Scene.Instantiate(prototype, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(copy, next);
        // The next copy has just the prototype's collider and no child, so nothing added to the
        // old copy leaks into it.
        Assert.Single(next.Components);
        Assert.Empty(next.Transform.Children);
    }

    /// <summary>
    /// ReuseCopies refuses by returning false and logs the component and field that stop it.
    /// Instantiate still works for such a prototype, but builds a new object each time.
    /// </summary>
    [Fact]
    public void APrototypeWithAPartThatCannotBePutBackKeepsMakingNewCopiesAndSaysWhy()
    {
        var odd = Scene.CreatePrototype("odd");
        odd.AddComponent<Unresettable>();

        Assert.False(Scene.ReuseCopies(odd));
        Assert.Contains(Scene.Log.Entries, e => e.Message.Contains("Unresettable.own", StringComparison.Ordinal));
        var copy = Scene.Instantiate(odd, Vector3.Zero, Quaternion.Identity);
        Scene.Destroy(copy);
        Rest();
        Assert.NotSame(copy, Scene.Instantiate(odd, Vector3.Zero, Quaternion.Identity));
    }

    /// <summary>A component a copy is given in its life, which its prototype never had.</summary>
    private sealed class Journalled : Component
    {
    }
}
