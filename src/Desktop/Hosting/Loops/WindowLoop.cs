using System.Numerics;
using Desktop.Audio;
using Desktop.Feedback;
using Desktop.Guide;
using Desktop.Hosting.Input;
using Desktop.Hosting.Launch;
using Desktop.Hosting.Platform;
using Desktop.Identity;
using Desktop.Menu;
using Desktop.Rendering;
using Engine.Core;
using Raylib_cs;

namespace Desktop.Hosting.Loops;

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
    private readonly PauseMenu _menu = new();
    private readonly StrayScreenshot _stray;
    private GameAudio? _audio;
    private Toasts? _toasts;
    private WindowOverlay? _overlay;
    private string? _lastFramePicture;
    private string? _foodIconsPicture;
    private bool _quitAsked;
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
        _stray = new StrayScreenshot(saveFolder);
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
        // So are the sound effects' samples.
        var synthesising = Task.Run(EffectSounds.MakeAll);
        // raylib writes its own F12 picture and Ctrl+F12 recording into the working folder of the window's
        // creation: that is made the save folder, once every path given on the command line is resolved.
        _lastFramePicture = _options.ScreenshotPath is { } shot ? Path.GetFullPath(shot) : null;
        _foodIconsPicture = _options.FoodIconsPath is { } sheet ? Path.GetFullPath(sheet) : null;
        Directory.SetCurrentDirectory(_saveFolder);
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
        IconImage.SetOnWindow();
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
            _audio = GameAudio.Start(_scene, synthesising.GetAwaiter().GetResult());
            if (!shapes.Lighting.IsValid)
            {
                log.Warning("The lighting shader did not compile; shapes are drawn flat");
            }

            using var icons = FoodIcons.Render(_scene, shapes, painter);
            if (_foodIconsPicture is { } iconsPath && !icons.WriteSheet(iconsPath, 48, log))
            {
                exitCode = 1;
            }

            var presentation = new Presentation();
            presentation.UseFonts(fonts);
            var frame = new HostFrame(presentation, new SceneRenderer(shapes, presentation), new CanvasRenderer(painter, fonts, presentation), new FramePainter(shapes), new NoticeBanner(fonts), new RecipeBookPainter(fonts, icons));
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
            frame.Hand.Player = _hooks.Autoplayer?.Invoke();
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
            _audio?.Dispose();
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

    /// <summary>Esc or P opens and closes the menu; while it is open, its keys and the mouse choose and take an entry.</summary>
    private void HandleMenu(HostKeys keys, bool clicked)
    {
        var toggle = (keys & HostKeys.Menu) != 0;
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
            (keys & HostKeys.Up) != 0, (keys & HostKeys.Down) != 0, (keys & HostKeys.Choose) != 0,
            pointer, clicked, _scene.ScreenSize);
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
        if (_buttons.IsDown || Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            _scene.Input.Release(InputMapper.MouseFinger, Raylib.GetMousePosition());
        }

        _menu.Open(Raylib.IsCursorOnScreen() ? Raylib.GetMousePosition() : null);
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

            _scene.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // While the menu is open the game hears neither keys nor the mouse: a click on the menu is not a
            // finger on the board.
            var playing = !_menu.IsOpen;
            var menuClick = false;
            if (playing)
            {
                FeedMouse();
            }
            else if (_buttonEvents is not null)
            {
                _buttonEvents.Poll(_buttons, Raylib.IsWindowFocused());
                menuClick = _buttons.Discard();
            }

            var keys = InputMapper.PollKeys(playing ? _scene.Input : null);
            _stray.Notice();
            HandleMenu(keys, menuClick || Raylib.IsMouseButtonPressed(MouseButton.Left));
            var last = closing || _quitAsked || (_options.Frames is { } budget && frame + 1 >= budget);
            if ((keys & HostKeys.Fullscreen) != 0)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            if ((keys & HostKeys.Mute) != 0)
            {
                _audio?.ToggleMute();
            }

            if (X11Watch.WindowLost)
            {
                return;
            }

            _pause.Update(_scene, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), held: _menu.IsOpen);
            _overlay!.FocusLost = _pause.IsPaused && !_menu.IsOpen;
            if (!_pause.IsPaused)
            {
                _toasts!.SaveAsked = (keys & HostKeys.Save) != 0;
                _hooks.BeforeStep?.Invoke(_scene);
                _scene.Step(Raylib.GetFrameTime());
                _hooks.AfterStep?.Invoke(_scene);
                _toasts.SaveAsked = false;
            }

            _audio?.Update();

            Raylib.BeginDrawing();
            var background = _scene.MainCamera?.background ?? new Engine.Rendering.Color(0.55f, 0.75f, 0.9f);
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

            if ((keys & HostKeys.Screenshot) != 0 && !StrayScreenshot.IsRecordingKey())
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
