/*
 * Drives the settings page without a window, one Handle call for one frame of input. Handle
 * changes the audio and display settings through references to this class's fields, so the tests
 * read the outcome there, and it returns true once Back is taken. Press sends keys without a
 * pointer, Hands sends the pointer without keys, and Click is a press followed by a release. The
 * fields start from the defaults, as the test framework makes a new object for each test case.
 */
using System.Numerics;
using Desktop.Audio;
using Desktop.Menu;

namespace Desktop.Tests.Menu;

/// <summary>The settings page with keys alone and with the mouse alone.</summary>
public sealed class SettingsPageTests
{
    private static readonly Vector2 Screen = new(1280, 800);
    /// <summary>
    /// From small to large, the order in which Left and Right step; the last is also the largest
    /// choice.
    /// </summary>
    private static readonly (int, int)[] Sizes = [(800, 600), (1024, 640), (1280, 800)];

    private AudioSettings _audio = AudioSettings.Defaults;
    private DisplaySettings _display = DisplaySettings.Defaults;

    [Fact]
    public void WithKeysAloneEveryEntryChangesAndBackIsTaken()
    {
        var page = Opened();

        // The page opens on the effects volume, and Right adds 0.05 to the default 0.80. Each Down
        // below moves one row: music, fullscreen, window size, quality, vsync, Back.
        Press(page, right: true);
        Assert.Equal(0.85f, _audio.EffectsVolume, 3);
        Press(page, down: true);
        Press(page, left: true);
        Press(page, left: true);
        Assert.Equal(0.30f, _audio.MusicVolume, 3);
        Press(page, down: true);
        Press(page, take: true);
        Assert.True(_display.Fullscreen);
        Press(page, down: true);
        Press(page, left: true);
        Assert.Equal((1024, 640), (_display.Width, _display.Height));
        Press(page, down: true);
        Press(page, right: true);
        Assert.Equal(QualityChoice.High, _display.Quality);
        // From High, two steps to the left reach Low.
        Press(page, left: true);
        Press(page, left: true);
        Assert.Equal(QualityChoice.Low, _display.Quality);
        Press(page, down: true);
        Press(page, take: true);
        Assert.False(_display.Vsync);
        Press(page, down: true);
        Assert.Equal(SettingsEntry.Back, page.Selected);
        Assert.True(Press(page, take: true));
    }

    [Theory]
    [InlineData(0.1f, -5, 0.0f)]
    [InlineData(0.97f, 1, 1.0f)]
    [InlineData(0.4f, -3, 0.25f)]
    public void AVolumeStepsByATwentiethAndStaysBetweenNothingAndFull(float start, int steps, float expected)
    {
        var page = Opened();
        // The start value replaces the field after the page is opened; the page works on what the
        // reference holds at each call. The cases: 0.1 less five steps would be -0.15 and stops at
        // 0, 0.97 plus one would be 1.02 and stops at 1, and 0.4 less three is 0.25.
        _audio = _audio with { EffectsVolume = start };

        for (var i = 0; i < Math.Abs(steps); i++)
        {
            Press(page, left: steps < 0, right: steps > 0);
        }

        Assert.Equal(expected, _audio.EffectsVolume, 3);
    }

    [Fact]
    public void ASliderFollowsTheMouseWhileHeldEvenOffItsRowAndLetsGoOnRelease()
    {
        var page = Opened();
        var track = SettingsPage.Track(SettingsEntry.MusicVolume, Screen);
        var y = track.Y + (track.Height / 2);

        // The press must land on the track to start the drag. The value is the pointer's share of
        // the track's width.
        Hands(page, new Vector2(track.X + (track.Width * 0.1f), y), pressed: true, held: true);
        Assert.Equal(0.1f, _audio.MusicVolume, 2);
        Assert.Equal(SettingsEntry.MusicVolume, page.Dragging);
        // The pointer is now 200 pixels below the row, but the button is still held, so only its
        // horizontal place counts.
        Hands(page, new Vector2(track.X + (track.Width * 0.7f), y + 200), pressed: false, held: true);
        Assert.Equal(0.7f, _audio.MusicVolume, 2);
        // Beyond the track's right end the value stops at 1.
        Hands(page, new Vector2(track.X + track.Width + 300, y), pressed: false, held: true);
        Assert.Equal(1f, _audio.MusicVolume, 2);
        // The release comes at the track's left end, which would mean 0. The volume stays at 1, so
        // a frame without the button held sets nothing.
        Hands(page, new Vector2(track.X, y), pressed: false, held: false);
        Assert.Null(page.Dragging);
        Assert.Equal(1f, _audio.MusicVolume, 2);
        Assert.Equal(AudioSettings.Defaults.EffectsVolume, _audio.EffectsVolume);
    }

    [Fact]
    public void ClicksFlipSwitchesStepChoicesByTheirHalfAndTakeBack()
    {
        var page = Opened();

        Click(page, SettingsPage.Rect(SettingsEntry.Vsync, Screen).Center);
        Assert.False(_display.Vsync);
        var size = SettingsPage.ValueRect(SettingsEntry.WindowSize, Screen);
        // Near the left edge of the value steps back, near the right edge steps on.
        Click(page, new Vector2(size.X + 5, size.Center.Y));
        Assert.Equal((1024, 640), (_display.Width, _display.Height));
        Click(page, new Vector2(size.X + size.Width - 5, size.Center.Y));
        Assert.Equal((1280, 800), (_display.Width, _display.Height));
        // Past the largest size that fits there is nothing more.
        Click(page, new Vector2(size.X + size.Width - 5, size.Center.Y));
        Assert.Equal((1280, 800), (_display.Width, _display.Height));
        Click(page, SettingsPage.Rect(SettingsEntry.Fullscreen, Screen).Center);
        Assert.True(_display.Fullscreen);
        Assert.True(Click(page, SettingsPage.Rect(SettingsEntry.Back, Screen).Center));
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(2560, 1440)]
    public void TheRowsFitInsideThePanelAndTheWindow(int width, int height)
    {
        var screen = new Vector2(width, height);
        var panel = SettingsPage.Panel(screen);

        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.X + panel.Width <= width && panel.Y + panel.Height <= height, $"{panel}");
        for (var i = 0; i < SettingsPage.Count; i++)
        {
            var rect = SettingsPage.Rect((SettingsEntry)i, screen);
            // The row found at a rectangle's centre must be the row the rectangle was made for, or
            // clicks would change another setting.
            Assert.Equal((SettingsEntry)i, SettingsPage.EntryAt(rect.Center, screen));
            Assert.True(rect.Y > panel.Y && rect.Y + rect.Height < panel.Y + panel.Height, $"{(SettingsEntry)i} at {rect}");
        }
    }

    private SettingsPage Opened()
    {
        var page = new SettingsPage();
        page.Open();
        return page;
    }

    private bool Press(SettingsPage page, bool up = false, bool down = false, bool left = false, bool right = false, bool take = false) =>
        page.Handle(new MenuHands(up, down, left, right, take, null, false, false), ref _audio, ref _display, (1280, 800), Sizes, Screen);

    private bool Hands(SettingsPage page, Vector2 pointer, bool pressed, bool held) =>
        page.Handle(new MenuHands(false, false, false, false, false, pointer, pressed, held), ref _audio, ref _display, (1280, 800), Sizes, Screen);

    private bool Click(SettingsPage page, Vector2 at)
    {
        // The answer comes from the press, so Back is taken then. The release still has to follow,
        // or a slider that was clicked would stay held into the next call.
        var back = Hands(page, at, pressed: true, held: true);
        Hands(page, at, pressed: false, held: false);
        return back;
    }
}
