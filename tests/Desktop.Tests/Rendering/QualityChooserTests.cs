/*
 * Feeds QualityChooser made-up frame times and checks when it decides and what it picks. In Auto
 * it ignores the first SkippedFrames, collects SampleFrames more, and compares their median with
 * SlowFrameSeconds. Observe answers true only on the frame that settles the choice. A fixed High
 * or Low overrides the measuring, and going back to Auto starts it afresh.
 */
using Desktop.Menu;
using Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public sealed class QualityChooserTests
{
    private const float Fast = 1f / 60f;
    private const float Slow = 1f / 30f;

    [Theory]
    // The first frames (loading, compiling) are slow on every machine and must not count.
    [InlineData(Slow, Fast, false)]
    [InlineData(Fast, Slow, true)]
    [InlineData(Fast, QualityChooser.SlowFrameSeconds * 0.99f, false)]
    [InlineData(Fast, QualityChooser.SlowFrameSeconds * 1.01f, true)]
    public void AutoDrawsHighWhileItMeasuresThenLowOnlyWhenTheMeasuredFramesAreSlow(float skipped, float measured, bool low)
    {
        var chooser = new QualityChooser();
        for (var i = 0; i < QualityChooser.SkippedFrames; i++)
        {
            Assert.False(chooser.Observe(skipped));
        }

        // One frame short of the full sample, so the decision must fall exactly on the Observe
        // after this loop.
        for (var i = 0; i < QualityChooser.SampleFrames - 1; i++)
        {
            Assert.False(chooser.Observe(measured));
            Assert.False(chooser.IsLow);
        }

        Assert.True(chooser.Observe(measured));
        Assert.Equal(low, chooser.IsLow);
        // Every measured frame had this same length, so the median equals it exactly and the
        // skipped ones have left no trace.
        Assert.Equal(measured, chooser.Median);
        // Decided once: later frames change nothing.
        Assert.False(chooser.Observe(low ? Fast : Slow));
        Assert.Equal(low, chooser.IsLow);
    }

    [Fact]
    public void AFewSlowFramesAmongFastOnesDoNotTurnItLow()
    {
        var chooser = new QualityChooser();
        var frames = QualityChooser.SkippedFrames + QualityChooser.SampleFrames;
        for (var i = 0; i < frames; i++)
        {
            // One frame in three is a long one (a payment, a collection): the median is still fast.
            chooser.Observe(i % 3 == 0 ? 0.2f : Fast);
        }

        // Without this, an undecided chooser would pass as well, since it is not low while
        // measuring. The mean here is about 0.078 s, which would have turned it low.
        Assert.True(chooser.Decided);
        Assert.False(chooser.IsLow);
    }

    [Fact]
    public void TheChosenSettingHoldsAndChoosingAutoAgainMeasuresAgain()
    {
        var chooser = new QualityChooser();
        Feed(chooser, Slow);
        Assert.True(chooser.IsLow);

        chooser.Setting = QualityChoice.High;
        Feed(chooser, Slow);
        Assert.False(chooser.IsLow);

        chooser.Setting = QualityChoice.Low;
        Feed(chooser, Fast);
        Assert.True(chooser.IsLow);

        chooser.Setting = QualityChoice.Auto;
        // The earlier slow result is dropped as soon as Auto is set, before any new frame arrives.
        Assert.False(chooser.IsLow);
        Assert.False(chooser.Decided);
        Feed(chooser, Fast);
        Assert.False(chooser.IsLow);
    }

    private static void Feed(QualityChooser chooser, float seconds)
    {
        // Just enough frames for one whole decision in Auto.
        for (var i = 0; i < QualityChooser.SkippedFrames + QualityChooser.SampleFrames; i++)
        {
            chooser.Observe(seconds);
        }
    }
}
