/*
 * Feeds mouse frames made by hand through InputMapper and checks the finger events, button states
 * and pointer that come out. Most tests call Feed and then Step for each frame, since Feed only
 * hands over the input and the step lets the scene's objects act on it. A FingerRecorder in the
 * scene writes down each finger event as text, in order.
 */
using System.Numerics;
using Desktop.Hosting.Input;
using Desktop.Tests.Support;
using Engine.Core;
using Engine.UI;

namespace Desktop.Tests.Hosting.Input;

public sealed class InputMapperTests : IDisposable
{
    public InputMapperTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    private static MouseFrame Mouse(float x, float y, bool pressed = false, bool down = false, bool released = false) =>
        new(new Vector2(x, y), pressed, down, released, OnScreen: true);

    [Fact]
    public void TheLeftButtonIsFingerZeroDownMovedEveryHeldFrameThenUp()
    {
        var (scene, recorder) = SceneWithRecorder();

        // The frames before the press and after the release only move the pointer and must leave
        // no event. The release frame gives two: an update to its position, then the up.
        MouseFrame[] frames =
        [
            Mouse(10, 10),
            Mouse(100, 200, pressed: true, down: true),
            Mouse(110, 205, down: true),
            Mouse(130, 210, down: true),
            Mouse(140, 212, released: true),
            Mouse(150, 220),
        ];
        foreach (var frame in frames)
        {
            InputMapper.Feed(scene.Input, frame);
            scene.Step(1f / 60f);
        }

        Assert.Equal(
            ["down 0 (100,200)", "update 0 (100,200)", "update 0 (110,205)", "update 0 (130,210)", "update 0 (140,212)", "up 0 (140,212)"],
            recorder.Events);
    }

    [Fact]
    public void AClickShorterThanAFrameStillGivesDownThenUp()
    {
        var (scene, recorder) = SceneWithRecorder();

        // Pressed and released are set in one frame while down is false, so the press must be
        // taken from the pressed flag.
        InputMapper.Feed(scene.Input, Mouse(40, 50, pressed: true, released: true));
        scene.Step(1f / 60f);

        Assert.Equal(["down 0 (40,50)", "update 0 (40,50)", "up 0 (40,50)"], recorder.Events);
    }

    [Fact]
    public void APressOnAButtonClicksItAndNeverReachesTheScene()
    {
        var (scene, recorder) = SceneWithRecorder();
        var canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        var widget = scene.CreateObject("button", canvas.Transform);
        var rect = widget.AddComponent<RectTransform>();
        rect.anchor = new Vector2(0, 0);
        rect.pivot = new Vector2(0, 0);
        rect.size = new Vector2(200, 100);
        var button = widget.AddComponent<Button>();
        scene.ScreenSize = new Vector2(1280, 800);

        // The pointer rests on the button for a frame first, so hovering is checked before a press
        // could affect it.
        InputMapper.Feed(scene.Input, Mouse(50, 50));
        scene.Step(1f / 60f);
        Assert.True(button.IsHovered);
        InputMapper.Feed(scene.Input, Mouse(50, 50, pressed: true, down: true));
        scene.Step(1f / 60f);
        Assert.True(button.IsPressed);
        // The pointer has moved by 10 but is still inside the 200 by 100 rectangle, so the release
        // completes the click.
        InputMapper.Feed(scene.Input, Mouse(60, 50, released: true));
        scene.Step(1f / 60f);

        Assert.Equal(1, button.ClickCount);
        // The recorder is in the same scene, so its empty list shows that the button kept the
        // whole press to itself.
        Assert.Empty(recorder.Events);
    }

    [Fact]
    public void ThePointerLeavingTheWindowEndsTheHover()
    {
        var scene = new Scene("hover");

        InputMapper.Feed(scene.Input, Mouse(5, 5));
        Assert.Equal(new Vector2(5, 5), scene.Input.Pointer);
        // The position stays the same, so only OnScreen can be what clears the pointer. No step is
        // needed, as Feed sets it directly.
        InputMapper.Feed(scene.Input, new MouseFrame(new Vector2(5, 5), false, false, false, OnScreen: false));

        Assert.Null(scene.Input.Pointer);
    }

    private static (Scene Scene, FingerRecorder Recorder) SceneWithRecorder()
    {
        var scene = new Scene("input");
        var recorder = scene.CreateObject("recorder").AddComponent<FingerRecorder>();
        scene.Begin();
        return (scene, recorder);
    }
}
