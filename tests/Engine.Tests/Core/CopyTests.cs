/*
 * Checks what Instantiate carries from a prototype to its copy. The constructor builds a customer
 * with a hand, whose fields point into its own tree, at an object elsewhere in the scene and at a
 * shared journal, then begins the scene. Tests copy it and compare references, values, placement
 * and the creation hooks that ran. The journal is shared by prototype and copies, so a hook that
 * ran on the wrong one shows up as an extra line.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Core;

public sealed class CopyTests : SceneTest
{
    private readonly Journal _journal = new();
    private readonly SceneObject _elsewhere;
    private readonly CopyProbe _prototype;

    public CopyTests()
    {
        _elsewhere = Scene.CreateObject("counter top");
        var root = Scene.CreatePrototype("customer");
        var hand = Scene.CreateObject("hand", root.Transform);
        hand.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        var recorder = hand.AddComponent<HookRecorder>();
        recorder.journal = _journal;

        _prototype = root.AddComponent<CopyProbe>();
        _prototype.child = hand.Transform;
        _prototype.childRecorder = recorder;
        _prototype.self = _prototype;
        _prototype.elsewhere = _elsewhere;
        _prototype.journal = _journal;
        // One list mixes a reference inside the tree with one outside it, so each element has to
        // be redirected or kept on its own.
        _prototype.marks = [hand.Transform, _elsewhere.Transform];
        _prototype.numbers = [1, 2, 3];
        _prototype.value = 42;
        // Differs from the 7 that a copy is expected to have, so copying this field by mistake
        // would be noticed.
        _prototype.notCopied = 99;
        Scene.Begin();
    }

    /// <summary>
    /// The hand lands at 3 + 0.5 = 3.5 on X: the copy's position plus the hand's unchanged local
    /// offset.
    /// </summary>
    [Fact]
    public void ReferencesIntoThePrototypesTreePointIntoTheCopyAndOthersStay()
    {
        var copy = Scene.Instantiate(_prototype, new Vector3(3, 0, 0), Quaternion.Identity);

        Assert.NotSame(_prototype, copy);
        var hand = Assert.Single(copy.Transform.Children);
        Assert.Same(hand, copy.child);
        Assert.Same(hand.SceneObject.GetComponent<HookRecorder>(), copy.childRecorder);
        Assert.Same(copy, copy.self);
        Assert.Same(_elsewhere, copy.elsewhere);
        Assert.Same(_journal, copy.journal);
        Assert.Same(_journal, copy.childRecorder!.journal);
        Assert.Equal([hand, _elsewhere.Transform], copy.marks);
        Assert.Equal(42, copy.value);
        Assert.Equal(7, copy.notCopied);
        Assert.Equal(new Vector3(3.5f, 1, 0), hand.Position);
    }

    /// <summary>
    /// Creating the spawner's copy makes a customer copy before the outer Instantiate returns. Both
    /// calls must keep their own mapping from prototype to copy, or self and child would point into
    /// the wrong tree.
    /// </summary>
    [Fact]
    public void CopiesInARowAndACopyMadeDuringAnotherEachPointIntoTheirOwnTree()
    {
        var first = Scene.Instantiate(_prototype, Vector3.Zero, Quaternion.Identity);
        var spawner = Scene.CreatePrototype("spawner").AddComponent<CopySpawner>();
        spawner.toCopy = _prototype;
        spawner.self = spawner;

        var outer = Scene.Instantiate(spawner, Vector3.Zero, Quaternion.Identity);
        var second = Scene.Instantiate(_prototype, Vector3.Zero, Quaternion.Identity);

        Assert.Same(outer, outer.self);
        // Already set although no frame has run, so the inner copy was made inside the outer call.
        var inner = outer.made!;
        foreach (var copy in new[] { first, inner, second })
        {
            Assert.Same(copy, copy.self);
            Assert.Same(Assert.Single(copy.Transform.Children), copy.child);
            Assert.Equal([copy.child!, _elsewhere.Transform], copy.marks);
        }

        Assert.Equal(3, new[] { first, inner, second }.Distinct().Count());
    }

    /// <summary>
    /// Covers a string, structs, an enum, a nullable number and a flag. Row is compared through its
    /// property, as the test can't reach a private field directly.
    /// </summary>
    [Fact]
    public void PlainFieldsOfEveryKindAreCopiedIncludingABasesPrivateOnes()
    {
        var label = Scene.CreatePrototype("label").AddComponent<ShelfLabel>();
        label.text = "flour";
        label.at = new Vector3(1, 2, 3);
        label.shape = PrimitiveShape.Sphere;
        label.weight = 2.5f;
        label.tint = new Color(10, 20, 30, 40);
        label.lit = true;
        label.Row = 7;

        var copy = Scene.Instantiate(label, Vector3.Zero, Quaternion.Identity);

        Assert.Equal(("flour", new Vector3(1, 2, 3), PrimitiveShape.Sphere, (float?)2.5f, new Color(10, 20, 30, 40), true, 7),
            (copy.text, copy.at, copy.shape, copy.weight, copy.tint, copy.lit, copy.Row));
    }

    /// <summary>
    /// Changes go to the copy and the prototype is inspected, since a shared list or array would
    /// damage every later copy.
    /// </summary>
    [Fact]
    public void ListsAndArraysAreNotShared()
    {
        var copy = Scene.Instantiate(_prototype, Vector3.Zero, Quaternion.Identity);

        copy.marks.Clear();
        copy.numbers[0] = 100;

        Assert.Equal(2, _prototype.marks.Count);
        Assert.Equal([1, 2, 3], _prototype.numbers);
        Assert.NotSame(_prototype.marks, copy.marks);
    }

    /// <summary>
    /// Awake has run by the time Instantiate returns, with position and values already in place.
    /// Start and the updates wait for the next frame.
    /// </summary>
    [Fact]
    public void TheCopysCreationHooksRunInsideTheCallWithItsValuesAndPlace()
    {
        var position = new Vector3(1, 2, 3);
        var copy = Scene.Instantiate(_prototype, position, Quaternion.Identity);

        Assert.Equal(1, copy.awakeCount);
        Assert.Equal(position, copy.positionInAwake);
        Assert.Equal(42, copy.valueInAwake);
        Assert.Equal(["hand:Awake"], _journal.Lines);
        Assert.Equal(0, _prototype.awakeCount);

        Run(1);
        Assert.Equal(["hand:Awake", "hand:Start", "hand:FixedUpdate", "hand:Update"], _journal.Lines);
    }

    /// <summary>
    /// The position and rotation passed in are world values: (10, 1, 0) under a parent at (10, 0,
    /// 0) becomes local (0, 1, 0).
    /// </summary>
    [Fact]
    public void ACopyAsAChildTakesItsPlaceInTheParentAndThePrototypeIsNeverTicked()
    {
        var waiter = Scene.CreateObject("waiter");
        waiter.Transform.Position = new Vector3(10, 0, 0);
        var rotation = EulerMath.FromEuler(0, 90, 0);

        var copy = Scene.Instantiate(_prototype, new Vector3(10, 1, 0), rotation, waiter.Transform);

        Assert.Same(waiter.Transform, copy.Transform.Parent);
        AssertClose(new Vector3(10, 1, 0), copy.Transform.Position);
        AssertClose(new Vector3(0, 1, 0), copy.Transform.LocalPosition);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, copy.Transform.Rotation)) > 0.9999f);

        Run(3);
        Assert.DoesNotContain(_prototype, Scene.FindAll<CopyProbe>());
        // Three frames give three lines from the copy's hand; a ticking prototype would write to
        // the same journal and double them.
        Assert.Equal(3, _journal.Lines.Count(l => l == "hand:Update"));
    }

    /// <summary>
    /// The copy takes over the inactive state, so its Awake is put off until SetActive and then
    /// runs once.
    /// </summary>
    [Fact]
    public void ACopyOfAnInactivePrototypeIsCreatedWhenActivated()
    {
        _prototype.SceneObject.SetActive(false);

        var copy = Scene.Instantiate(_prototype, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(0, copy.awakeCount);

        copy.SceneObject.SetActive(true);
        Assert.Equal(1, copy.awakeCount);
    }

    /// <summary>
    /// Allows for the float rounding of going through a parent's transform, where exact equality
    /// could fail.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
}
