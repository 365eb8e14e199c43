using System.Numerics;
using Desktop.Tests.Support;
using Engine.Core;
using Engine.UI;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The buttons' smallest text, measured in a screenshot of the real window at several sizes: its glyphs
/// stand at least <see cref="LeastGlyphHeight"/> pixels tall (a digit of about 13-pixel text), however
/// small or wide the window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenTextTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private const int LeastGlyphHeight = 9;

    private readonly VirtualDisplay _display;

    public ScreenTextTests(VirtualDisplay display)
    {
        _display = display;
        SceneManager.UnloadAll();
    }

    public void Dispose() => SceneManager.UnloadAll();

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(1920, 800)]
    public void TheKitchenButtonsTextsAreReadableInAScreenshot(int width, int height)
    {
        Assert.True(_display.Display is not null, VirtualDisplay.UnavailableReason() ?? "Xvfb was found but did not start");
        using var save = new TempFolder();
        var shot = save.File("shot.png");

        var result = DesktopExecutable.Run(
            ["--frames", "20", "--window", $"{width}x{height}", "--screenshot", shot, "--save-dir", save.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == 0, result.ToString());
        var picture = PngPicture.Load(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));

        // Where the labels are at this size, from the same scene file the window played.
        Directory.CreateDirectory(save.File("layout"));
        var scene = RestaurantFixture.Load(save.File("layout"));
        var screen = new Vector2(width, height);
        foreach (var name in new[] { "Title", "Value", "Price" })
        {
            var label = scene.FindObject("Kitchen Button")!.Transform.Children
                .Select(c => c.SceneObject).Single(o => o.Name == name).GetComponent<RectTransform>()!;
            var glyphs = GlyphHeight(picture, label.GetScreenRect(screen));
            Assert.True(glyphs >= LeastGlyphHeight, $"{width}x{height}: the kitchen button's {name} text is {glyphs} pixels tall");
        }
    }

    /// <summary>How many rows of <paramref name="rect"/> hold light text pixels (the buttons' texts are far lighter than the grey or green behind them).</summary>
    private static int GlyphHeight(PngPicture picture, ScreenRect rect)
    {
        var top = int.MaxValue;
        var bottom = -1;
        for (var y = Math.Max(0, (int)rect.Y); y < Math.Min(picture.Height, (int)(rect.Y + rect.Height)); y++)
        {
            for (var x = Math.Max(0, (int)rect.X); x < Math.Min(picture.Width, (int)(rect.X + rect.Width)); x++)
            {
                var (r, g, b) = picture.At(x, y);
                if (Math.Min(r, Math.Min(g, b)) >= 185)
                {
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                }
            }
        }

        return bottom < 0 ? 0 : bottom - top + 1;
    }
}
