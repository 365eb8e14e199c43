/*
 * Feeds queued mouse button events and lists of keys through InputMapper and checks what reaches
 * the scene, the buttons and the host. The mouse tests fill a MouseButtonQueue, then call Feed and
 * Step once per frame, so events that do not fit into a frame wait in the queue for the next. The
 * last test covers RawPressWatch, which compares the server's press count with the presses the
 * window sees.
 */
using System.Numerics;
using Desktop.Hosting.Input;
using Desktop.Tests.Support;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Tests.Hosting.Input;

/// <summary>
/// The mouse button as events (the X Input reader's path): however many presses and releases come between
/// two frames, each reaches the fingers and the buttons, in order.
/// </summary>
public sealed class ButtonEventTests : IDisposable
{
    private const float Frame = 1f / 60f;

    public ButtonEventTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    /// <summary>
    /// The pressed, down and released flags stay false, so whatever presses a scene sees come from
    /// the queue alone.
    /// </summary>
    private static MouseFrame Pointer(float x, float y) => new(new Vector2(x, y), false, false, false, OnScreen: true);

    // Each string is one frame's events: "d x,y" a press, "u x,y" a release; then the pointer of that frame.
    [Theory]
    [InlineData(new[] { "d 40,50 u 40,50" }, new[] { "down 0 (40,50)", "update 0 (40,50)", "up 0 (40,50)" })]
    [InlineData(new[] { "d 10,10 u 10,10 d 20,20 u 20,20", "" }, new[] { "down 0 (10,10)", "update 0 (10,10)", "up 0 (10,10)", "down 0 (20,20)", "update 0 (20,20)", "up 0 (20,20)" })]
    [InlineData(new[] { "d 10,10", "u 30,30 d 40,40 u 40,40", "" }, new[] { "down 0 (10,10)", "update 0 (10,10)", "update 0 (30,30)", "up 0 (30,30)", "down 0 (40,40)", "update 0 (40,40)", "up 0 (40,40)" })]
    [InlineData(new[] { "d 10,10 d 12,12", "", "u 15,15 u 16,16" }, new[] { "down 0 (10,10)", "update 0 (10,10)", "update 0 (60,70)", "update 0 (15,15)", "up 0 (15,15)" })]
    public void EveryPressAndReleaseReachesTheFingersInOrder(string[] frames, string[] expected)
    {
        var scene = new Scene("input");
        var recorder = scene.CreateObject("recorder").AddComponent<FingerRecorder>();
        scene.Begin();
        var buttons = new MouseButtonQueue();

        foreach (var frame in frames)
        {
            // Words go in pairs, a letter and a position: "d 10,10 u 10,10" gives four parts and
            // two events. An empty string gives none, a frame without events.
            var parts = frame.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var i = 0; i < parts.Length; i += 2)
            {
                var xy = parts[i + 1].Split(',');
                buttons.Add(new MouseButtonEvent(parts[i] == "d", new Vector2(float.Parse(xy[0]), float.Parse(xy[1]))));
            }

            // The pointer rests at (60,70), away from the event positions, so the expected lists
            // tell the two sources apart. In the fourth case the button is held through an empty
            // frame and the update comes from the pointer; that case also shows a second press
            // while held, and a second release, adding nothing.
            InputMapper.Feed(scene.Input, Pointer(60, 70), buttons);
            scene.Step(Frame);
        }

        Assert.Equal(expected, recorder.Events);
        // Nothing may stay behind. Two whole clicks in one frame need a second frame to come out,
        // which is why those cases end with an empty one.
        Assert.Equal(0, buttons.Pending);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void ClicksBetweenTwoFramesEachClickAButton(int clicks)
    {
        var scene = new Scene("click");
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var widget = scene.CreateObject("button", canvas.Transform);
        var rect = widget.AddComponent<RectTransform>();
        // With a zero anchor and pivot, the 200 by 100 rectangle covers the click position (50,
        // 50).
        rect.anchor = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.size = new Vector2(200, 100);
        var button = widget.AddComponent<Button>();
        scene.Begin();
        var buttons = new MouseButtonQueue();
        for (var i = 0; i < clicks; i++)
        {
            buttons.Add(new MouseButtonEvent(true, new Vector2(50, 50)));
            buttons.Add(new MouseButtonEvent(false, new Vector2(50, 50)));
        }

        // One click comes out per frame: for 3 clicks the count runs 1, 2, 3, 3. The extra frame
        // shows that none is counted twice.
        for (var frame = 0; frame < clicks + 1; frame++)
        {
            InputMapper.Feed(scene.Input, Pointer(50, 50), buttons);
            scene.Step(Frame);
            Assert.Equal(Math.Min(frame + 1, clicks), button.ClickCount);
        }
    }

    [Fact]
    public void KeysTappedWithinAFrameReachTheGameAndTheHost()
    {
        var scene = new Scene("keys");
        scene.Begin();

        // F12 goes both ways: the host gets Screenshot and the scene sees the key. A has no
        // meaning for the host and leaves no trace in the result.
        var host = InputMapper.FeedKeys(scene.Input, [KeyboardKey.S, KeyboardKey.F12, KeyboardKey.A]);
        scene.Step(Frame);

        // S is the game's alone: the "Saved" message follows the game's own announcement of it.
        Assert.Equal(HostKeys.Screenshot, host);
        Assert.True(scene.Input.GetKeyDown(Key.S));
        Assert.True(scene.Input.GetKeyDown(Key.F12));
        Assert.False(scene.Input.GetKeyDown(Key.F11));
        // Each call returns only the keys it was given; Screenshot from the earlier call does not
        // linger.
        Assert.Equal(HostKeys.Fullscreen, InputMapper.FeedKeys(scene.Input, [KeyboardKey.F11]));
        Assert.Equal(HostKeys.Menu | HostKeys.Mute, InputMapper.FeedKeys(scene.Input, [KeyboardKey.P, KeyboardKey.M]));
    }

    [Fact]
    public void TwoPressesOfAKeyInOneFrameAreTwoPressesInOrderForTheMenu()
    {
        Span<HostKeys> presses = stackalloc HostKeys[8];

        var count = InputMapper.Presses([KeyboardKey.Up, KeyboardKey.A, KeyboardKey.Up, KeyboardKey.Enter, KeyboardKey.Down], presses);

        // A is skipped and the repeated Up is kept, which the combined flags of FeedKeys could not
        // express.
        Assert.Equal([HostKeys.Up, HostKeys.Up, HostKeys.Choose, HostKeys.Down], presses[..count].ToArray());
        // Three presses into room for two give 2: the count is what was written, not what was
        // read.
        Assert.Equal(2, InputMapper.Presses([KeyboardKey.Up, KeyboardKey.Up, KeyboardKey.Up], presses[..2]));
    }

    [Fact]
    public void KeysReadWhileTheMenuIsOpenReachOnlyTheHost()
    {
        var scene = new Scene("keys");
        scene.Begin();

        // Null in place of the scene's input keeps the keys from the game, while the host's flags
        // are still returned.
        var host = InputMapper.FeedKeys(null, [KeyboardKey.S, KeyboardKey.Escape, KeyboardKey.Down, KeyboardKey.Enter]);
        scene.Step(Frame);

        Assert.Equal(HostKeys.Menu | HostKeys.Down | HostKeys.Choose, host);
        Assert.False(scene.Input.GetKeyDown(Key.S));
        Assert.False(scene.Input.GetKeyDown(Key.Escape));
    }

    // A raw press from the server, then the window's own press this many frames later (null: the server sent none).
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(3, false, false)]
    [InlineData(RawPressWatch.DeafFrames, false, false)]
    [InlineData(RawPressWatch.DeafFrames + 1, false, true)]
    [InlineData(null, false, true)]
    [InlineData(null, true, false)]
    public void TheEventsAreDeafOnlyWhenTheWindowSawAPressTheServerNeverSent(int? framesLater, bool eventsHoldTheButton, bool deaf)
    {
        var watch = new RawPressWatch();
        // A running total of the server's presses, passed in again on every call; in the null
        // cases it stays 0.
        long presses = 0;
        if (framesLater is { } later)
        {
            presses++;
            // These are the frames between the server's press and the window's. With framesLater 0
            // the loop is skipped and both presses arrive in the same call.
            for (var i = 0; i < later; i++)
            {
                Assert.False(watch.IsDeaf(presses, windowPressed: false, eventsBusy: false));
            }
        }

        // A window press up to DeafFrames after the raw one is matched with it; one frame later it
        // counts as unmatched. Events that still hold the button prevent the verdict even without
        // a raw press.
        Assert.Equal(deaf, watch.IsDeaf(presses, windowPressed: true, eventsHoldTheButton));
    }
}
