using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The window and its frame loop: mouse and keys into the engine, the application pause, one engine step
/// with the real frame time, then the 3D scene and the canvas. Closing the window, reaching --frames or a
/// quit request (a signal, the window destroyed) ends the loop after one last full frame.
/// </summary>
internal sealed class WindowLoop
{
    public const string Title = "Brindlecove";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;

    /// <summary>The smallest window: below it the screen's text would drop under a readable size.</summary>
    public const int MinWidth = 800;
    public const int MinHeight = 600;

    /// <summary>Frames in which drawing may still fill its caches (fonts, label bytes, capsule meshes) before allocations are counted.</summary>
    public const int WarmUpFrames = 30;

    private Scene _scene = null!;
    private readonly HostOptions _options;
    private readonly HostHooks _hooks;
    private readonly string _saveFolder;
    private readonly string _contentRoot;
    private readonly QuitRequest _quit;
    private readonly PauseTracker _pause = new();
    private readonly MouseButtonQueue _buttons = new();
    private XInputButtons? _buttonEvents;
    private readonly RawPressWatch _rawPresses = new();
    private long _drawingBytes;
    private long _measuredFrames;
    private long _allocatingFrames;
    private long _largestFrameBytes;
    private double _loopStart;

    public WindowLoop(HostOptions options, HostHooks hooks, string saveFolder, string contentRoot, QuitRequest quit)
    {
        _quit = quit;
        _options = options;
        _hooks = hooks;
        _saveFolder = saveFolder;
        _contentRoot = contentRoot;
    }

    /// <summary>
    /// Opens the window, then takes the scene from <paramref name="start"/> (it loads on a worker meanwhile and
    /// begins on this thread; null ends the run with 1) and runs until the window closes or the frame budget
    /// ends; <paramref name="onQuit"/> runs before the window goes.
    /// </summary>
    public int Run(Func<Scene?> start, Action<Scene> onQuit)
    {
        // Glyphs need no window: they are rasterised while it opens.
        var rasterising = Task.Run(FontSet.Rasterise);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint
            | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        var asked = _options.WindowSize;
        Raylib.InitWindow(asked?.Width ?? DefaultWidth, asked?.Height ?? DefaultHeight, Title);
        var scene = start();
        if (scene is null || !Raylib.IsWindowReady())
        {
            scene?.Log.Error("The window could not be opened");
            if (Raylib.IsWindowReady())
            {
                Raylib.CloseWindow();
            }

            return 1;
        }

        _scene = scene;
        var log = scene.Log;
        X11Watch.Install(_quit, () =>
        {
            log.Info($"Quitting on {_quit.Reason}");
            onQuit(scene);
        });
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (asked is null)
        {
            FitToMonitor();
        }

        Raylib.SetTargetFPS(60);
        // Esc belongs to the game; the window closes through its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        var monitor = Raylib.GetCurrentMonitor();
        log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (scale {Raylib.GetWindowScaleDPI().X:0.##}) on a {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)} screen");

        var shapes = new ShapeLibrary();
        var fonts = new FontSet(log, rasterising.GetAwaiter().GetResult());
        var painter = new SpritePainter(fonts, log, _contentRoot);
        var exitCode = 0;
        try
        {
            if (!shapes.Lighting.IsValid)
            {
                log.Warning("The lighting shader did not compile; shapes are drawn flat");
            }

            using var icons = FoodIcons.Render(_scene, shapes, painter);
            if (_options.FoodIconsPath is { } iconsPath && !icons.WriteSheet(iconsPath, 48, log))
            {
                exitCode = 1;
            }

            var presentation = new Presentation();
            presentation.UseFonts(fonts);
            var frame = new HostFrame(presentation, new SceneRenderer(shapes, presentation), new CanvasRenderer(painter, fonts, presentation), new FramePainter(shapes), new NoticeBanner(fonts));
            frame.Prime(fonts.Regular);
            _buttonEvents = XInputButtons.TryOpen(log);
            Loop(frame);
            var seconds = Raylib.GetTime() - _loopStart;
            log.Info($"Window closing after {_scene.Time.FrameCount} frames ({(seconds > 0 ? _scene.Time.FrameCount / seconds : 0):0} frames a second)");
            log.Info($"Drawing allocated {_drawingBytes} bytes in {_measuredFrames} frames after the first {WarmUpFrames}");
            // Caches fill once per new kind of thing (a new price paid, a text of a new length): those frames
            // are few and small; drawing that allocates every frame shows here as many.
            log.Info($"Drawing allocated in {_allocatingFrames} of {_measuredFrames} frames, at most {_largestFrameBytes} bytes in one");
        }
        catch (Exception ex)
        {
            log.Error($"The game stopped on an unexpected fault: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
            exitCode = 1;
        }
        finally
        {
            onQuit(scene);
            _buttonEvents?.Dispose();
            // A destroyed window cannot be closed again (the GL driver crashes on it); the process ends next.
            if (!X11Watch.WindowLost)
            {
                // Every GPU resource goes before the window: the other order crashes.
                painter.Dispose();
                fonts.Dispose();
                shapes.Dispose();
                Raylib.CloseWindow();
            }
        }

        return exitCode;
    }

    /// <summary>On a screen smaller than the default window, the window shrinks to fit, keeping its shape, and is centred.</summary>
    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var screenWidth = Raylib.GetMonitorWidth(monitor);
        var screenHeight = Raylib.GetMonitorHeight(monitor);
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return;
        }

        if (DefaultWidth <= screenWidth && DefaultHeight <= screenHeight)
        {
            return;
        }

        // Room left for the window's frame and the desktop's panels.
        var scale = 0.92f * Math.Min((float)screenWidth / DefaultWidth, (float)screenHeight / DefaultHeight);

        var width = (int)(DefaultWidth * scale);
        var height = (int)(DefaultHeight * scale);
        Raylib.SetWindowSize(width, height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + ((screenWidth - width) / 2), (int)origin.Y + ((screenHeight - height) / 2));
    }

    // With the button read as events, a click between two frames still reaches the game; raylib's own
    // button state would miss it, so it is then left unread.
    private void FeedMouse()
    {
        var mouse = InputMapper.PollMouse();
        if (_buttonEvents is null)
        {
            InputMapper.Feed(_scene.Input, mouse);
            return;
        }

        _buttonEvents.Poll(_buttons, Raylib.IsWindowFocused());
        // The window saw a press the server never reported on the second connection (a server that sends
        // no raw events, an odd button mapping): the events cannot be trusted, so polling takes over.
        if (_rawPresses.IsDeaf(_buttonEvents.PressesSeen, mouse.Pressed, _buttons.IsDown || _buttons.Pending > 0))
        {
            _scene.Log.Warning("Mouse clicks: X Input 2 reported no press that the window saw; polling once a frame from now on");
            _buttonEvents.Dispose();
            _buttonEvents = null;
            InputMapper.Feed(_scene.Input, mouse);
            return;
        }

        InputMapper.Feed(_scene.Input, mouse, _buttons);
    }

    private void Loop(HostFrame drawing)
    {
        long frame = 0;
        _loopStart = Raylib.GetTime();
        while (true)
        {
            bool closing = Raylib.WindowShouldClose() || _quit.IsRequested;
            if (_quit.Reason is { } reason && closing)
            {
                _scene.Log.Info($"Quitting on {reason}");
            }

            var last = closing || (_options.Frames is { } budget && frame + 1 >= budget);

            _scene.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            FeedMouse();
            var keys = InputMapper.PollKeys(_scene.Input);
            if ((keys & HostKeys.Fullscreen) != 0)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            if (X11Watch.WindowLost)
            {
                return;
            }

            _pause.Update(_scene, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
            if (!_pause.IsPaused)
            {
                _hooks.BeforeStep?.Invoke(_scene);
                _scene.Step(Raylib.GetFrameTime());
                _hooks.AfterStep?.Invoke(_scene);
            }

            Raylib.BeginDrawing();
            var background = _scene.MainCamera?.background ?? new Engine.Color(0.55f, 0.75f, 0.9f);
            Raylib.ClearBackground(Colors.ToRaylib(background with { A = 1 }));
            var before = GC.GetAllocatedBytesForCurrentThread();
            drawing.Draw(_scene);
            if (frame >= WarmUpFrames)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                _drawingBytes += bytes;
                _measuredFrames++;
                if (bytes > 0)
                {
                    _allocatingFrames++;
                    _largestFrameBytes = Math.Max(_largestFrameBytes, bytes);
                }
            }

            if ((keys & HostKeys.Screenshot) != 0)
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
