using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The window and its frame loop: mouse and keys into the engine, the application pause, one engine step
/// with the real frame time, then the 3D scene and the canvas. Closing the window (or reaching --frames)
/// ends the loop after one last full frame.
/// </summary>
internal sealed class WindowLoop
{
    public const string Title = "Brindlecove";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;

    /// <summary>Frames in which drawing may still fill its caches (fonts, label bytes, capsule meshes) before allocations are counted.</summary>
    public const int WarmUpFrames = 30;

    private readonly Scene _scene;
    private readonly HostOptions _options;
    private readonly string _saveFolder;
    private readonly string _contentRoot;
    private readonly PauseTracker _pause = new();
    private long _drawingBytes;
    private long _measuredFrames;

    public WindowLoop(Scene scene, HostOptions options, string saveFolder, string contentRoot)
    {
        _scene = scene;
        _options = options;
        _saveFolder = saveFolder;
        _contentRoot = contentRoot;
    }

    /// <summary>Runs until the window closes or the frame budget ends; <paramref name="onQuit"/> runs before the window goes.</summary>
    public int Run(Action onQuit)
    {
        var log = _scene.Log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint
            | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!Raylib.IsWindowReady())
        {
            log.Error("The window could not be opened");
            return 1;
        }

        Raylib.SetWindowMinSize(480, 320);
        Raylib.SetTargetFPS(60);
        // Esc belongs to the game; the window closes through its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (render {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()})");

        var shapes = new ShapeLibrary();
        var fonts = new FontSet(log);
        var painter = new SpritePainter(fonts, log, _contentRoot);
        var exitCode = 0;
        try
        {
            if (!shapes.Lighting.IsValid)
            {
                log.Warning("The lighting shader did not compile; shapes are drawn flat");
            }

            var sceneRenderer = new SceneRenderer(shapes);
            var canvasRenderer = new CanvasRenderer(painter, fonts);
            Loop(sceneRenderer, canvasRenderer);
            var seconds = Raylib.GetTime();
            log.Info($"Window closing after {_scene.Time.FrameCount} frames ({(seconds > 0 ? _scene.Time.FrameCount / seconds : 0):0} frames a second)");
            log.Info($"Drawing allocated {_drawingBytes} bytes in {_measuredFrames} frames after the first {WarmUpFrames}");
        }
        catch (Exception ex)
        {
            log.Error($"The game stopped on an unexpected fault: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
            exitCode = 1;
        }
        finally
        {
            onQuit();
            // Every GPU resource goes before the window: the other order crashes.
            painter.Dispose();
            fonts.Dispose();
            shapes.Dispose();
            Raylib.CloseWindow();
        }

        return exitCode;
    }

    private void Loop(SceneRenderer sceneRenderer, CanvasRenderer canvasRenderer)
    {
        long frame = 0;
        while (true)
        {
            bool closing = Raylib.WindowShouldClose();
            var last = closing || (_options.Frames is { } budget && frame + 1 >= budget);

            _scene.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            InputMapper.Feed(_scene.Input, InputMapper.PollMouse());
            InputMapper.PollKeys(_scene.Input);
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
            }

            _pause.Update(_scene, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
            if (!_pause.IsPaused)
            {
                _scene.Step(Raylib.GetFrameTime());
            }

            Raylib.BeginDrawing();
            var background = _scene.MainCamera?.background ?? new Engine.Color(0.55f, 0.75f, 0.9f);
            Raylib.ClearBackground(Colors.ToRaylib(background with { A = 1 }));
            var before = GC.GetAllocatedBytesForCurrentThread();
            sceneRenderer.Draw(_scene);
            canvasRenderer.Draw(_scene);
            if (frame >= WarmUpFrames)
            {
                _drawingBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                _measuredFrames++;
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F12))
            {
                Screenshot.Capture(Screenshot.NextPath(_saveFolder), _scene.Log);
            }

            if (last && _options.ScreenshotPath is { } path)
            {
                Screenshot.Capture(path, _scene.Log);
            }

            Raylib.EndDrawing();
            frame++;
            if (last)
            {
                return;
            }
        }
    }
}
