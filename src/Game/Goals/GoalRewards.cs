using Engine.Core;
using Engine.Saving;
using Game.Common.Data.Saving;

namespace Game.Goals;

/// <summary>
/// Settles reached goals: each is marked done in the settings file, and its reward is paid only once the
/// writer says that mark is on disk. A kill between the two can lose a reward, never pay it twice; a mark
/// that cannot be written opens the goal again, and it is settled again at the next change.
/// </summary>
internal sealed class GoalRewards
{
    private static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(2);

    private readonly List<GoalEntry> _reached = new(GoalTracker.SHOWN);
    private readonly List<(GoalEntry Goal, long Ticket)> _awaiting = new(GoalTracker.SHOWN);
    private readonly HashSet<string> _unrecorded = new(StringComparer.Ordinal);
    private readonly Action<GoalEntry> _closed;
    private readonly Action _reopened;
    private readonly Action<GoalEntry> _paid;
    private readonly GoalRecords _records;
    private readonly Func<Log> _log;

    /// <param name="closed">A goal's done mark went to the writer: it leaves the goals on show.</param>
    /// <param name="reopened">A goal is open again: what is on show may change.</param>
    /// <param name="paid">A goal's mark is on disk: pay its reward.</param>
    public GoalRewards(GoalRecords records, Func<Log> log, Action<GoalEntry> closed, Action reopened, Action<GoalEntry> paid)
    {
        _records = records;
        _log = log;
        _closed = closed;
        _reopened = reopened;
        _paid = paid;
    }

    /// <summary>Whether rewards wait for their marks to reach the disk.</summary>
    public bool Awaiting => _awaiting.Count > 0;

    /// <summary>A goal reached its amount; it is settled at the next <see cref="Settle"/>.</summary>
    public void Reached(GoalEntry goal) => _reached.Add(goal);

    /// <summary>Writes the progress, then settles each goal reached: done in the settings file, then paid.</summary>
    public void Settle(IReadOnlyList<GoalEntry> shown)
    {
        // A goal reached earlier whose done mark could not be written is settled again now.
        for (var i = 0; i < shown.Count; i++)
        {
            var goal = shown[i];
            if (_unrecorded.Contains(goal.id) && !_reached.Contains(goal) && _records.Progress(goal) >= goal.amount)
            {
                _reached.Add(goal);
            }
        }

        if (_reached.Count == 0)
        {
            GameSettings.Flush();
            return;
        }

        // Reached goals are settled one by one, each paid once its own done mark is on disk.
        while (_reached.Count > 0)
        {
            var goal = _reached[0];
            _reached.RemoveAt(0);
            Complete(goal);
        }
    }

    /// <summary>Pays each reached goal whose done mark the writer has put on disk; one whose mark could not be
    /// written is opened again. A reward paid before its mark is on disk could be paid again next time.</summary>
    public void Collect()
    {
        for (var i = 0; i < _awaiting.Count; i++)
        {
            var (goal, ticket) = _awaiting[i];
            var onDisk = SaveManager.IsOnDisk(GameSettings.FileName, ticket);
            if (onDisk is null)
            {
                continue;
            }

            _awaiting.RemoveAt(i--);
            if (onDisk == false)
            {
                Reopen(goal);
                continue;
            }

            // Said once the mark is on disk: a mark that fails and is tried again says nothing twice.
            _unrecorded.Remove(goal.id);
            _paid(goal);
        }
    }

    /// <summary>At the quit, before the save: the settings reach the disk, and rewards whose marks are on
    /// disk by then are paid.</summary>
    public void KeepAtQuit()
    {
        GameSettings.Flush();
        if (_awaiting.Count > 0)
        {
            SaveManager.WaitUntilWritten(QuitWait);
            Collect();
        }
    }

    private void Complete(GoalEntry goal)
    {
        _records.SetDone(goal, true);
        if (EncoreGoals.IsEncore(goal))
        {
            EncoreGoals.Completed();
        }

        if (!GameSettings.Flush(out var ticket))
        {
            Reopen(goal);
            return;
        }

        _closed(goal);
        _awaiting.Add((goal, ticket));
        Collect();
    }

    /// <summary>A goal whose done mark could not be written stays open: shown again, and settled again at the
    /// next change, until its mark can be written.</summary>
    private void Reopen(GoalEntry goal)
    {
        _records.SetDone(goal, false);
        if (EncoreGoals.IsEncore(goal))
        {
            EncoreGoals.Reopened();
        }

        if (_unrecorded.Add(goal.id))
        {
            _log().Warning($"Goal '{goal.id}' is not paid yet: the settings file could not record it as done; it stays open and is tried again");
        }

        _reopened();
    }
}
