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
/// The window and its frame loop. A frame: input (mouse and keys, to the game unless the menu is open),
/// the menu and the window's own keys, the application pause and one engine step with the real frame
/// time, sound, then the 3D scene and the canvas. Closing the window, reaching --frames or a quit request
/// (a signal, the window destroyed, the menu's Quit) ends the loop after one last full frame.
/// </summary>
internal sealed class WindowLoop
{
    public const string Title = "Brindlecove";
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;

    /// <summary>The smallest window: below it the screen's text would drop under a readable size.</summary>
    public const int MinWidth = 800;
    public const int MinHeight = 600;

    /// <summary>Food icons rendered after each frame from the second on, until all are.</summary>
    private const int IconsAFrame = 3;

    private Scene _scene = null!;
    private readonly HostOptions _options;
    private readonly HostHooks _hooks;
    private readonly string _saveFolder;
    private readonly string _contentRoot;
    private readonly QuitRequest _quit;
    private readonly PauseTracker _pause = new();
    private readonly StrayScreenshot _stray;
    private MenuActions _menu = null!;
    private WindowDisplay _display = null!;
    private WindowInput _input = null!;
    private GameAudio? _audio;
    private Toasts _toasts = null!;
    private WindowOverlay _overlay = null!;
    private string? _lastFramePicture;
    private string? _foodIconsPicture;
    private double _loopStart;
    private bool _multisampled;
    private Action? _afterFirstFrame;
    private Task<RaylibAudio?>? _audioOpening;
    private Task<XInputButtons?>? _buttonEvents;
    private FoodIcons? _foodIcons;
    private bool _drawnOnce;

    /// <summary>The size of the monitor the window opened on.</summary>
    private (int Width, int Height) _screen;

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
    /// <summary>The run ended on a confirmed new game: the host starts the game again.</summary>
    public bool NewGameAsked => _menu is { NewGameAsked: true };

    public int Run(Func<Scene?> start, Action<Scene> onQuit)
    {
        // Glyphs need no window: they are rasterised while it opens.
        var rasterising = Task.Run(FontSet.Rasterise);
        // So are the sound effects' samples and the window's icon.
        var synthesising = Task.Run(EffectSounds.MakeAll);
        var iconPixels = Task.Run(IconImage.DrawAll);
        _ = Task.Run(WarmStart.Run);
        OpenWindow();
        StartupTimes.Mark("window");
        var scene = start();
        StartupTimes.Mark("scene taken");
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
        // The mouse's own display connection asks the X server a few questions before it reads: they are
        // answered while this thread prepares the first frame.
        _buttonEvents = Task.Run(() => XInputButtons.TryOpen(log));
        // The sound device needs neither the window nor this thread: it opens while the first frame is prepared.
        _audioOpening = synthesising.ContinueWith(made => RaylibAudio.Open(log, made.Result), TaskScheduler.Default);
        SettleWindow(onQuit);
        StartupTimes.Mark("window settled");
        var shapes = new ShapeLibrary(frameBatch: false);
        StartupTimes.Mark("shapes");
        var fonts = new FontSet(log, rasterising.GetAwaiter().GetResult());
        StartupTimes.Mark("fonts");
        var painter = new SpritePainter(fonts, log, _contentRoot);
        StartupTimes.Mark("painter");
        var exitCode = 0;
        try
        {
            if (!shapes.Lighting.IsValid)
            {
                log.Warning("The lighting shader did not compile; shapes are drawn flat");
            }

            using var icons = new FoodIcons();
            icons.Plan(_scene, shapes, painter);
            if (_foodIconsPicture is { } iconsPath)
            {
                // The sheet is the whole job: no game is played after it.
                icons.RenderNext(int.MaxValue);
                return icons.WriteSheet(iconsPath, 48, log) ? 0 : 1;
            }

            _foodIcons = icons;
            var audio = GameAudio.Start(_scene, _audioOpening.GetAwaiter().GetResult(), synthesising.Result);
            _audio = audio;
            StartupTimes.Mark("audio");
            var frame = PrepareFrame(shapes, fonts, painter, icons, audio);
            _afterFirstFrame += () => IconImage.SetOnWindow(iconPixels.GetAwaiter().GetResult());
            StartupTimes.Mark("frame prepared");
            var meter = DrawingMeter.FromEnvironment();
            Action<Scene> draw = frame.Draw;
            _input = new WindowInput(_buttonEvents.GetAwaiter().GetResult());
            Loop(meter?.Around(draw) ?? draw);
            var seconds = Raylib.GetTime() - _loopStart;
            log.Info($"Window closing after {_scene.Time.FrameCount} frames ({(seconds > 0 ? _scene.Time.FrameCount / seconds : 0):0} frames a second)");
            meter?.Report(log);
        }
        catch (Exception ex)
        {
            log.Error($"The game stopped on an unexpected fault: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
            exitCode = 1;
        }
        finally
        {
            onQuit(scene);
            StartupTimes.Mark("quit");
            CloseAudio(log);
            CloseInput();
            // A destroyed window cannot be closed again (the GL driver crashes on it); the process ends next.
            if (!X11Watch.WindowLost)
            {
                // Every GPU resource goes before the window: the other order crashes.
                painter.Dispose();
                fonts.Dispose();
                shapes.Dispose();
                Raylib.CloseWindow();
            }

            StartupTimes.Mark("window closed");
            StartupTimes.Report(log);
        }

        return exitCode;
    }

    private void Loop(Action<Scene> draw)
    {
        long frame = 0;
        _loopStart = Raylib.GetTime();
        while (true)
        {
            var closing = Closing();
            ReadInput();
            _menu.Handle(_input.Presses, _input.Mouse, _input.Clicked, _input.ButtonDown);
            var last = closing || _menu.QuitAsked || _menu.NewGameAsked || (_options.Frames is { } budget && frame + 1 >= budget);
            AnswerWindowKeys();
            if (X11Watch.WindowLost)
            {
                return;
            }

            Step();
            _audio?.Update();
            if (frame == 0)
            {
                StartupTimes.Mark("first step");
            }

            Draw(draw, last);
            if (frame == 0)
            {
                StartupTimes.Mark("first frame");
                // Not after a first frame that is also the last: nothing would use it.
                if (!last)
                {
                    _afterFirstFrame?.Invoke();
                    StartupTimes.Mark("primed");
                }
            }
            else if (_foodIcons is { Done: false } icons)
            {
                // A few a frame, between frames: none of the first frames waits long for them.
                icons.RenderNext(IconsAFrame);
                if (icons.Done)
                {
                    _scene.Log.Info($"Food icons: {icons.Count} rendered by frame {frame + 1}");
                }
            }

            frame++;
            if (last)
            {
                return;
            }
        }
    }

    /// <summary>raylib writes its own F12 picture and Ctrl+F12 recording into the working folder of the window's
    /// creation: that is made the save folder, once every path given on the command line is resolved.</summary>
    private void OpenWindow()
    {
        _lastFramePicture = _options.ScreenshotPath is { } shot ? Path.GetFullPath(shot) : null;
        _foodIconsPicture = _options.FoodIconsPath is { } sheet ? Path.GetFullPath(sheet) : null;
        Directory.SetCurrentDirectory(_saveFolder);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _multisampled = Multisampling.IsCheapHere(out var asking);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (_multisampled ? ConfigFlags.Msaa4xHint : 0)
            | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
        var asked = _options.WindowSize;
        Raylib.InitWindow(asked?.Width ?? DefaultWidth, asked?.Height ?? DefaultHeight, Title);
        // Closing a display connection waits for the server to answer it: a worker waits, not the frame.
        _ = Task.Run(() => Multisampling.Release(asking));
    }

    /// <summary>The window's input closed, with the mouse's display connection also when no frame took it.</summary>
    private void CloseInput()
    {
        if (_input is not null)
        {
            _input.Dispose();
            return;
        }

        _buttonEvents?.GetAwaiter().GetResult()?.Dispose();
    }

    /// <summary>The game's sound closed; a device opened on its worker but never handed over (the run ended
    /// before its first frame) too.</summary>
    private void CloseAudio(Log log)
    {
        if (_audio is not null)
        {
            _audio.Dispose();
            return;
        }

        try
        {
            _audioOpening?.GetAwaiter().GetResult()?.Dispose();
        }
        catch (Exception ex)
        {
            log.Error($"Audio: the device could not be opened: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>The open window watched for its loss, sized, paced, and told in the log (its icon comes with
    /// the first frame's aftermath).</summary>
    private void SettleWindow(Action<Scene> onQuit)
    {
        var scene = _scene;
        var log = scene.Log;
        X11Watch.Install(_quit, () =>
        {
            log.Info($"Quitting on {_quit.Reason}");
            onQuit(scene);
        });
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Asked once: each question about the monitors is several round trips to the X server.
        var monitor = Raylib.GetCurrentMonitor();
        _screen = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (_options.WindowSize is null)
        {
            FitToMonitor(monitor, _screen.Width, _screen.Height);
        }

        Raylib.SetTargetFPS(60);
        // Esc belongs to the game; the window closes through its close button.
        Raylib.SetExitKey(KeyboardKey.Null);
        log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (scale {Raylib.GetWindowScaleDPI().X:0.##}) on a {_screen.Width}x{_screen.Height} screen");
        log.Info($"Drawing with {Multisampling.RendererName() ?? "an unnamed GL renderer"}, {(_multisampled ? "4x MSAA" : "no MSAA (it is dear on a software rasteriser)")}");
    }

    /// <summary>Everything one frame draws, with the menu and the messages over the game, primed right after the first frame.</summary>
    private HostFrame PrepareFrame(ShapeLibrary shapes, FontSet fonts, SpritePainter painter, FoodIcons icons, GameAudio audio)
    {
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
        _display = WindowDisplay.Start(_scene.Log, _options.WindowSize is not null, _screen);
        var quality = frame.Quality;
        quality.Setting = _display.Settings.Quality;
        _display.QualityChanged = choice => quality.Setting = choice;
        _menu = new MenuActions(_scene, audio, _display);
        _overlay = new WindowOverlay(_menu, menuPainter, new SettingsPainter(menuPainter, fonts), new NewGamePainter(menuPainter, fonts), _toasts, () => audio.Settings, _display);
        frame.Overlay = _overlay;
        // Primed, and raylib's batch replaced, once the first picture is up: the player sees the whole scene that much sooner.
        _afterFirstFrame = () =>
        {
            shapes.UseFrameBatch();
            frame.Prime(fonts.Regular, _scene);
        };
        frame.Hand.Player = _hooks.Autoplayer?.Invoke();
        return frame;
    }

    /// <summary>Whether this frame is the last one the window or a quit request allows; a quit request's reason is logged.</summary>
    private bool Closing()
    {
        var closing = Raylib.WindowShouldClose() || _quit.IsRequested;
        if (_quit.Reason is { } reason && closing)
        {
            _scene.Log.Info($"Quitting on {reason}");
        }

        return closing;
    }

    /// <summary>The window's size, mouse and keys for this frame; while the menu is open the game hears neither
    /// keys nor the mouse: a click on the menu is not a finger on the board.</summary>
    private void ReadInput()
    {
        _scene.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _input.Read(_scene, playing: !_menu.IsOpen);
        _stray.Notice();
    }

    /// <summary>F11 borderless fullscreen, M mute.</summary>
    private void AnswerWindowKeys()
    {
        if ((_input.Keys & HostKeys.Fullscreen) != 0)
        {
            _display.ToggleFullscreen();
        }

        if ((_input.Keys & HostKeys.Mute) != 0 && _audio is not null)
        {
            _toasts.Muted(_audio.ToggleMute());
        }
    }

    /// <summary>The application pause (focus lost, minimised, the menu open), then one engine step unless paused.</summary>
    private void Step()
    {
        _pause.Update(_scene, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized(), held: _menu.IsOpen);
        _overlay.FocusLost = _pause.IsPaused && !_menu.IsOpen;
        if (_pause.IsPaused)
        {
            return;
        }

        _hooks.BeforeStep?.Invoke(_scene);
        _scene.Step(Raylib.GetFrameTime());
        _hooks.AfterStep?.Invoke(_scene);
    }

    /// <summary>The frame drawn, with F12's screenshot and, on the last frame, the --screenshot picture.</summary>
    private void Draw(Action<Scene> draw, bool last)
    {
        Raylib.BeginDrawing();
        var background = _scene.MainCamera?.background ?? new Engine.Rendering.Color(0.55f, 0.75f, 0.9f);
        FrameClear.Clear(Colors.ToRaylib(background with { A = 1 }));
        draw(_scene);
        if (!_drawnOnce)
        {
            StartupTimes.Mark("first drawing");
        }

        if ((_input.Keys & HostKeys.Screenshot) != 0 && !StrayScreenshot.IsRecordingKey())
        {
            var picture = Screenshot.NextPath(_saveFolder);
            if (Screenshot.Capture(picture, _scene.Log))
            {
                _toasts.Screenshot(Path.GetFileName(picture));
            }
        }

        if (last && _lastFramePicture is { } path)
        {
            Screenshot.Capture(path, _scene.Log);
        }

        Raylib.EndDrawing();
        _drawnOnce = true;
        _stray.Remove(_scene.Log);
    }

    /// <summary>On a screen smaller than the default window, the window shrinks to fit, keeping its shape, and is centred.</summary>
    private static void FitToMonitor(int monitor, int screenWidth, int screenHeight)
    {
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
}
