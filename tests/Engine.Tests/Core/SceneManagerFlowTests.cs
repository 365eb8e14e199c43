using Engine.Core;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Core;

/// <summary>Scenes begun on two threads at once, as parallel tests begin them: each flow sees only its own.</summary>
public sealed class SceneManagerFlowTests
{
    [Fact]
    public void EachFlowFindsOnlyItsOwnScenesAndKeepsThemWhenAnotherUnloads()
    {
        // Two threads take turns; in each round one of them looks, so each look follows the other's change.
        using var turns = new Barrier(2);
        var problems = new List<string>();

        void Flow(int index)
        {
            try
            {
                var scene = new Scene($"flow {index}") { RethrowFaults = true };
                var counter = scene.CreateObject("till").AddComponent<Counter>();
                // Rounds 0 and 1: each begins its scene. 2 and 3: each looks again. 4: flow 0 unloads.
                // 5: flow 1 still has its own, then unloads it.
                for (var round = 0; round < 6; round++)
                {
                    if (round % 2 == index)
                    {
                        if (round < 2)
                        {
                            scene.Begin();
                        }

                        if (round == 4)
                        {
                            scene.Unload();
                            Check(SceneManager.Active is null && SceneManager.FindFirst<Counter>() is null, "flow 0 still sees a scene after unloading its own");
                        }
                        else
                        {
                            Check(ReferenceEquals(SceneManager.Active, scene), $"flow {index} round {round}: active is {SceneManager.Active?.Name ?? "none"}");
                            Check(ReferenceEquals(SceneManager.FindFirst<Counter>(), counter), $"flow {index} round {round}: found another flow's counter");
                            Check(SceneManager.Loaded.Count == 1 && SceneManager.IsLoaded(scene), $"flow {index} round {round}: {SceneManager.Loaded.Count} scenes loaded");
                        }

                        if (round == 5)
                        {
                            scene.Unload();
                        }
                    }

                    turns.SignalAndWait();
                }
            }
            catch (Exception ex)
            {
                Check(false, $"flow {index}: {ex}");
                turns.RemoveParticipant();
            }
        }

        void Check(bool ok, string problem)
        {
            if (!ok)
            {
                lock (problems)
                {
                    problems.Add(problem);
                }
            }
        }

        var threads = new[] { new Thread(() => Flow(0)), new Thread(() => Flow(1)) };
        foreach (var thread in threads)
        {
            thread.Start();
        }

        foreach (var thread in threads)
        {
            Assert.True(thread.Join(TimeSpan.FromSeconds(30)), "a flow did not finish");
        }

        Assert.Empty(problems);
    }
}
