/*
 * Checks how queued presses, moves and releases turn into finger events, button clicks and key
 * reads when frames run. The constructor subscribes to the scene's three finger events, and Note
 * logs them in _events with position and frame number. Tests queue input between calls to Run and
 * then compare the whole log, so order and frame both matter. A press that a button takes must
 * leave that log empty.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tests.Fixtures;
using Engine.UI;

namespace Engine.Tests.Input;

public sealed class TouchInputTests : SceneTest
{
    private readonly List<string> _events = new();

    public TouchInputTests()
    {
        Scene.ScreenSize = new Vector2(1280, 800);
        Scene.Input.OnFingerDown.Subscribe(f => Note("down", f));
        Scene.Input.OnFingerUpdate.Subscribe(f => Note("update", f));
        Scene.Input.OnFingerUp.Subscribe(f => Note("up", f));
    }

    [Fact]
    public void AFingerGoesDownUpdatesEveryFrameWhileHeldAndGoesUp()
    {
        // Nothing is reported until a frame runs. The first frame gives both down and update, and
        // the release frame still gives an update, at the release position, before the up.
        Scene.Input.Press(0, new Vector2(10, 20));
        Run(1);
        Run(1);
        Scene.Input.Move(0, new Vector2(30, 40));
        Run(1);
        Scene.Input.Release(0, new Vector2(50, 60));
        Run(1);
        Run(1);

        Assert.Equal(
            [
                "down 0 (10, 20) @0", "update 0 (10, 20) @0",
                "update 0 (10, 20) @1",
                "update 0 (30, 40) @2",
                "update 0 (50, 60) @3", "up 0 (50, 60) @3",
            ],
            _events);
    }

    [Fact]
    public void ATapInsideOneFrameGivesDownUpdateAndUpInThatFrame()
    {
        // Both calls precede the first frame, yet neither is lost: the down keeps (5, 5), while
        // the update and up use (6, 6).
        Scene.Input.Press(1, new Vector2(5, 5));
        Scene.Input.Release(1, new Vector2(6, 6));
        Run(2);

        Assert.Equal(["down 1 (5, 5) @0", "update 1 (6, 6) @0", "up 1 (6, 6) @0"], _events);
        Assert.Equal(new Vector2(5, 5), Scene.Input.GetFinger(1).StartScreenPosition);
    }

    [Fact]
    public void ALiftAndANewPressBetweenTwoFramesGiveTheUpBeforeTheNextDown()
    {
        Scene.Input.Press(0, new Vector2(1, 1));
        Run(1);
        Scene.Input.Release(0, new Vector2(2, 2));
        // The same finger index is reused before the lift has been reported. Frame 1 ends the old
        // touch at (2, 2) and the new press waits for frame 2, so the two touches never mix.
        Scene.Input.Press(0, new Vector2(8, 8));
        Run(2);

        Assert.Equal(
            [
                "down 0 (1, 1) @0", "update 0 (1, 1) @0",
                "update 0 (2, 2) @1", "up 0 (2, 2) @1",
                "down 0 (8, 8) @2", "update 0 (8, 8) @2",
            ],
            _events);
    }

    [Fact]
    public void TwoFingersAreTrackedApart()
    {
        Scene.Input.Press(0, new Vector2(1, 1));
        Run(1);
        Scene.Input.Press(1, new Vector2(2, 2));
        // A release without a position ends the touch where the finger last was, (1, 1). Within
        // the frame the downs come first, then the updates, then the ups.
        Scene.Input.Release(0);
        Run(1);

        Assert.Equal(
            ["down 0 (1, 1) @0", "update 0 (1, 1) @0", "down 1 (2, 2) @1", "update 0 (1, 1) @1", "update 1 (2, 2) @1", "up 0 (1, 1) @1"],
            _events);
    }

    /// <summary>
    /// The press is at x = 650 on a button 200 wide, which therefore reaches no further than x =
    /// 850. A release at 900 is outside and gives no click, while a small slide to (660, 410) still
    /// clicks.
    /// </summary>
    [Theory]
    [InlineData(640, 400, 1)]
    [InlineData(660, 410, 1)]
    [InlineData(900, 400, 0)]
    public void APressOnAButtonGoesToTheButtonAndClicksOnReleaseInsideIt(float releaseX, float releaseY, int expectedClicks)
    {
        var target = Button(new Vector2(200, 100));

        Scene.Input.Press(0, new Vector2(650, 400));
        Run(1);
        // Holding the button is not a click; the count changes on release.
        Assert.Equal(0, target.presses);
        Scene.Input.Release(0, new Vector2(releaseX, releaseY));
        Run(1);

        Assert.Equal(expectedClicks, target.presses);
        Assert.Empty(_events);
    }

    [Fact]
    public void APressBesideAButtonIsAnOrdinaryFinger()
    {
        var target = Button(new Vector2(200, 100));

        Scene.Input.Press(0, new Vector2(100, 100));
        Scene.Input.Release(0);
        Run(1);

        Assert.Equal(0, target.presses);
        Assert.Equal(["down 0 (100, 100) @0", "update 0 (100, 100) @0", "up 0 (100, 100) @0"], _events);
    }

    [Fact]
    public void AKeyReadsAsGoneDownForExactlyOneFrame()
    {
        var watcher = Scene.CreateObject("keys").AddComponent<KeyWatcher>();

        Run(2);
        Scene.Input.PressKey(Key.S);
        Run(3);
        Scene.Input.PressKey(Key.S);
        Run(1);

        // The first two frames are 0 and 1, so the first press is seen in frame 2 and, after
        // frames 3 and 4, the second in frame 5.
        Assert.Equal([2L, 5L], watcher.framesDown);
        Assert.False(Scene.Input.GetKeyDown(Key.P));
    }

    private ClickTarget Button(Vector2 size)
    {
        var canvas = Scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var obj = Scene.CreateObject("button", canvas.Transform);
        obj.AddComponent<RectTransform>().size = size;
        var target = obj.AddComponent<ClickTarget>();
        var button = obj.AddComponent<Button>();
        button.target = target;
        button.method = nameof(ClickTarget.Press);
        return target;
    }

    private void Note(string kind, Finger finger) =>
        _events.Add($"{kind} {finger.Index} ({finger.ScreenPosition.X}, {finger.ScreenPosition.Y}) @{Scene.Time.FrameCount}");
}
