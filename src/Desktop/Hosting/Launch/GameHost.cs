using Desktop.Hosting.Loops;
using Desktop.Hosting.Platform;
using Desktop.Identity;
using Engine.Core;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Desktop.Hosting.Launch;

/// <summary>
/// Runs the game for one set of options: checks for a display, prepares the save folder and the log
/// (console and brindlecove.log), builds the scene, then runs the window or the headless loop and calls
/// the quit hook at the end, however the run ends: the frames done, the window closed or destroyed, or a
/// quit signal. Returns the process exit code.
/// </summary>
public sealed class GameHost
{
    public const string LogFileName = "brindlecove.log";

    private readonly HostOptions _options;
    private readonly HostHooks _hooks;
    private readonly TextWriter _console;
    private readonly TextWriter _errors;
    private bool _quitCalled;

    /// <summary>The scene the quit hook last ran for: a new game unloads it before the next one begins.</summary>
    private Scene? _quitScene;

    /// <summary>What became of a save in the old place on Windows and macOS, for the log once it is open.</summary>
    private string? _folderMove;

    public GameHost(HostOptions options, HostHooks hooks, TextWriter console, TextWriter errors)
    {
        _options = options;
        _hooks = hooks;
        _console = console;
        _errors = errors;
    }

    public int Run()
    {
        using var quit = QuitRequest.ListeningToSignals();
        if (WhyNoWindow() is { } missing)
        {
            _errors.WriteLine(missing);
            return 1;
        }

        StartupTimes.Mark("window guard");
        if (PrepareSaveFolder() is not { } saveFolder)
        {
            return 1;
        }

        using var folderLock = SaveFolderLock.Take(saveFolder, out var busy);
        if (busy)
        {
            TellBusy(saveFolder);
            return 1;
        }

        var opened = new OpenedFiles();
        try
        {
            if (_options.Headless)
            {
                var (log, store) = OpenLogAndStore(saveFolder, opened);
                return RunHeadless(log, store, quit);
            }

            return RunWindow(opened, saveFolder, quit);
        }
        finally
        {
            // Every line logged reaches the console and the file before the file closes.
            opened.Log?.StopWriter(TimeSpan.FromSeconds(5));
            CloseLog(opened.LogFile);
        }
    }

    /// <summary>The log and the store a run opened, for its end to close (set on the worker that opens them
    /// beside the window, read once that worker is done).</summary>
    private sealed class OpenedFiles
    {
        public Log? Log { get; set; }

        public StreamWriter? LogFile { get; set; }
    }

    /// <summary>The run's log and the save store, each with its writer thread started.</summary>
    private (Log Log, KeyValueStore Store) OpenLogAndStore(string saveFolder, OpenedFiles opened)
    {
        var log = OpenLog(saveFolder, out var logFile);
        opened.Log = log;
        opened.LogFile = logFile;
        // Lines leave the game thread: a frame that logs does not wait for the console or the disk.
        log.StartWriter();
        var store = new KeyValueStore(saveFolder);
        // Saves leave the game thread: a flush costs a frame a copy of the bytes, not a sync of the disk.
        store.StartWriter(SaveManager.WriteOrder);
        StartupTimes.Mark("log and store");
        return (log, store);
    }

    /// <summary>Why no window can open, or null (headless needs none). The window guard's own X connection
    /// tells whether the server answers: a bare connect and close of its socket first would stall the server
    /// for tens of milliseconds before it serves the next client, the window.</summary>
    private string? WhyNoWindow() =>
        _options.Headless ? null : DisplayCheck.MissingDisplay(Environment.GetEnvironmentVariable, static _ => true) ?? WindowProbe.WhyNoWindow();

    /// <summary>The save folder's full path, made if missing; null, with the reason shown, when there is none to use.</summary>
    private string? PrepareSaveFolder()
    {
        string? moved = null;
        if ((_options.SaveDir ?? SaveFolder.Find(out moved)) is not { } folder)
        {
            _errors.WriteLine("Brindlecove cannot find a save folder: HOME is not an absolute path and the system names no home for this account (start it with --save-dir DIR)");
            return null;
        }

        _folderMove = moved;
        var saveFolder = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(saveFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _errors.WriteLine($"Brindlecove cannot use the save folder {saveFolder}: {ex.Message}");
            return null;
        }

        return saveFolder;
    }

    private void TellBusy(string saveFolder)
    {
        var busyLine = $"Brindlecove is already running on that folder: {saveFolder}";
        _errors.WriteLine(busyLine);
        if (!_options.Headless)
        {
            MessageWindow.Show("Brindlecove is already running", busyLine, _options.Frames);
        }
    }

    /// <summary>The run's log, to the console and to brindlecove.log. The file is best effort: a folder that
    /// takes no writes (read-only, full) must not stop the game.</summary>
    private Log OpenLog(string saveFolder, out StreamWriter? logFile)
    {
        logFile = null;
        string? folderProblem = null;
        string? movedAside = null;
        try
        {
            logFile = OpenLogFile(saveFolder, out movedAside);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            folderProblem = ex.Message;
        }

        var log = new Log();
        log.AddWriter(_console);
        if (logFile is not null)
        {
            log.AddWriter(logFile);
        }

        log.Info($"{GameVersion.NameAndNumber} starting; save folder {saveFolder}");
        if (_folderMove is not null)
        {
            log.Info(_folderMove);
        }
        if (movedAside is not null)
        {
            log.Warning(movedAside);
        }

        if (folderProblem is not null)
        {
            log.Notice($"The save folder takes no log ({folderProblem}); the game goes on without it");
        }

        return log;
    }

    /// <summary>
    /// The log and the store open, and the scene loads and begins (its hooks run), on a worker while the
    /// window opens. A new game ends the window after its quit (the old game's save written), moves the old
    /// game's files aside and plays the scene again in a new window, as a first run.
    /// </summary>
    private int RunWindow(OpenedFiles opened, string saveFolder, QuitRequest quit)
    {
        var workingFolder = Environment.CurrentDirectory;
        // The window makes the save folder the working folder: a new game's window must find the same files.
        var options = _options with
        {
            ScreenshotPath = _options.ScreenshotPath is { } shot ? Path.GetFullPath(shot) : null,
            FoodIconsPath = _options.FoodIconsPath is { } sheet ? Path.GetFullPath(sheet) : null,
        };
        Log? log = null;
        KeyValueStore? store = null;
        while (true)
        {
            var again = store;
            // Nothing else touches the scene until the window takes it: it loads and begins on the worker, and
            // the window's thread then goes on in the worker's flow, where the scene and its save files are the
            // loaded ones.
            var loading = Task.Run(() =>
            {
                var (runLog, files) = again is null ? OpenLogAndStore(saveFolder, opened) : (opened.Log!, again);
                return (Scene: Begin(SceneSource.Load(_options, runLog, files, workingFolder, out var failure), failure, runLog), Flow: ExecutionContext.Capture(), Log: runLog, Store: files);
            });
            var window = new WindowLoop(options, _hooks, saveFolder, SceneSource.ContentRoot(_options, workingFolder), quit);
            int code;
            try
            {
                code = window.Run(
                    () =>
                    {
                        var (scene, flow, _, _) = loading.GetAwaiter().GetResult();
                        if (flow is not null)
                        {
                            ExecutionContext.Restore(flow);
                        }

                        return scene;
                    },
                    Quit);
            }
            finally
            {
                // The run's end closes what the worker opened: it is done first.
                ((IAsyncResult)loading).AsyncWaitHandle.WaitOne();
            }

            (_, _, log, store) = loading.GetAwaiter().GetResult();
            if (code != 0 || !window.NewGameAsked || quit.IsRequested)
            {
                return code;
            }

            if (!store.StopWriter(TimeSpan.FromSeconds(10)))
            {
                log.Warning("New game: the old game's last writes may not all have reached the disk");
            }

            _quitScene?.Unload();
            NewGameFiles.MoveAside(saveFolder, log);
            store = new KeyValueStore(saveFolder);
            store.StartWriter(SaveManager.WriteOrder);
            _quitCalled = false;
            log.Info("New game: starting again");
        }
    }

    private int RunHeadless(Log log, KeyValueStore store, QuitRequest quit)
    {
        var scene = Begin(SceneSource.Load(_options, log, store, Environment.CurrentDirectory, out var error), error, log);
        if (scene is null)
        {
            return 1;
        }

        try
        {
            HeadlessLoop.Run(scene, _options.Frames ?? 0, _hooks, quit);
            _hooks.OnHeadlessFinished?.Invoke(scene);
        }
        catch (Exception ex)
        {
            log.Error($"The game stopped on an unexpected fault: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
            return 1;
        }
        finally
        {
            Quit(scene);
        }

        return 0;
    }

    /// <summary>Closing writes what is left in the buffer; on a full disk that fails, and the game still ends well.</summary>
    private static void CloseLog(StreamWriter? logFile)
    {
        try
        {
            logFile?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be said in the log; the console already has every line.
        }
    }

    /// <summary>A loaded scene begun, with the game told it is ready; null, with the error shown, when it did not load.</summary>
    private Scene? Begin(Scene? scene, string error, Log log)
    {
        if (scene is null)
        {
            log.Error(error);
            _errors.WriteLine(error);
            return null;
        }

        StartupTimes.Mark("scene loaded");
        scene.Begin();
        StartupTimes.Mark("scene begun");
        _hooks.OnSceneReady?.Invoke(scene, _options);
        StartupTimes.Mark("scene ready");
        return scene;
    }

    /// <summary>
    /// The one way out of a run that got its scene: the quit hook (the game flushes its save there and logs
    /// "Quit"), called once even when a lost display ends the window from inside a frame.
    /// </summary>
    private void Quit(Scene scene)
    {
        if (_quitCalled)
        {
            return;
        }

        _quitCalled = true;
        _quitScene = scene;
        try
        {
            _hooks.OnQuit?.Invoke(scene);
        }
        catch (Exception ex)
        {
            scene.Log.Error($"Quitting failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>The log of this run; the previous run's stays beside it as brindlecove.log.old.</summary>
    private static StreamWriter OpenLogFile(string folder, out string? movedAside)
    {
        var path = Path.Combine(folder, LogFileName);
        movedAside = null;
        if (RegularFile.WhatElse(path) is { } what)
        {
            // Something that is no log (a folder, a FIFO) is kept as it is, out of the way, and said once.
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var aside = $"{path}.corrupt-{stamp}";
            for (var n = 1; Path.Exists(aside); n++)
            {
                aside = $"{path}.corrupt-{stamp}-{n}";
            }

            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            movedAside = $"The log {path} is {what}, not a log file; it was moved to {aside}";
        }
        else if (File.Exists(path))
        {
            File.Move(path, path + ".old", overwrite: true);
        }

        return new StreamWriter(path, append: false) { AutoFlush = true };
    }
}
