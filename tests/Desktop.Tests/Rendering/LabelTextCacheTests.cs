/*
 * Pins down how LabelTextCache turns a label's text into the NUL-terminated UTF-8 bytes that
 * raylib reads. Get is called for a label as a frame would do, and Builds, Count, the identity of
 * the returned array and the thread's allocation counter show what work it did. Drawn decodes the
 * bytes as raylib would see them. The labels live in scenes, so the static scene state is emptied
 * around each case.
 */
using System.Text;
using Desktop.Rendering;
using Engine.Core;
using Engine.UI;

namespace Desktop.Tests.Rendering;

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

        label.text = "$1,250";
        Assert.Same(first, cache.Get(label));
        // After 102 calls to Get there is still one build: setting an equal text does not count as
        // a change.
        Assert.Equal(1, cache.Builds);

        // Characters of two and three UTF-8 bytes, so a length counted in characters would cut the
        // text short.
        label.text = "Café × 2 …";
        var second = cache.Get(label);

        Assert.Equal(2, cache.Builds);
        Assert.Equal("Café × 2 …", Drawn(second));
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
        // The step comes between Destroy and Prune so that the destruction has been carried out
        // when the cache looks for dead labels.
        scene.Step(0.016f);
        cache.Prune();

        Assert.Equal(1, cache.Count);
    }

    [Theory]
    [InlineData("$9.5", "$10", "$10.25", "$99.75", "$100", "$1.2k", "$12.25")]
    [InlineData("Kitchen", "3s", "0.8s", "MAX", "+1 register", "Café × 2 …", "")]
    public void ALabelChangingItsTextAndLengthAllocatesNothingFromItsFirstText(params string[] texts)
    {
        var label = new Scene("labels").CreateObject("cash").AddComponent<TextLabel>();
        var cache = new LabelTextCache();

        // Read after the label and cache exist but before the first Get, so the first build must
        // be free of allocation too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        byte[] last = [];
        for (var round = 0; round < 20; round++)
        {
            foreach (var text in texts)
            {
                label.text = text;
                last = cache.Get(label);
            }
        }

        // Taken before Drawn, whose decoded string would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(texts[^1], Drawn(last));
    }

    [Fact]
    public void ATextLongerThanTheBufferIsDrawnWholeAndAShortOneAfterItEndsAtItsOwnEnd()
    {
        var label = new Scene("labels").CreateObject("tip").AddComponent<TextLabel>();
        var cache = new LabelTextCache();
        var longText = string.Concat(Enumerable.Repeat("Merge two of a kind ", 8));

        label.text = longText;
        // Decoded to a string at once, because the next Get may write into the same array.
        var first = Drawn(cache.Get(label));
        // The long text is 160 bytes; without a NUL right after "ok" its remains would be drawn as
        // well.
        label.text = "ok";
        var second = Drawn(cache.Get(label));

        Assert.Equal(longText, first);
        Assert.Equal("ok", second);
    }

    /// <summary>What raylib reads: the bytes up to the first NUL.</summary>
    private static string Drawn(byte[] bytes)
    {
        var end = Array.IndexOf(bytes, (byte)0);
        Assert.True(end >= 0, "no NUL at the end of the text");
        return Encoding.UTF8.GetString(bytes, 0, end);
    }
}
