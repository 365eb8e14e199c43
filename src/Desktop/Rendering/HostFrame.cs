using Engine;

namespace Desktop;

/// <summary>
/// Everything the host does to draw one frame, in order: the presentation looks at the scene, the two
/// renderers record the frame into a draw list, and the painter issues it.
/// </summary>
internal sealed class HostFrame
{
    private readonly Presentation _presentation;
    private readonly SceneRenderer _scene;
    private readonly CanvasRenderer _canvas;
    private readonly FramePainter _painter;
    private readonly NoticeBanner? _notices;

    public HostFrame(Presentation presentation, SceneRenderer scene, CanvasRenderer canvas, FramePainter painter, NoticeBanner? notices = null)
    {
        _presentation = presentation;
        _scene = scene;
        _canvas = canvas;
        _painter = painter;
        _notices = notices;
    }

    /// <summary>The last frame's draws, as recorded.</summary>
    public DrawList List { get; } = new();

    public void Draw(Scene scene)
    {
        Record(scene);
        _painter.Play(List);
    }

    /// <summary>Runs every drawing path and call once before the first frame (see <see cref="CanvasRenderer.Prime"/>).</summary>
    public void Prime(Raylib_cs.Font font)
    {
        _canvas.Prime(new DrawList());
        _painter.Prime(font);
    }

    /// <summary>Watches and records the frame without drawing it.</summary>
    public void Record(Scene scene)
    {
        _presentation.Observe(scene);
        List.Clear();
        _scene.Record(scene, List);
        _canvas.Record(scene, List);
        _notices?.Record(scene.Log.Notices, scene.ScreenSize, List);
    }
}
