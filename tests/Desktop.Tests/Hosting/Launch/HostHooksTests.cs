/*
 * Drives Launcher.Run inside the test process, with hooks that record or throw, on tiny scenes
 * written to a temporary folder. One test compares the full sequence of hook calls; the other
 * throws from BeforeStep and checks the exit code, the quit hook and the log. Loaded scenes are
 * shared through the static SceneManager, so it is emptied around each test.
 */
using Desktop.Hosting.Launch;
using Desktop.Tests.Support;
using Engine.Core;

namespace Desktop.Tests.Hosting.Launch;

/// <summary>The order in which a run calls the game's hooks, through the real launcher, headless.</summary>
public sealed class HostHooksTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so the constructor clears what an earlier test
    /// left loaded and Dispose clears what this one loaded.
    /// </summary>
    public HostHooksTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    [Fact]
    public void AHeadlessRunCallsReadyOnceThenBeforeAndAfterEachStepThenTheSummaryThenQuit()
    {
        using var folder = new TempFolder();
        var sceneFile = folder.File("tiny.scene.json");
        File.WriteAllText(sceneFile, """{ "objects": [ { "name": "Camera", "components": [ { "type": "Camera" } ] } ] }""");
        var calls = new List<string>();
        var hooks = new HostHooks
        {
            OnSceneReady = (scene, options) => calls.Add($"ready running={scene.IsRunning} autoplay={options.Autoplay}"),
            BeforeStep = scene => calls.Add($"before {scene.Time.FrameCount}"),
            AfterStep = scene => calls.Add($"after {scene.Time.FrameCount}"),
            OnHeadlessFinished = _ => calls.Add("finished"),
            OnQuit = _ => calls.Add("quit"),
        };

        var code = Launcher.Run(["--headless", "--autoplay", "--frames", "3", "--scene", sceneFile, "--save-dir", folder.File("save")], hooks, TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        // FrameCount goes up inside the step: the first step is seen as 0 before and 1 after, the
        // third as 2 and 3.
        Assert.Equal(["ready running=True autoplay=True", "before 0", "after 1", "before 1", "after 2", "before 2", "after 3", "finished", "quit"], calls);
    }

    [Fact]
    public void AFaultInAHookEndsTheRunWithExitCodeOneAndStillQuitsWithEveryLineLoggedOnDisk()
    {
        using var folder = new TempFolder();
        var sceneFile = folder.File("tiny.scene.json");
        File.WriteAllText(sceneFile, """{ "objects": [] }""");
        var quits = 0;
        var hooks = new HostHooks
        {
            BeforeStep = scene =>
            {
                // Lines the log's own thread has not written yet when the fault comes.
                for (var i = 0; i < 2_000; i++)
                {
                    scene.Log.Info($"line {i}");
                }

                // Thrown in the first step, so the 2,000 lines are logged once although three
                // frames were asked for.
                throw new InvalidOperationException("boom");
            },
            OnQuit = _ => quits++,
        };
        var console = new StringWriter();

        var code = Launcher.Run(["--headless", "--frames", "3", "--scene", sceneFile, "--save-dir", folder.Path], hooks, console, TextWriter.Null);

        Assert.Equal(1, code);
        Assert.Equal(1, quits);
        var lines = File.ReadAllLines(folder.File(GameHost.LogFileName));
        var fault = Array.FindIndex(lines, l => l.StartsWith("[error] The game stopped on an unexpected fault: InvalidOperationException: boom", StringComparison.Ordinal));
        Assert.True(fault >= 2_000, string.Join('\n', lines.Take(5)));
        Assert.Equal(Enumerable.Range(0, 2_000).Select(i => $"[info] line {i}"), lines[(fault - 2_000)..fault]);
        // The console has the same lines in the same order.
        Assert.Equal(File.ReadAllText(folder.File(GameHost.LogFileName)), console.ToString());
    }
}
