using System.Numerics;
using Desktop.Audio;
using Desktop.Feedback;
using Desktop.Menu;
using Desktop.Rendering;
using Engine.Core;
using Engine.UI;

namespace Desktop.Hosting.Loops;

/// <summary>What the window draws over the game, top last: the paused sign (focus lost) or the menu, then the message of the moment.</summary>
internal sealed class WindowOverlay : IScreenOverlay
{
    private readonly PauseMenu _menu;
    private readonly MenuPainter _painter;
    private readonly Toasts _toasts;
    private readonly Func<AudioSettings> _sound;
    private readonly Func<bool> _fullscreen;
    private readonly Func<RenderQuality> _quality;

    public WindowOverlay(PauseMenu menu, MenuPainter painter, Toasts toasts, Func<AudioSettings> sound, Func<bool> fullscreen, Func<RenderQuality> quality)
    {
        _quality = quality;
        _menu = menu;
        _painter = painter;
        _toasts = toasts;
        _sound = sound;
        _fullscreen = fullscreen;
    }

    /// <summary>The window has lost its focus (or is minimised): the scene is not stepping.</summary>
    public bool FocusLost { get; set; }

    private Canvas? _canvas;

    public void Record(Scene scene, DrawList list)
    {
        var screen = scene.ScreenSize;
        if (_menu.IsOpen)
        {
            _painter.Record(list, _menu, screen, _sound(), _fullscreen(), _quality());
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
        _painter.Record(scratch, menu, screen, _sound(), _fullscreen(), _quality());
        _painter.RecordPaused(scratch, screen);
        _toasts.Prime(scratch, screen);
        scratch.Clear();
    }
}
