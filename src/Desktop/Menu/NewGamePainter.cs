/*
 * Paints the question from the page's state and changes none of it. Record lays down the dimming,
 * the panel, the texts and then the buttons, each over the one before. Panel and button places
 * come from NewGamePage, whose Handle tests the pointer against the same button rectangles, so
 * picture and click area move together.
 */
using System.Numerics;
using Desktop.Feedback;
using Desktop.Rendering;
using Raylib_cs;

namespace Desktop.Menu;

/// <summary>Draws the new game's question over the dimmed game: what goes, what stays, and the two buttons.</summary>
internal sealed class NewGamePainter
{
    /// <summary>
    /// Encoded once for the class, so that Record does not build the texts again each frame.
    /// </summary>
    private static readonly byte[] Title = ScreenText.Bytes("Start a new game?");
    private static readonly byte[] Goes = ScreenText.Bytes("Your cash, upgrades, board, goals and recipes start again.");
    private static readonly byte[] Stays = ScreenText.Bytes("Your settings stay; the old files are kept as .old.");
    private static readonly byte[] Cancel = ScreenText.Bytes("Cancel");
    private static readonly byte[] Confirm = ScreenText.Bytes("Start over");

    private readonly MenuPainter _menu;
    private readonly FontSet _fonts;

    public NewGamePainter(MenuPainter menu, FontSet fonts)
    {
        _menu = menu;
        _fonts = fonts;
    }

    public void Record(DrawList list, NewGamePage page, Vector2 screen)
    {
        // Scales the offsets below; at 1280×800 it is 1, the panel is 300 tall and the buttons
        // start 300 - 58 - 28 = 214 below its top, under the last text's centre at 144.
        var scale = PauseMenu.Scale(screen);
        MenuPainter.Dim(list, screen, 0.6f);
        var panel = NewGamePage.Panel(screen);
        list.RoundedRectangle(new Rectangle(panel.X, panel.Y, panel.Width, panel.Height), 0.1f, 10, new Raylib_cs.Color(24, 22, 32, 235));
        var shadow = new Raylib_cs.Color(0, 0, 0, 140);
        var soft = new Raylib_cs.Color(235, 235, 240, 235);
        ScreenText.Centred(list, _fonts.Bold, Title, new Vector2(panel.Center.X, panel.Y + (52 * scale)), PauseMenu.TextSize(40, screen), Raylib_cs.Color.White, shadow);
        ScreenText.Centred(list, _fonts.Regular, Goes, new Vector2(panel.Center.X, panel.Y + (112 * scale)), PauseMenu.TextSize(20, screen), soft, default);
        ScreenText.Centred(list, _fonts.Regular, Stays, new Vector2(panel.Center.X, panel.Y + (144 * scale)), PauseMenu.TextSize(20, screen), soft, default);
        foreach (var confirm in (ReadOnlySpan<bool>)[false, true])
        {
            var rect = NewGamePage.Button(confirm, screen);
            // The flag equals ConfirmChosen for exactly one of the two passes, so one button is
            // always highlighted.
            var chosen = confirm == page.ConfirmChosen;
            if (chosen)
            {
                // Changes only the drawn rectangle; the click area stays as NewGamePage.Button
                // gives it.
                rect = WidgetFeedback.For(interactable: true, pressed: false, hovered: true, rect).Apply(rect);
            }

            _menu.PaintEntry(list, rect, chosen);
            ScreenText.Centred(list, _fonts.Bold, confirm ? Confirm : Cancel, rect.Center, PauseMenu.TextSize(26, screen), Raylib_cs.Color.White, shadow);
        }
    }
}
