using System.Numerics;
using Desktop.Audio;
using Desktop.Feedback;
using Desktop.Menu;
using Desktop.Rendering;
using Engine.Core;
using Engine.UI;

namespace Desktop.Hosting.Loops;

/// <summary>What the window draws over the game, top last: the paused sign (focus lost) or the menu (or its settings page or new game question), then the message of the moment.</summary>
internal sealed class WindowOverlay : IScreenOverlay
{
    private readonly MenuActions _menu;
    private readonly MenuPainter _painter;
    private readonly SettingsPainter _settings;
    private readonly NewGamePainter _newGame;
    private readonly Toasts _toasts;
    private readonly Func<AudioSettings> _sound;
    private readonly WindowDisplay _display;

    public WindowOverlay(MenuActions menu, MenuPainter painter, SettingsPainter settings, NewGamePainter newGame, Toasts toasts, Func<AudioSettings> sound, WindowDisplay display)
    {
        _menu = menu;
        _painter = painter;
        _settings = settings;
        _newGame = newGame;
        _toasts = toasts;
        _sound = sound;
        _display = display;
    }

    /// <summary>The window has lost its focus (or is minimised): the scene is not stepping.</summary>
    public bool FocusLost { get; set; }

    private Canvas? _canvas;

    public void Record(Scene scene, DrawList list)
    {
        var screen = scene.ScreenSize;
        if (_menu.Settings.IsOpen)
        {
            _settings.Record(list, _menu.Settings, screen, _sound(), _display.Settings, _display.WindowSize);
        }
        else if (_menu.NewGame.IsOpen)
        {
            _newGame.Record(list, _menu.NewGame, screen);
        }
        else if (_menu.IsOpen)
        {
            _painter.Record(list, _menu.Menu, screen, _sound(), _display.Settings.Fullscreen);
        }
        else if (FocusLost)
        {
            _painter.RecordPaused(list, screen);
        }

        // The canvas is looked up once: a search of the scene can rebuild its type index, which allocates,
        // and drawing allocates nothing once warm.
        if (_canvas is null || _canvas.SceneObject.IsDestroyed)
        {
            _canvas = scene.FindFirst<Canvas>();
        }

        _toasts.Record(list, screen, PauseMenu.Scale(screen), BottomWidgetsTop(_canvas, screen));
    }

    /// <summary>The top of the widgets that stand along the bottom of the window (the upgrade buttons); the screen's bottom when there are none.</summary>
    public static float BottomWidgetsTop(Scene scene, Vector2 screen) => BottomWidgetsTop(scene.FindFirst<Canvas>(), screen);

    private static float BottomWidgetsTop(Canvas? canvas, Vector2 screen)
    {
        var top = screen.Y;
        if (canvas is null)
        {
            return top;
        }

        var children = canvas.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.ActiveInHierarchy && child.GetComponent<RectTransform>() is { anchor.Y: >= 1f, stretchY: false } rect)
            {
                top = Math.Min(top, rect.GetScreenRect(screen).Y);
            }
        }

        return top;
    }

    public void Prime(DrawList scratch, Scene scene)
    {
        var screen = scene.ScreenSize;
        var menu = new PauseMenu();
        menu.Open();
        _painter.Record(scratch, menu, screen, _sound(), _display.Settings.Fullscreen);
        var settings = new SettingsPage();
        settings.Open();
        _settings.Record(scratch, settings, screen, _sound(), _display.Settings, _display.WindowSize);
        var newGame = new NewGamePage();
        newGame.Open();
        _newGame.Record(scratch, newGame, screen);
        _painter.RecordPaused(scratch, screen);
        _toasts.Prime(scratch, screen);
        scratch.Clear();
    }
}
