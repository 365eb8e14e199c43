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
    private readonly HostHooks _hooks;
    private readonly string _saveFolder;
    private readonly string _contentRoot;
    private readonly PauseTracker _pause = new();
    private readonly HostKeys _keys = new();
    private readonly PauseMenu _menu = new();
    private readonly StrayScreenshot _stray;
    private GameAudio? _audio;
    private Toasts? _toasts;
    private WindowOverlay? _overlay;
    private string? _lastFramePicture;
    private bool _quitAsked;
    private long _drawingBytes;
    private long _measuredFrames;
    private long _allocatingFrames;
    private long _largestFrameBytes;
    private double _loopStart;

    public WindowLoop(Scene scene, HostOptions options, HostHooks hooks, string saveFolder, string contentRoot)
    {
        _scene = scene;
        _options = options;
        _hooks = hooks;
        _saveFolder = saveFolder;
        _contentRoot = contentRoot;
        _stray = new StrayScreenshot(saveFolder);
    }

    /// <summary>Runs until the window closes or the frame budget ends; <paramref name="onQuit"/> runs before the window goes.</summary>
    public int Run(Action onQuit)
    {
        var log = _scene.Log;
        // raylib writes its own F12 picture and Ctrl+F12 recording into the working folder of the window's
        // creation: that is made the save folder, once every path given on the command line is resolved.
        _lastFramePicture = _options.ScreenshotPath is { } asked ? Path.GetFullPath(asked) : null;
        Directory.SetCurrentDirectory(_saveFolder);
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
        FitToMonitor();
        Raylib.SetTargetFPS(60);
        // Esc belongs to the game; the window closes through its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        var monitor = Raylib.GetCurrentMonitor();
        log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (scale {Raylib.GetWindowScaleDPI().X:0.##}) on a {Raylib.GetMonitorWidth(monitor)}x{Raylib.GetMonitorHeight(monitor)} screen");

        var shapes = new ShapeLibrary();
        var fonts = new FontSet(log);
        var painter = new SpritePainter(fonts, log, _contentRoot);
        var exitCode = 0;
        try
        {
            _audio = GameAudio.Start(_scene);
            if (!shapes.Lighting.IsValid)
            {
                log.Warning("The lighting shader did not compile; shapes are drawn flat");
            }

            var presentation = new Presentation();
            presentation.UseFonts(fonts);
            var frame = new HostFrame(presentation, new SceneRenderer(shapes, presentation), new CanvasRenderer(painter, fonts, presentation), new FramePainter(shapes));
            _toasts = new Toasts(fonts, static () => Raylib.GetTime());
            if (_scene.FindFirst<Game.GameManager>() is { } manager)
            {
                _toasts.Listen(manager.Events);
            }

            var menuPainter = new MenuPainter(painter, fonts);
            menuPainter.UseLookOf(_scene);
            var audio = _audio;
            _overlay = new WindowOverlay(_menu, menuPainter, _toasts, () => audio.Settings, static () => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
            frame.Overlay = _overlay;
            frame.Prime(fonts.Regular, _scene);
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
            onQuit();
            _audio?.Dispose();
            // Every GPU resource goes before the window: the other order crashes.
            painter.Dispose();
            fonts.Dispose();
            shapes.Dispose();
            Raylib.CloseWindow();
        }

        return exitCode;
    }

    /// <summary>Esc or P opens and closes the menu; while it is open, its keys and the mouse choose and take an entry.</summary>
    private void HandleMenu()
    {
        var toggle = _keys.Pressed(KeyboardKey.Escape) || _keys.Pressed(KeyboardKey.P);
        if (!_menu.IsOpen)
        {
            if (toggle)
            {
                OpenMenu();
            }

            return;
        }

        if (toggle)
        {
            CloseMenu();
            return;
        }

        var pointer = Raylib.IsCursorOnScreen() ? Raylib.GetMousePosition() : (Vector2?)null;
        var taken = _menu.Handle(
            _keys.Pressed(KeyboardKey.Up), _keys.Pressed(KeyboardKey.Down),
            _keys.Pressed(KeyboardKey.Enter) || _keys.Pressed(KeyboardKey.KpEnter) || _keys.Pressed(KeyboardKey.Space),
            pointer, Raylib.IsMouseButtonPressed(MouseButton.Left), _scene.ScreenSize);
        switch (taken)
        {
            case MenuItem.Resume:
                CloseMenu();
                break;
            case MenuItem.Sound when _audio is not null:
                _audio.Change(_audio.Settings with { EffectsOn = !_audio.Settings.EffectsOn });
                break;
            case MenuItem.Music when _audio is not null:
                _audio.Change(_audio.Settings with { MusicOn = !_audio.Settings.MusicOn });
                break;
            case MenuItem.Fullscreen:
                Raylib.ToggleBorderlessWindowed();
                break;
            case MenuItem.Quit:
                _scene.Log.Info("Menu: quit");
                _quitAsked = true;
                break;
        }
    }

    private void OpenMenu()
    {
        // A food in hand is let go: the finger's release reaches the game when it goes on.
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            _scene.Input.Release(InputMapper.MouseFinger, Raylib.GetMousePosition());
        }

        _menu.Open();
        _scene.Log.Info($"Menu: opened at step {_scene.Time.FrameCount}");
    }

    private void CloseMenu()
    {
        _menu.Close();
        _scene.Log.Info($"Menu: closed at step {_scene.Time.FrameCount}");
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

    private void Loop(HostFrame drawing)
    {
        long frame = 0;
        _loopStart = Raylib.GetTime();
        while (true)
        {
            bool closing = Raylib.WindowShouldClose();
            _scene.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _keys.Poll();
            _stray.Notice();
            HandleMenu();
            var last = closing || _quitAsked || (_options.Frames is { } budget && frame + 1 >= budget);

            // While the menu is open the game gets no input: a press on the menu is not a finger on the board.
            if (!_menu.IsOpen)
            {
                InputMapper.Feed(_scene.Input, InputMapper.PollMouse());
                InputMapper.PollKeys(_scene.Input);
            }

            if (_keys.Pressed(KeyboardKey.F11))
            {
                Raylib.ToggleBorderlessWindowed();
            }

            if (_keys.Pressed(KeyboardKey.M))
            {
                _audio?.ToggleMute();
            }

            _pause.Update(_scene, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), held: _menu.IsOpen);
            _overlay!.FocusLost = _pause.IsPaused && !_menu.IsOpen;
            if (!_pause.IsPaused)
            {
                _toasts!.SaveAsked = _keys.Pressed(KeyboardKey.S);
                _hooks.BeforeStep?.Invoke(_scene);
                _scene.Step(Raylib.GetFrameTime());
                _hooks.AfterStep?.Invoke(_scene);
                _toasts.SaveAsked = false;
            }

            _audio?.Update();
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

            if (_keys.Pressed(KeyboardKey.F12) && !StrayScreenshot.IsRecordingKey())
            {
                var picture = Screenshot.NextPath(_saveFolder);
                if (Screenshot.Capture(picture, _scene.Log))
                {
                    _toasts!.Screenshot(Path.GetFileName(picture));
                }
            }

            if (last && _lastFramePicture is { } path)
            {
                Screenshot.Capture(path, _scene.Log);
            }

            Raylib.EndDrawing();
            _stray.Remove(_scene.Log);
            frame++;
            if (last)
            {
                return;
            }
        }
    }
}
