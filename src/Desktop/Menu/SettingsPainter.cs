/*
 * Turns the settings page's state into draw commands, holding no settings of its own. On each call
 * Record lays down the dimming, the panel, the heading and then one row for each entry, in that
 * order, so that later shapes cover earlier ones. Positions come from SettingsPage's static layout
 * methods, the same ones its mouse handling tests against, so a control is drawn where a press on
 * it is noticed. Texts come from byte arrays prepared in static tables, except window sizes, which
 * SizeText caches in the instance.
 */
using System.Numerics;
using Desktop.Audio;
using Desktop.Feedback;
using Desktop.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Desktop.Menu;

/// <summary>
/// Draws the settings page with the pause menu's look: a label on the left of each row, its value on the
/// right (a slider with its percentage, On or Off, a choice between arrows). Every text is made once, a
/// window size's when it is first shown, so drawing allocates nothing once warm.
/// </summary>
internal sealed class SettingsPainter
{
    private static readonly byte[] Title = ScreenText.Bytes("Settings");
    private static readonly byte[] Hint = ScreenText.Bytes("Esc to go back");
    /// <summary>
    /// Indexed by the number of a SettingsEntry, so the order here must match the enum's; a new
    /// entry needs its label at the same place and a higher SettingsPage.Count.
    /// </summary>
    private static readonly byte[][] Labels =
    [
        ScreenText.Bytes("Effects volume"), ScreenText.Bytes("Music volume"), ScreenText.Bytes("Fullscreen"),
        ScreenText.Bytes("Window size"), ScreenText.Bytes("Quality"), ScreenText.Bytes("Vsync"), ScreenText.Bytes("Back"),
    ];

    private static readonly byte[] On = ScreenText.Bytes("On");
    private static readonly byte[] Off = ScreenText.Bytes("Off");
    /// <summary>
    /// Indexed by the number of a QualityChoice: Auto, High, Low.
    /// </summary>
    private static readonly byte[][] Qualities = [ScreenText.Bytes("<  Auto  >"), ScreenText.Bytes("<  High  >"), ScreenText.Bytes("<  Low  >")];
    /// <summary>
    /// One text for each whole percentage, 0 to 100 inclusive, hence 101; the index is the
    /// percentage itself.
    /// </summary>
    private static readonly byte[][] Percents = Enumerable.Range(0, 101).Select(p => ScreenText.Bytes($"{p} %")).ToArray();

    private readonly MenuPainter _menu;
    private readonly FontSet _fonts;
    /// <summary>
    /// Keyed by width and height, and filled by SizeText. Entries stay for the painter's lifetime,
    /// one for each distinct size shown.
    /// </summary>
    private readonly Dictionary<(int, int), byte[]> _sizes = [];

    public SettingsPainter(MenuPainter menu, FontSet fonts)
    {
        _menu = menu;
        _fonts = fonts;
    }

    public void Record(DrawList list, SettingsPage page, Vector2 screen, AudioSettings audio, DisplaySettings display, (int Width, int Height) window)
    {
        var scale = SettingsPage.Scale(screen);
        MenuPainter.Dim(list, screen, 0.55f);
        var panel = SettingsPage.Panel(screen);
        list.RoundedRectangle(new Rectangle(panel.X, panel.Y, panel.Width, panel.Height), 0.08f, 10, new Raylib_cs.Color(24, 22, 32, 225));
        // The title and hint are placed upwards from the first row's top edge, so they follow the
        // column when the window's size changes.
        var first = SettingsPage.Rect(SettingsEntry.EffectsVolume, screen);
        var shadow = new Raylib_cs.Color(0, 0, 0, 140);
        ScreenText.Centred(list, _fonts.Bold, Title, new Vector2(screen.X / 2, first.Y - (72 * scale)), PauseMenu.TextSize(48, screen), Raylib_cs.Color.White, shadow);
        ScreenText.Centred(list, _fonts.Regular, Hint, new Vector2(screen.X / 2, first.Y - (32 * scale)), PauseMenu.TextSize(20, screen), new Raylib_cs.Color(235, 235, 240, 230), default);
        var textSize = PauseMenu.TextSize(24, screen);
        for (var i = 0; i < SettingsPage.Count; i++)
        {
            var entry = (SettingsEntry)i;
            var rect = SettingsPage.Rect(entry, screen);
            var chosen = entry == page.Selected;
            if (chosen)
            {
                // Only the row's box and its label take the hover look. The value below is placed
                // from the page's own layout, so a slider's track stays where the mouse handling
                // expects it.
                rect = WidgetFeedback.For(interactable: true, pressed: false, hovered: true, rect).Apply(rect);
            }

            _menu.PaintEntry(list, rect, chosen);
            if (entry == SettingsEntry.Back)
            {
                // Back has no value, so its label takes the middle of the row and the rest of the
                // loop body is skipped.
                ScreenText.Centred(list, _fonts.Bold, Labels[i], rect.Center, textSize, Raylib_cs.Color.White, shadow);
                continue;
            }

            var labelSize = ScreenText.Measure(_fonts.Bold, Labels[i], textSize);
            // Centred wants a middle point, so half the measured width is added to line labels up
            // on the left: at scale 1, a row at x 360 with a label 100 wide gives a centre of 430,
            // and the text starts at 380.
            ScreenText.Centred(list, _fonts.Bold, Labels[i], new Vector2(rect.X + (20 * scale) + (labelSize.X / 2), rect.Center.Y), textSize, Raylib_cs.Color.White, shadow);
            var value = SettingsPage.ValueRect(entry, screen);
            switch (entry)
            {
                case SettingsEntry.EffectsVolume:
                    Slider(list, entry, audio.EffectsVolume, screen, textSize, shadow);
                    break;
                case SettingsEntry.MusicVolume:
                    Slider(list, entry, audio.MusicVolume, screen, textSize, shadow);
                    break;
                case SettingsEntry.Fullscreen:
                    ScreenText.Centred(list, _fonts.Bold, display.Fullscreen ? On : Off, value.Center, textSize, Raylib_cs.Color.White, shadow);
                    break;
                case SettingsEntry.Vsync:
                    ScreenText.Centred(list, _fonts.Bold, display.Vsync ? On : Off, value.Center, textSize, Raylib_cs.Color.White, shadow);
                    break;
                case SettingsEntry.Quality:
                    ScreenText.Centred(list, _fonts.Bold, Qualities[(int)display.Quality], value.Center, textSize, Raylib_cs.Color.White, shadow);
                    break;
                case SettingsEntry.WindowSize:
                    // The same fallback as in SettingsPage.Change, so the size shown is the one
                    // the next step starts from.
                    var size = display.HasSize ? (display.Width, display.Height) : window;
                    ScreenText.Centred(list, _fonts.Bold, SizeText(size), value.Center, textSize, Raylib_cs.Color.White, shadow);
                    break;
            }
        }
    }

    private void Slider(DrawList list, SettingsEntry entry, float volume, Vector2 screen, float textSize, Raylib_cs.Color shadow)
    {
        var track = SettingsPage.Track(entry, screen);
        var scale = SettingsPage.Scale(screen);
        list.RoundedRectangle(new Rectangle(track.X, track.Y, track.Width, track.Height), 1f, 6, new Raylib_cs.Color(20, 20, 26, 200));
        // Expects a volume from 0 to 1, the range the page's changes keep: on a track 200 wide,
        // 0.25 fills 50.
        var filled = track.Width * volume;
        // At or near zero there is no fill, only the knob at the track's left end.
        if (filled > 1)
        {
            list.RoundedRectangle(new Rectangle(track.X, track.Y, filled, track.Height), 1f, 6, new Raylib_cs.Color(255, 214, 102, 255));
        }

        var knob = new Vector2(track.X + filled, track.Y + (track.Height / 2));
        // The dark disc is slightly larger than the white one over it, which leaves a thin rim
        // around the knob.
        list.Circle(knob, 11 * scale, new Raylib_cs.Color(40, 36, 30, 255));
        list.Circle(knob, 9 * scale, Raylib_cs.Color.White);
        // Rounds to the nearest percentage, so 0.356 shows 36, and clamps so the index stays
        // inside the table.
        var percent = Percents[Math.Clamp((int)MathF.Round(volume * 100), 0, 100)];
        // Centred in the room that SettingsPage.Track leaves free to the right of the track; the
        // two widths must be changed together.
        ScreenText.Centred(list, _fonts.Bold, percent, new Vector2(track.X + track.Width + (42 * scale), track.Y + (track.Height / 2)), textSize, Raylib_cs.Color.White, shadow);
    }

    private byte[] SizeText((int Width, int Height) size)
    {
        // The text is formatted only on a miss; later frames with the same size reuse the stored
        // bytes.
        if (!_sizes.TryGetValue(size, out var text))
        {
            text = ScreenText.Bytes($"<  {size.Width} x {size.Height}  >");
            _sizes[size] = text;
        }

        return text;
    }
}
