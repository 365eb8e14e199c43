/*
 * Drives the pause menu with keys and pointer positions, without a window, and checks its layout
 * at several window sizes. Handle returns the entry that was taken, or null when the input only
 * moved the choice or hit nothing. The state between calls matters in the first test, as the menu
 * compares the pointer with where it was before. The layout tests use static methods and need no
 * menu object.
 */
using System.Numerics;
using Desktop.Menu;

namespace Desktop.Tests.Menu;

public sealed class PauseMenuTests
{
    private static readonly Vector2 Screen = new(1280, 800);

    [Fact]
    public void ArrowsWrapRoundPointingChoosesWhenThePointerMovesAndAClickTakesWhatItIsOn()
    {
        var menu = new PauseMenu();
        menu.Open();
        var quit = PauseMenu.Rect(MenuItem.Quit, Screen).Center;
        var music = PauseMenu.Rect(MenuItem.Music, Screen).Center;

        // Resume is the first entry and Quit the last, so Up from the freshly opened menu wraps to
        // Quit and the next Down wraps back.
        Assert.Null(menu.Handle(up: true, down: false, take: false, pointer: null, clicked: false, Screen));
        Assert.Equal(MenuItem.Quit, menu.Selected);
        Assert.Null(menu.Handle(false, true, false, null, false, Screen));
        Assert.Equal(MenuItem.Resume, menu.Selected);

        Assert.Null(menu.Handle(false, false, false, music, false, Screen));
        Assert.Equal(MenuItem.Music, menu.Selected);
        // The pointer rests on Music while the keys move on: the keys win.
        Assert.Null(menu.Handle(false, true, false, music, false, Screen));
        Assert.Equal(MenuItem.Fullscreen, menu.Selected);
        // Enter takes the chosen entry, not the one under the resting pointer.
        Assert.Equal(MenuItem.Fullscreen, menu.Handle(false, false, true, music, false, Screen));

        // The pointer arrives and clicks in the same call, and the entry under it is taken at
        // once.
        Assert.Equal(MenuItem.Quit, menu.Handle(false, false, false, quit, true, Screen));
        // A click beside the entries takes nothing.
        Assert.Null(menu.Handle(false, false, false, new Vector2(5, 5), true, Screen));

        // Opened with the pointer resting on an entry: the arrows choose from Resume.
        menu.Open(music);
        // The pointer is where Open was told it was, so it has not moved and Music is not chosen;
        // Up goes from Resume to Quit.
        Assert.Null(menu.Handle(true, false, false, music, false, Screen));
        Assert.Equal(MenuItem.Quit, menu.Selected);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(2560, 1440)]
    public void TheEntriesStandInAColumnInsideTheWindowWithoutOverlapping(int width, int height)
    {
        var screen = new Vector2(width, height);
        for (var i = 0; i < PauseMenu.Count; i++)
        {
            // The cast relies on the entries being numbered from 0 to Count - 1 in the order they
            // stand on the screen.
            var rect = PauseMenu.Rect((MenuItem)i, screen);
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= width && rect.Y + rect.Height <= height, $"{(MenuItem)i} at {rect}");
            // Drawing and hit testing must agree: the centre of an entry's rectangle has to lead
            // back to that entry.
            Assert.Equal((MenuItem)i, PauseMenu.EntryAt(rect.Center, screen));
            if (i > 0)
            {
                var above = PauseMenu.Rect((MenuItem)(i - 1), screen);
                // Strictly less, so neighbours may not even touch.
                Assert.True(above.Y + above.Height < rect.Y);
            }
        }
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(1920, 800)]
    [InlineData(2560, 1440)]
    public void ThePanelHoldsTheTitleAndEveryEntryInsideTheWindow(int width, int height)
    {
        var screen = new Vector2(width, height);
        var panel = PauseMenu.Panel(screen);
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.X + panel.Width <= width && panel.Y + panel.Height <= height, $"panel at {panel}");

        // The title is drawn centred 86 reference pixels above the first entry.
        var first = PauseMenu.Rect(MenuItem.Resume, screen);
        // The title's centre less half its text height. With a scale of 1 and a text size of 56,
        // the top is 86 + 28 = 114 pixels above the first entry. The 86 and 56 have to follow the
        // menu's drawing if that changes.
        var titleTop = first.Y - (86 * PauseMenu.Scale(screen)) - (PauseMenu.TextSize(56, screen) / 2);
        Assert.True(panel.Y < titleTop, $"the title's top {titleTop} is above the panel's {panel.Y}");
        for (var i = 0; i < PauseMenu.Count; i++)
        {
            var rect = PauseMenu.Rect((MenuItem)i, screen);
            // Entries must lie strictly inside the panel, while the panel itself may touch the
            // window's edge.
            Assert.True(rect.X > panel.X && rect.Y > panel.Y && rect.X + rect.Width < panel.X + panel.Width && rect.Y + rect.Height < panel.Y + panel.Height, $"{(MenuItem)i} at {rect} outside {panel}");
        }
    }
}
