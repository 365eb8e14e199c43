/*
 * Sets a label through its string property, a character span and an interpolated string, and reads
 * it back as text and as Chars, which must agree. Version tells whether a set changed anything,
 * and reference equality tells whether the string was rebuilt. The last test takes a label through
 * destruction and reuse, where no earlier text may survive.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A label's text set from a string or from characters: one text either way, a new version only when it changes.</summary>
public sealed class TextLabelTests : SceneTest
{
    // Each step: "s:" sets the string, "c:" the characters; then the text the label must hold and whether
    // that was a change (a new version for the drawn copy).
    [Theory]
    [InlineData("c:$1.25", "$1.25", true, "c:$1.25", "$1.25", false, "s:$1.25", "$1.25", false)]
    [InlineData("s:Kitchen", "Kitchen", true, "c:Kitchen", "Kitchen", false, "c:Kitchen ×2", "Kitchen ×2", true)]
    [InlineData("c:$999.75", "$999.75", true, "c:$1k", "$1k", true, "s:$1k", "$1k", false)]
    [InlineData("c:a longer text than the first buffer holds", "a longer text than the first buffer holds", true, "c:", "", true, "s:", "", false)]
    [InlineData("s:MAX", "MAX", true, "c:$5", "$5", true, "s:MAX", "MAX", true)]
    public void TheTextIsTheSameWhicheverWayItIsSetAndChangesOnlyWhenItDiffers(
        string set1, string text1, bool changed1, string set2, string text2, bool changed2, string set3, string text3, bool changed3)
    {
        // The three steps share one label, so each is judged against the text the step before
        // left. In the MAX, $5, MAX row the last set is a change, although the same string was set
        // earlier.
        var label = Scene.CreateObject("label").AddComponent<TextLabel>();
        foreach (var (set, text, changed) in new[] { (set1, text1, changed1), (set2, text2, changed2), (set3, text3, changed3) })
        {
            // Read anew before each set, so the comparison below concerns this step alone.
            var version = label.Version;
            if (set.StartsWith("c:", StringComparison.Ordinal))
            {
                label.SetText(set.AsSpan(2));
            }
            else
            {
                label.text = set[2..];
            }

            Assert.Equal(text, label.text);
            Assert.Equal(text, new string(label.Chars));
            Assert.Equal(changed, label.Version != version);
        }
    }

    [Fact]
    public void AnInterpolatedTextIsFormedAsAStringWouldBeAndReadBackOnceUntilItChanges()
    {
        var label = Scene.CreateObject("label").AddComponent<TextLabel>();
        var amount = 12.5f;
        label.SetText($"x{amount:G7} ({3,3})");

        Assert.Equal($"x{amount:G7} ({3,3})", label.text);
        // Two reads without a set between them must return the same string object, not an equal
        // copy.
        Assert.Same(label.text, label.text);
        var read = label.text;
        label.SetText($"x{amount + 1:G7} ({3,3})");
        Assert.NotSame(read, label.text);
        // The width in {3,3} pads the number to three characters, hence the two spaces before the
        // 3.
        Assert.Equal("x13.5 (  3)", label.text);
    }

    [Fact]
    public void ACopyShowsItsPrototypesTextAndAReusedOneStartsFromItAgain()
    {
        var prototype = Scene.CreatePrototype("tag");
        var shown = prototype.AddComponent<TextLabel>();
        shown.SetText("fresh".AsSpan());
        Assert.True(Scene.ReuseCopies(prototype));
        Scene.Begin();

        var copy = Scene.Instantiate(shown, Vector3.Zero, Quaternion.Identity);
        Assert.Equal("fresh", copy.text);
        copy.SetText("$40/$100".AsSpan());
        Scene.Destroy(copy.SceneObject);
        // A destroyed copy has to rest before it is handed out again; one frame beyond RestFrames
        // makes the next Instantiate return this very copy.
        Run(CopyPool.RestFrames + 1);

        var again = Scene.Instantiate(shown, Vector3.Zero, Quaternion.Identity);
        Assert.Same(copy, again);
        Assert.Equal("fresh", again.text);
        Assert.Equal("fresh", new string(again.Chars));
        // Sets what the copy held before it was destroyed. If the label still compared with that
        // old text, it would see no change and go on showing "fresh".
        again.SetText("$40/$100".AsSpan());
        Assert.Equal("$40/$100", again.text);
    }
}
