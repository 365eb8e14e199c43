using Engine.Core;
using Game.Autoplay;
using Game.Common.Data.Saving;
using Game.Tracing;

namespace Desktop.Hosting.Launch;

/// <summary>
/// The game's parts the host drives: the autoplayer (--autoplay) ticked before each step, the headless
/// summary watching after each step and printed at the end, the per-minute trace (--trace), and the save
/// flush when the game quits.
/// </summary>
internal sealed class GameHooks
{
    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(5);

    private Autoplayer? _player;
    private HeadlessSummary? _summary;
    private GameTrace? _trace;
    private string? _tracePath;

    public HostHooks Create() => new()
    {
        OnSceneReady = Ready,
        Autoplayer = () => _player,
        BeforeStep = _ => _player?.Tick(),
        AfterStep = scene =>
        {
            _summary?.Observe();
            Trace(scene, static trace => trace.Observe());
        },
        OnHeadlessFinished = scene =>
        {
            if (_summary is not null)
            {
                scene.Log.Info(_summary.Line());
            }
        },
        // Whatever changed since the last flush (a level bought, the first-run keys) reaches the disk.
        OnQuit = scene =>
        {
            Trace(scene, static trace => trace.Dispose());
            SaveManager.FlushAtQuit(QuitWait);
            scene.Log.Info("Quit");
        },
    };

    /// <summary>A trace that cannot be written (a full disk, a device that takes nothing) is said once and
    /// stopped; the game plays on and quits as usual.</summary>
    private void Trace(Scene scene, Action<GameTrace> step)
    {
        if (_trace is not { } trace)
        {
            return;
        }

        try
        {
            step(trace);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _trace = null;
            scene.Log.Warning($"The trace {_tracePath} could not be written ({ex.Message}); the game plays on without it");
            try
            {
                trace.Dispose();
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Its last minute cannot be written either; the warning above said so.
            }
        }
    }

    private void Ready(Scene scene, HostOptions options)
    {
        if (options.Autoplay)
        {
            _player = new Autoplayer(scene, pace: options.Pace, seed: options.Seed);
            scene.Log.Info($"Autoplay: the game plays itself ({options.Pace.ToString().ToLowerInvariant()} pace)");
        }

        if (options.Headless)
        {
            _summary = new HeadlessSummary(scene);
        }

        if (options.TracePath is not { } tracePath)
        {
            return;
        }

        if (SceneManager.FindFirst<Game.GameManager>() is null)
        {
            scene.Log.Error($"No trace: the scene {scene.Name} has no game to trace");
        }
        else
        {
            try
            {
                _tracePath = tracePath;
                _trace = new GameTrace(scene, new FileStream(tracePath, FileMode.Create, FileAccess.Write, FileShare.Read));
                scene.Log.Info($"Trace: a line per simulated minute to {tracePath}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                scene.Log.Error($"The trace {tracePath} cannot be written: {ex.Message}");
            }
        }
    }
}
