using Engine.Core;
using Engine.Saving;
using Game.Common;
using Game.Common.Data.Saving;

namespace Game.Tests.GameFlow;

/// <summary>
/// Two restaurants on two threads at once, as parallel tests run them, taking turns at the class-level
/// accessors and the save and settings fronts: every answer must come from the asking flow's own scene.
/// </summary>
public sealed class SideBySideScenesTests
{
    private const string TurnKey = "test.turn";

    [Fact]
    public void EachFlowGetsItsOwnManagerEconomySaveAndSettingsWhoeverAskedLast()
    {
        // Each round one flow acts, so every look follows a turn of the other flow at the same statics.
        const int rounds = 8;
        using var turns = new Barrier(2);
        var problems = new List<string>();

        void Flow(int index)
        {
            var folder = Directory.CreateTempSubdirectory("bc-side-by-side-").FullName;
            try
            {
                var scene = new Scene($"restaurant {index}", log: new Log(), store: new KeyValueStore(folder)) { RethrowFaults = true };
                scene.CreateObject("save").AddComponent<SaveManager>();
                var economy = scene.CreateObject("economy").AddComponent<Economy>();
                var manager = scene.CreateObject("manager").AddComponent<GameManager>();
                var written = -1;
                for (var round = 0; round < rounds; round++)
                {
                    if (round % 2 == index)
                    {
                        if (round < 2)
                        {
                            scene.Begin();
                            // On disk first, so reading either file again would bring back these values.
                            SaveManager.SaveData(SaveID.UPGRADE_INCOME, -1);
                            SaveManager.SaveData();
                            GameSettings.SetInt(TurnKey, -1);
                            GameSettings.Flush();
                        }
                        else
                        {
                            Check(SaveManager.IsLoaded, $"flow {index} round {round}: the save is not loaded");
                            Check(SaveManager.LoadData(SaveID.UPGRADE_INCOME, -2) == written, $"flow {index} round {round}: the save holds {SaveManager.LoadData(SaveID.UPGRADE_INCOME, -2)}, not {written}");
                            Check(GameSettings.GetInt(TurnKey, -2) == written, $"flow {index} round {round}: the settings hold {GameSettings.GetInt(TurnKey, -2)}, not {written}");
                        }

                        Check(ReferenceEquals(GameManager.Instance, manager), $"flow {index} round {round}: another flow's manager");
                        Check(ReferenceEquals(Economy.Instance, economy), $"flow {index} round {round}: another flow's economy");

                        // Unflushed: only the in-memory copies hold these.
                        written = 100 * index + round;
                        SaveManager.SaveData(SaveID.UPGRADE_INCOME, written);
                        GameSettings.SetInt(TurnKey, written);
                    }

                    turns.SignalAndWait();
                }

                scene.Unload();
            }
            catch (Exception ex)
            {
                Check(false, $"flow {index}: {ex}");
                turns.RemoveParticipant();
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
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
