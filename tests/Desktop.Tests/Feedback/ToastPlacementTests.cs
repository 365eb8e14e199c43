/*
 * Loads the real restaurant, finds the top of its bottom widgets for a window size and places a
 * message against it at several points of its slide. The scene is never stepped: rectangles are
 * worked out directly from the screen size passed in. Scenes are static state, so they are
 * unloaded before and after each case.
 */
using System.Numerics;
using Desktop.Feedback;
using Desktop.Hosting.Loops;
using Desktop.Menu;
using Desktop.Tests.Support;
using Engine.Core;
using Engine.UI;

namespace Desktop.Tests.Feedback;

/// <summary>A message ("Saved", "Screenshot saved: …") stands above the upgrade buttons of the real restaurant at every supported window size.</summary>
public sealed class ToastPlacementTests : IDisposable
{
    private readonly TempFolder _save = new();

    public ToastPlacementTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        _save.Dispose();
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(1920, 800)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1440)]
    public void AMessageLiesAboveEveryUpgradeButtonWhileItSlidesInAndWhenItRests(int width, int height)
    {
        var scene = RestaurantFixture.Load(_save.Path);
        var screen = new Vector2(width, height);
        var floor = WindowOverlay.BottomWidgetsTop(scene, screen);
        var buttons = scene.FindAll<Game.UI.UpgradeButton>().Select(b => b.GetComponent<RectTransform>()!.GetScreenRect(screen)).ToList();
        Assert.Equal(5, buttons.Count);
        // Y grows downwards, so the highest button has the smallest Y, and the floor must match it
        // within half a pixel.
        Assert.Equal(buttons.Min(b => b.Y), floor, 0.5f);

        // raylib measures a line as tall as its size; the window draws messages at 26 reference pixels.
        var scale = PauseMenu.Scale(screen);
        var measured = new Vector2(600 * scale, 26 * scale);
        // The start, the middle and the end of the slide.
        foreach (var slide in new[] { 0f, 0.5f, 1f })
        {
            var box = Toasts.Place(screen, measured, scale, floor, slide);
            Assert.True(box.Y >= 0, $"{width}x{height}: the message at {box.Y} is above the window");
            foreach (var button in buttons)
            {
                // Touching is allowed: a message whose bottom edge equals the button's top passes.
                Assert.True(box.Y + box.Height <= button.Y, $"{width}x{height}, slide {slide}: the message reaches {box.Y + box.Height}, a button starts at {button.Y}");
            }
        }
    }
}
