/*
 * Plays the real restaurant scene in fixed steps of 1/60 s and checks the feedback that follows a
 * purchase, a new board and a reached goal, both as drawn and as heard. Start loads the scene into
 * the test's own save folder, and Step advances the scene before showing each frame to the
 * Presentation, whose Moments the tests then question. Scenes and GameManager.Instance are shared
 * static state, so they are unloaded before and after each test. The sound test goes round the
 * Presentation: it raises game events by hand, and a Recorder notes what the SoundBoard plays.
 */
using System.Text;
using Desktop.Feedback;
using Desktop.Tests.Support;
using Engine.Core;
using Game;
using Game.Common;
using Game.Common.UI.Elements;
using Game.UI;

namespace Desktop.Tests.Feedback;

/// <summary>The moments of the real restaurant: the bought button's pop, the new board's banner (not the start's) and a goal's reward flying to the cash.</summary>
public sealed class MomentsTests : IDisposable
{
    private readonly TempFolder _save = new();

    public MomentsTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        _save.Dispose();
    }

    [Fact]
    public void ABoughtButtonPopsAndANewBoardNotTheFirstGetsItsBannerWithItsName()
    {
        var (scene, presentation) = Start();
        var moments = presentation.Moments;
        Assert.False(Shown(moments, scene), "the start's board has no banner");

        Economy.Instance!.AddCash(1_000_000);
        var kitchen = scene.FindFirst<ProductionUpgradeButton>()!;
        var income = scene.FindFirst<IncomeUpgradeButton>()!;
        var manager = GameManager.Instance;
        // The lowest assignment level above 0 is the first change of board. With levels 0, 10 and
        // 25 it would be 10, and the loop below would stop at 9, so that the next purchase is the
        // one that changes the board.
        var change = manager.boardAssignments.Select(a => a.upgradeLevel).Where(l => l > 0).Min();
        while (manager.productionUpgrade.CurrentLevel < change - 1)
        {
            kitchen.OnPressed();
            Step(scene, presentation, 2);
        }

        var now = scene.Time.TimeSinceStart;
        // Two frames have passed since the last press, about 0.03 s, so the pulse is still near
        // its top.
        Assert.True(moments.Pop(kitchen, now, out var pulse) && pulse > 0.8f, "the button just bought pops");
        Assert.False(moments.Pop(income, now, out _));
        // The press came before now, so now + PopSeconds lies past the end of the pop.
        Assert.False(moments.Pop(kitchen, now + Moments.PopSeconds, out _));
        Assert.False(Shown(moments, scene), "no new board yet");

        kitchen.OnPressed();
        Step(scene, presentation, 2);
        var board = manager.boardAssignments.First(a => a.upgradeLevel == change).board!.SceneObject.Name;
        Assert.True(Shown(moments, scene));
        Assert.Equal(board, Text(moments.BannerName));
        // The cast drops a fraction of a frame, and the two extra frames carry the time past the
        // banner's end.
        Step(scene, presentation, (int)(Moments.BannerSeconds * 60) + 2);
        Assert.False(Shown(moments, scene), "the banner goes");
    }

    [Fact]
    public void AReachedGoalsRewardFliesFromItsRowToTheCashDisplay()
    {
        var (scene, presentation) = Start();
        var row = scene.FindAll<UIGoalRow>().First(r => r.Drawn is not null);
        var goal = row.Drawn!;
        var screen = scene.ScreenSize;
        var from = row.rewardText!.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect(screen).Center;
        var to = scene.FindFirst<UICashDisplay>()!.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect(screen).Center;

        presentation.Moments.Goal(scene, goal, goal.reward, scene.Time.TimeSinceStart);

        // Other flights may be held too, so the latest Start picks out the one just asked for.
        var flight = presentation.Moments.Rewards.ToArray().OrderByDescending(f => f.Start).First();
        Assert.Equal(from, flight.From);
        Assert.Equal(to, flight.To);
        Assert.Equal("+" + Economy.GetCashValue(goal.reward), Text(flight.Text));
    }

    [Fact]
    public void AReachedGoalRingsAndANewBoardSoundsButNotTheBoardOfTheStart()
    {
        var (scene, _) = Start();
        var played = new List<(Desktop.Audio.SoundKind Kind, float Pitch)>();
        // The test owns this clock: time moves for the board and the listener only when the test
        // adds to it.
        var clock = 10.0;
        var seconds = new float[Desktop.Audio.EffectSounds.All.Count];
        var board = new Desktop.Audio.SoundBoard(new Recorder(played), seconds, () => clock, Desktop.Audio.AudioSettings.Defaults);
        var events = GameManager.Instance.Events;
        MomentSounds.Listen(events, board, () => clock);
        var goal = scene.FindAll<UIGoalRow>().First(r => r.Drawn is not null).Drawn!;
        var inUse = scene.FindFirst<Game.Merging.MergeBoard>()!;

        // The first announcement counts as the start's board and stays silent. The same board
        // announced again below does sound, so the order decides, not which board it is.
        events.RaiseBoardInUse(inUse);
        Assert.Empty(played);

        // A goal completed with a reward of 0 makes no sound.
        events.RaiseGoalCompleted(goal, 0);
        Assert.Empty(played);
        events.RaiseGoalCompleted(goal, goal.reward);
        clock += 5;
        events.RaiseBoardInUse(inUse);
        Assert.Equal([(Desktop.Audio.SoundKind.Goal, 1f), (Desktop.Audio.SoundKind.NewBoard, 1f)], played);
    }

    private sealed class Recorder(List<(Desktop.Audio.SoundKind Kind, float Pitch)> played) : Desktop.Audio.ISoundOutput
    {
        public void Play(Desktop.Audio.SoundKind kind, float pitch) => played.Add((kind, pitch));

        public void SetVolumes(float effects, float music)
        {
        }
    }

    private (Scene Scene, Presentation Presentation) Start()
    {
        var scene = RestaurantFixture.Load(_save.Path);
        var presentation = new Presentation();
        // These 90 frames are 1.5 simulated seconds, in which the presentation sees the start's
        // board before a test acts.
        Step(scene, presentation, 90);
        return (scene, presentation);
    }

    private static void Step(Scene scene, Presentation presentation, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.Step(1f / 60);
            presentation.Observe(scene);
        }
    }

    private static bool Shown(Moments moments, Scene scene)
    {
        // The share of the banner's time that has gone: 0 at its start, 1 at its end, which no
        // longer counts as shown. A start still to come gives a negative share, so that is not
        // shown either.
        var k = (scene.Time.TimeSinceStart - moments.BannerStart) / Moments.BannerSeconds;
        return k is >= 0 and < 1;
    }

    /// <summary>
    /// The text ends at the first zero byte, and what follows it in the buffer is ignored. A buffer
    /// without one would make the length -1 and GetString throw.
    /// </summary>
    private static string Text(byte[] bytes) => Encoding.UTF8.GetString(bytes, 0, Array.IndexOf(bytes, (byte)0));
}
