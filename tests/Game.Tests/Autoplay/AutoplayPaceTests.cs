/*
 * Lets the autoplayer play a busy restaurant for a fixed number of frames and judges its pace by
 * when its finger goes down and up. Play does the work for every test: it loads a scene from a
 * seed and a save folder, steps player and scene together, and returns the touches with a summary.
 * The tests then compare whole runs, or turn frame counts into seconds and check them against the
 * limits of a pace.
 */
using Engine.Core;
using Game.Autoplay;
using Game.Tests.Restaurant;

namespace Game.Tests.Autoplay;

/// <summary>The two paces of the autoplayer on the real restaurant, watched through the finger events the game receives.</summary>
public sealed class AutoplayPaceTests : IDisposable
{
    /// <summary>
    /// Three minutes of play at 60 frames a second, 10800 frames.
    /// </summary>
    private const int Frames = 3 * 60 * 60;
    private const float Frame = 1f / 60;

    private readonly string _saves = Directory.CreateTempSubdirectory("bc-pace-").FullName;

    public AutoplayPaceTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        // The scene goes first, so that none is still loaded when its save folder is deleted.
        SceneManager.UnloadAll();
        Directory.Delete(_saves, recursive: true);
    }

    [Theory]
    [InlineData(AutoplayPace.Human, 4)]
    [InlineData(AutoplayPace.Fast, 4)]
    [InlineData(AutoplayPace.Human, 9)]
    [InlineData(AutoplayPace.Casual, 4)]
    public void ASeedAndAPacePlayTheSameGameEveryTime(AutoplayPace pace, int seed)
    {
        // Separate folders keep the second run from starting on the first one's saves, which would
        // make the games differ.
        var first = Play(pace, seed, "a");
        var second = Play(pace, seed, "b");

        Assert.NotEmpty(first.Touches);
        Assert.Equal(first.Touches, second.Touches);
        Assert.Equal(first.Summary, second.Summary);
    }

    [Fact]
    public void TheFastPaceDragsQuickerThanAPersonAndBothPlay()
    {
        var human = Play(AutoplayPace.Human, 4, "h");
        var fast = Play(AutoplayPace.Fast, 4, "f");

        Assert.True(human.Served > 0, human.Summary);
        Assert.True(fast.Served > 0, fast.Summary);
        var humanDrags = human.Touches.Where(t => t.Up - t.Down > 2).Select(t => t.Up - t.Down).ToList();
        var fastDrags = fast.Touches.Where(t => t.Up - t.Down > 2).Select(t => t.Up - t.Down).ToList();
        Assert.NotEmpty(fastDrags);
        // Compares the extremes: even the slowest fast drag must take fewer frames than the
        // quickest human one.
        Assert.True(fastDrags.Max() < humanDrags.Min(), $"fast drags up to {fastDrags.Max()} frames, human from {humanDrags.Min()}");
    }

    [Fact]
    public void AtTheHumanPaceADragTakesAThirdToHalfASecondAndAPausePartsTwoGestures()
    {
        var run = Play(AutoplayPace.Human, 6, "t");

        // A drag whose press caught nothing it aimed at lets go on the next frame; every other one is a real drag.
        var drags = run.Touches.Where(t => t.Up - t.Down > 2).ToList();
        // Assert.All passes on an empty list, so the count is checked first.
        Assert.True(drags.Count > 40, $"{drags.Count} drags");
        Assert.True(drags.Count > 0.9 * run.Touches.Count, $"{drags.Count} drags of {run.Touches.Count} touches");
        // In frames this is 18 to 30; the small tolerance only absorbs float rounding and is far
        // less than one frame.
        Assert.All(drags, t => Assert.InRange((t.Up - t.Down) * Frame, 0.3f - 1e-4f, 0.5f + 1e-4f));
        for (var i = 1; i < run.Touches.Count; i++)
        {
            Assert.True((run.Touches[i].Down - run.Touches[i - 1].Up) * Frame >= 0.2f - 1e-4f, $"touch {i} began {run.Touches[i].Down - run.Touches[i - 1].Up} frames after the last ended");
        }
    }

    // Drags of 0.5 to 0.8 s; from one lift to the next press 1.5 to 2.5 s, also after a spell with nothing
    // to do (a tap lasts its own few frames, so its gap is counted the same way).
    [Fact]
    public void AtTheCasualPaceDragsAreSlowerAndGesturesComeOneAndAHalfToTwoAndAHalfSecondsApart()
    {
        var run = Play(AutoplayPace.Casual, 6, "c");

        var drags = run.Touches.Where(t => t.Up - t.Down > 2).ToList();
        Assert.True(drags.Count > 20, $"{drags.Count} drags");
        Assert.All(drags, t => Assert.InRange((t.Up - t.Down) * Frame, 0.5f - 1e-4f, 0.8f + 1e-4f));
        // After Skip(1) the index lags by one: t is touch i + 1, so Touches[i] is the one before
        // it.
        var gaps = run.Touches.Skip(1).Select((t, i) => (t.Down - run.Touches[i].Up) * Frame).ToList();
        // The slack of 0.02 s is just over one frame, so 89 frames pass where 1.5 s would be 90.
        Assert.All(gaps, g => Assert.True(g >= 1.5f - 0.02f, $"a gap of {g:0.00} s"));
        Assert.True(gaps.Count(g => g <= 2.5f + 0.02f) > 0.5 * gaps.Count, "most gaps are the casual gap, not a wait for something to do");
        Assert.True(run.Served > 0, run.Summary);
    }

    /// <summary>
    /// Plays one game from a fresh scene and fails if a finger other than the player's own was
    /// pressed or an error was logged.
    /// </summary>
    private Run Play(AutoplayPace pace, int seed, string folder)
    {
        SceneManager.UnloadAll();
        var (scene, _) = RestaurantScene.LoadBusy(Path.Combine(_saves, folder), seed);
        var player = new Autoplayer(scene, pace: pace, seed: seed);
        var summary = new HeadlessSummary(scene);
        var touches = new List<(long Down, long Up)>();
        long frame = 0;
        long down = -1;
        var others = 0;
        // Both handlers capture frame itself, not a copy, so they stamp the frame the loop has
        // reached. A single down value is enough only because gestures do not overlap; a touch
        // still held when the loop ends is not recorded.
        scene.Input.OnFingerDown.Subscribe(f =>
        {
            others += f.Index == Autoplayer.DefaultFinger ? 0 : 1;
            down = frame;
        });
        scene.Input.OnFingerUp.Subscribe(f => touches.Add((down, frame)));
        for (; frame < Frames; frame++)
        {
            // The player acts before the step, and the summary observes the state after it.
            player.Tick();
            scene.Step(Frame);
            summary.Observe();
        }

        // One finger, one gesture at a time.
        Assert.Equal(0, others);
        Assert.Empty(scene.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        var line = summary.Line();
        SceneManager.UnloadAll();
        return new Run(touches, summary.Served, line);
    }

    /// <summary>
    /// Down and Up are frame numbers, not seconds. Record equality would compare the lists by
    /// reference, so the tests compare Touches and Summary one by one.
    /// </summary>
    private sealed record Run(List<(long Down, long Up)> Touches, int Served, string Summary);
}
