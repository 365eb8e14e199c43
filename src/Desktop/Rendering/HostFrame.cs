using Desktop.Feedback;
using Engine.Core;

namespace Desktop.Rendering;

/// <summary>
/// Everything the host does to draw one frame, in order: the presentation looks at the scene, the two
/// renderers (and the recipe book, if open) record the frame into a draw list, then the autoplayer's hand
/// and the window's overlay (messages, the menu), and the painter issues it.
/// </summary>
internal sealed class HostFrame
{
    private readonly Presentation _presentation;
    private readonly SceneRenderer _scene;
    private readonly CanvasRenderer _canvas;
    private readonly FramePainter _painter;
    private readonly IScreenOverlay? _overlay;
    private readonly NoticeBanner? _notices;

    public HostFrame(Presentation presentation, SceneRenderer scene, CanvasRenderer canvas, FramePainter painter, NoticeBanner? notices = null, IScreenOverlay? overlay = null)
    {
        _presentation = presentation;
        _scene = scene;
        _canvas = canvas;
        _painter = painter;
        _overlay = overlay;
        _notices = notices;
    }

    /// <summary>Drawn over everything else (messages, the menu), when set.</summary>
    public IScreenOverlay? Overlay { get; set; }

    /// <summary>The last frame's draws, as recorded.</summary>
    public DrawList List { get; } = new();

    /// <summary>The autoplayer's hand, drawn over everything while it plays.</summary>
    public AutoplayHand Hand { get; } = new();

    /// <summary>Which picture is drawn: the player's setting, and Auto's choice from the frame times.</summary>
    public QualityChooser Quality { get; } = new();

    public void Draw(Scene scene)
    {
        if (Quality.Observe(Raylib_cs.Raylib.GetFrameTime()))
        {
            scene.Log.Info($"Quality: Auto chose {(Quality.IsLow ? "Low" : "High")} (median frame {Quality.Median * 1000:0.0} ms)");
        }

        var low = Quality.IsLow;
        _scene.Shadows = !low;
        _painter.UseCheapLighting(low);
        Record(scene);
        _painter.Play(List);
    }

    /// <summary>Runs every drawing path and call once, right after the first frame (see <see cref="CanvasRenderer.Prime"/>).</summary>
    public void Prime(Raylib_cs.Font font, Scene? scene = null)
    {
        _canvas.Prime(new DrawList());
        if (scene is not null)
        {
            _overlay?.Prime(new DrawList(), scene);
            Overlay?.Prime(new DrawList(), scene);
        }

        _painter.Prime(font);
    }

    /// <summary>Watches and records the frame without drawing it.</summary>
    public void Record(Scene scene)
    {
        _presentation.Observe(scene);
        List.Clear();
        _scene.Record(scene, List);
        _canvas.Record(scene, List);
        _overlay?.Record(scene, List);
        _notices?.Record(scene.Log.Notices, scene.ScreenSize, List);
        Hand.Record(List, scene.ScreenSize);
        Overlay?.Record(scene, List);
    }
}
