/*
 * Checks that the cache hands out the same byte array until a label's text changes, and drops the
 * entries of destroyed labels when pruned. The labels live in scenes registered with a static
 * manager, which the constructor and Dispose empty around a test.
 */
using System.Text;
using Engine;

namespace Desktop.Tests;

[Collection(SceneCollection.Name)]
public sealed class LabelTextCacheTests : IDisposable
{
    public LabelTextCacheTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    [Fact]
    public void TheDrawnBytesAreRebuiltOnlyWhenTheTextChanges()
    {
        var label = new Scene("labels").CreateObject("cash").AddComponent<TextLabel>();
        label.text = "$1,250";
        var cache = new LabelTextCache();

        var first = cache.Get(label);
        for (var frame = 0; frame < 100; frame++)
        {
            Assert.Same(first, cache.Get(label));
        }

        // Setting an equal text is not a change: the same array must come back and no build be
        // counted.
        label.text = "$1,250";
        Assert.Same(first, cache.Get(label));
        Assert.Equal(1, cache.Builds);

        label.text = "Café × 2 …";
        var second = cache.Get(label);

        Assert.Equal(2, cache.Builds);
        // The bytes are UTF-8 with a closing zero. These 10 characters take 14 bytes, since é and
        // × need two and … three, so the array holds 15.
        Assert.Equal([.. Encoding.UTF8.GetBytes("Café × 2 …"), 0], second);
    }

    [Fact]
    public void LabelsOfDestroyedObjectsAreForgotten()
    {
        var scene = new Scene("labels");
        var kept = scene.CreateObject("kept").AddComponent<TextLabel>();
        var gone = scene.CreateObject("gone").AddComponent<TextLabel>();
        kept.text = "a";
        gone.text = "b";
        scene.Begin();
        var cache = new LabelTextCache();
        cache.Get(kept);
        cache.Get(gone);

        scene.Destroy(gone.SceneObject);
        // The scene takes a step between Destroy and Prune; the test does not ask for the label to
        // be forgotten any sooner.
        scene.Step(0.016f);
        cache.Prune();

        Assert.Equal(1, cache.Count);
    }
}
