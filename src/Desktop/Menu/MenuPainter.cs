using System.Numerics;
using Desktop.Audio;
using Desktop.Feedback;
using Desktop.Rendering;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.UI;
using Raylib_cs;

namespace Desktop.Menu;

/// <summary>
/// Draws the pause menu over the dimmed game with the look of the upgrade buttons: the chosen entry on
/// their affordable picture, the others on their inactive one, white bold text. Every label is made
/// once, so drawing it allocates nothing.
/// </summary>
internal sealed class MenuPainter
{
    private static readonly byte[] Title = ScreenText.Bytes("Paused");
    private static readonly byte[] Hint = ScreenText.Bytes("Esc to go on playing");
    private static readonly byte[] Resume = ScreenText.Bytes("Resume");
    private static readonly byte[] SoundOn = ScreenText.Bytes("Sound: on");
    private static readonly byte[] SoundOff = ScreenText.Bytes("Sound: off");
    private static readonly byte[] MusicOn = ScreenText.Bytes("Music: on");
    private static readonly byte[] MusicOff = ScreenText.Bytes("Music: off");
    private static readonly byte[] FullscreenOn = ScreenText.Bytes("Fullscreen: on");
    private static readonly byte[] FullscreenOff = ScreenText.Bytes("Fullscreen: off");
    private static readonly byte[] Settings = ScreenText.Bytes("Settings");
    private static readonly byte[] NewGame = ScreenText.Bytes("New game");
    private static readonly byte[] ReplayGuide = ScreenText.Bytes("Replay the guide");
    private static readonly byte[] Quit = ScreenText.Bytes("Quit");

    private static readonly Sprite FallbackChosen = new() { shape = SpriteShape.RoundedRect, color = new Engine.Rendering.Color(0.36f, 0.72f, 0.36f), outline = new Engine.Rendering.Color(0.2f, 0.45f, 0.2f) };
    private static readonly Sprite FallbackOther = new() { shape = SpriteShape.RoundedRect, color = new Engine.Rendering.Color(0.6f, 0.6f, 0.62f), outline = new Engine.Rendering.Color(0.4f, 0.4f, 0.42f) };

    private readonly SpritePainter _painter;
    private readonly FontSet _fonts;
    private Sprite? _chosen;
    private Sprite? _other;

    public MenuPainter(SpritePainter painter, FontSet fonts)
    {
        _painter = painter;
        _fonts = fonts;
    }

    /// <summary>Takes the pictures of the scene's upgrade buttons, when it has any.</summary>
    public void UseLookOf(Scene scene)
    {
        foreach (var button in scene.FindAll<UpgradeButton>(includeInactive: true))
        {
            if (button.active is not null && button.inactive is not null)
            {
                _chosen = button.active;
                _other = button.inactive;
                return;
            }
        }
    }

    /// <summary>An entry's button: the chosen one on the upgrade buttons' affordable picture, the others on their inactive one.</summary>
    public void PaintEntry(DrawList list, ScreenRect rect, bool chosen) =>
        _painter.Paint(list, chosen ? _chosen ?? FallbackChosen : _other ?? FallbackOther, rect, Engine.Rendering.Color.White, FillMethod.None, 1);

    /// <summary>Dims the whole window; a menu or the paused sign goes over it.</summary>
    public static void Dim(DrawList list, Vector2 screen, float alpha) =>
        list.Rectangle(new Rectangle(0, 0, screen.X, screen.Y), Colors.ToRaylib(new Engine.Rendering.Color(0.05f, 0.04f, 0.08f, alpha)));

    /// <summary>The sign shown while the window has lost its focus.</summary>
    public void RecordPaused(DrawList list, Vector2 screen)
    {
        Dim(list, screen, 0.5f);
        ScreenText.Centred(list, _fonts.Bold, Title, screen / 2, PauseMenu.TextSize(64, screen), Raylib_cs.Color.White, new Raylib_cs.Color(0, 0, 0, 140));
    }

    public void Record(DrawList list, PauseMenu menu, Vector2 screen, AudioSettings sound, bool fullscreen)
    {
        var scale = PauseMenu.Scale(screen);
        Dim(list, screen, 0.55f);
        var panel = PauseMenu.Panel(screen);
        list.RoundedRectangle(new Rectangle(panel.X, panel.Y, panel.Width, panel.Height), 0.12f, 10, new Raylib_cs.Color(24, 22, 32, 215));
        var first = PauseMenu.Rect(MenuItem.Resume, screen);
        var shadow = new Raylib_cs.Color(0, 0, 0, 140);
        ScreenText.Centred(list, _fonts.Bold, Title, new Vector2(screen.X / 2, first.Y - (86 * scale)), PauseMenu.TextSize(56, screen), Raylib_cs.Color.White, shadow);
        ScreenText.Centred(list, _fonts.Regular, Hint, new Vector2(screen.X / 2, first.Y - (40 * scale)), PauseMenu.TextSize(20, screen), new Raylib_cs.Color(235, 235, 240, 230), default);
        for (var i = 0; i < PauseMenu.Count; i++)
        {
            var item = (MenuItem)i;
            var rect = PauseMenu.Rect(item, screen);
            var chosen = item == menu.Selected;
            if (chosen)
            {
                // The chosen entry stands out as a hovered button does.
                rect = WidgetFeedback.For(interactable: true, pressed: false, hovered: true, rect).Apply(rect);
            }

            PaintEntry(list, rect, chosen);
            var label = item switch
            {
                MenuItem.Resume => Resume,
                MenuItem.Sound => sound.Muted ? SoundOff : SoundOn,
                MenuItem.Music => sound.MusicOn ? MusicOn : MusicOff,
                MenuItem.Fullscreen => fullscreen ? FullscreenOn : FullscreenOff,
                MenuItem.Settings => Settings,
                MenuItem.NewGame => NewGame,
                MenuItem.ReplayGuide => ReplayGuide,
                _ => Quit,
            };
            ScreenText.Centred(list, _fonts.Bold, label, rect.Center, PauseMenu.TextSize(26, screen), Raylib_cs.Color.White, shadow);
        }
    }
}
