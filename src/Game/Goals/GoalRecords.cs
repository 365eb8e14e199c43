using Engine.Core;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Game.Goals;

/// <summary>
/// What the settings file keeps of each goal: its progress, its done mark and whether it has been on show.
/// A settings file edited by hand may hold another type under a goal's key: that goal then starts over,
/// or reads as not done, instead of failing the game, and the scene's log says so.
/// </summary>
internal sealed class GoalRecords
{
    private readonly Func<Log> _log;

    public GoalRecords(Func<Log> log) => _log = log;

    /// <summary>How far <paramref name="goal"/> has come, uncapped.</summary>
    public float Progress(GoalEntry goal) => ReadFloat(goal.ProgressKey);

    /// <summary>Adds to the goal's progress and returns the new total.</summary>
    public float Advance(GoalEntry goal, float by)
    {
        var progress = Progress(goal) + by;
        GameSettings.SetFloat(goal.ProgressKey, progress);
        return progress;
    }

    public bool IsDone(GoalEntry goal) => ReadBool(goal.DoneKey);

    public void SetDone(GoalEntry goal, bool done) => GameSettings.SetBool(goal.DoneKey, done);

    public bool WasShown(GoalEntry goal) => ReadBool(goal.ShownKey);

    public void MarkShown(GoalEntry goal) => GameSettings.SetBool(goal.ShownKey, true);

    private float ReadFloat(string key)
    {
        try
        {
            return GameSettings.GetFloat(key, 0);
        }
        catch (SaveTypeMismatchException)
        {
            _log().Warning($"Settings key '{key}' holds another type than a number; the goal starts over");
            GameSettings.SetFloat(key, 0);
            return 0;
        }
    }

    private bool ReadBool(string key)
    {
        try
        {
            return GameSettings.GetBool(key, false);
        }
        catch (SaveTypeMismatchException)
        {
            _log().Warning($"Settings key '{key}' holds another type than true or false; it reads as not done");
            GameSettings.SetBool(key, false);
            return false;
        }
    }
}
