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

    public HostHooks Create() => new()
    {
        OnSceneReady = Ready,
        Autoplayer = () => _player,
        BeforeStep = _ => _player?.Tick(),
        AfterStep = _ =>
        {
            _summary?.Observe();
            _trace?.Observe();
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
            _trace?.Dispose();
            SaveManager.FlushAtQuit(QuitWait);
            scene.Log.Info("Quit");
        },
    };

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
