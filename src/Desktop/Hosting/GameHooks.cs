using Engine;
using Game.Autoplay;
using Game.Common.Data.Saving;

namespace Desktop;

/// <summary>
/// The game's parts the host drives: the autoplayer (--autoplay) ticked before each step, the headless
/// summary watching after each step and printed at the end, and the save flush when the game quits.
/// </summary>
internal sealed class GameHooks
{
    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(5);

    private Autoplayer? _player;
    private HeadlessSummary? _summary;

    public HostHooks Create() => new()
    {
        OnSceneReady = Ready,
        BeforeStep = _ => _player?.Tick(),
        AfterStep = _ => _summary?.Observe(),
        OnHeadlessFinished = scene =>
        {
            if (_summary is not null)
            {
                scene.Log.Info(_summary.Line());
            }
        },
        // Whatever changed since the last flush (a level bought, the first-run keys) reaches the disk.
        OnQuit = static scene =>
        {
            // What was used up first (the kept board, goals done), then what was gained (the save); the writer keeps that order.
            scene.FindFirst<Game.Merging.BoardKeeper>()?.Keep();
            if (scene.FindFirst<Game.Goals.GoalTracker>() is not null)
            {
                GameSettings.Flush();
            }

            SaveManager.SaveData();
            if (!scene.Store.StopWriter(QuitWait))
            {
                scene.Log.Warning($"The last save did not reach the disk within {QuitWait.TotalSeconds:0} s; the game quits without it");
            }

            SaveManager.WaitUntilWritten(TimeSpan.Zero);
            scene.Log.Info("Quit");
        },
    };

    private void Ready(Scene scene, HostOptions options)
    {
        if (options.Autoplay)
        {
            _player = new Autoplayer(scene);
            scene.Log.Info("Autoplay: the game plays itself");
        }

        if (options.Headless)
        {
            _summary = new HeadlessSummary(scene);
        }
    }
}
