using System.Buffers;

namespace Engine.Saving;

/// <summary>
/// Writes the store's files on one background thread, so a flush costs the game thread only a copy of the
/// bytes. The game thread hands over a snapshot of a file; a newer snapshot of a file replaces one still
/// waiting, so only the newest is written. Each write is whatever the store does to make a file safe
/// (temporary file, sync, rename), run one at a time.
/// <para>
/// Order across files: every waiting file is written in the writer's fixed order, the save last. Files that
/// record what was used up (a food taken off the board, a goal whose reward is due) come before the file
/// that records what was gained (cash), so a kill between two writes can lose a gain but never repeat one.
/// </para>
/// The outcome of each write comes back to the game thread through <see cref="TakeOutcomes"/>, so logging
/// stays there.
/// </summary>
public sealed class SaveWriter : IDisposable
{
    private const int MaxOutcomes = 256;

    private readonly Func<string, ReadOnlyMemory<byte>, string?> _write;
    private readonly List<string> _order = new();
    private readonly List<PendingFile> _files = new();
    private readonly List<WriteOutcome> _outcomes = new();
    private readonly object _gate = new();
    private readonly Thread _thread;
    private long _submitted;
    private bool _stopping;

    /// <param name="write">Writes one file's bytes to disk; returns null when done, else why it failed.</param>
    /// <param name="writeOrder">File names in the order a batch writes them; others go before all of them.</param>
    public SaveWriter(Func<string, ReadOnlyMemory<byte>, string?> write, IEnumerable<string> writeOrder)
    {
        _write = write;
        _order.AddRange(writeOrder);
        _thread = new Thread(Run) { IsBackground = true, Name = "Save writer" };
        _thread.Start();
    }

    /// <summary>The number of the newest snapshot handed over.</summary>
    public long Submitted
    {
        get
        {
            lock (_gate)
            {
                return _submitted;
            }
        }
    }

    /// <summary>Hands over the newest bytes of <paramref name="fileName"/>; returns its ticket. Never blocks on
    /// the disk, and copies into buffers kept per file, so it allocates nothing once warm.</summary>
    public long Submit(string fileName, ReadOnlySpan<byte> bytes)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            var pending = FileOf(fileName);
            pending.Waiting.Clear();
            pending.Waiting.Write(bytes);
            _submitted++;
            pending.LastWaitingTicket = _submitted;
            if (!pending.IsWaiting)
            {
                pending.IsWaiting = true;
                pending.FirstWaitingTicket = _submitted;
            }

            Monitor.PulseAll(_gate);
            return _submitted;
        }
    }

    /// <summary>Waits until every snapshot up to <paramref name="ticket"/> has been written (or has failed);
    /// false when <paramref name="timeout"/> ran out first.</summary>
    public bool WaitFor(long ticket, TimeSpan timeout)
    {
        var start = TimeProvider.System.GetTimestamp();
        lock (_gate)
        {
            while (Written() < ticket)
            {
                var left = timeout - TimeProvider.System.GetElapsedTime(start);
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }

                Monitor.Wait(_gate, left);
            }

            return true;
        }
    }

    /// <summary>Waits until everything handed over so far is on disk; false when <paramref name="timeout"/>
    /// ran out first.</summary>
    public bool WaitForAll(TimeSpan timeout) => WaitFor(Submitted, timeout);

    /// <summary>Moves the outcomes of finished writes into <paramref name="into"/>, oldest first.</summary>
    public void TakeOutcomes(List<WriteOutcome> into)
    {
        lock (_gate)
        {
            into.AddRange(_outcomes);
            _outcomes.Clear();
        }
    }

    /// <summary>Writes what is still waiting (within <paramref name="timeout"/>) and stops the thread; false
    /// when the wait ran out and something may not be on disk.</summary>
    public bool Stop(TimeSpan timeout)
    {
        var done = WaitForAll(timeout);
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        if (done)
        {
            _thread.Join(timeout);
        }

        return done;
    }

    public void Dispose() => Stop(TimeSpan.FromSeconds(5));

    /// <summary>Every ticket up to this one is on disk (or failed): the oldest one still waiting or being
    /// written, less one.</summary>
    private long Written()
    {
        var oldest = long.MaxValue;
        foreach (var pending in _files)
        {
            if (pending.IsWaiting)
            {
                oldest = Math.Min(oldest, pending.FirstWaitingTicket);
            }

            if (pending.FirstWritingTicket > 0)
            {
                oldest = Math.Min(oldest, pending.FirstWritingTicket);
            }
        }

        return oldest == long.MaxValue ? _submitted : oldest - 1;
    }

    private PendingFile FileOf(string fileName)
    {
        foreach (var pending in _files)
        {
            if (pending.FileName == fileName)
            {
                return pending;
            }
        }

        // Files the order does not name go first: they are never the one that records a gain.
        var rank = _order.IndexOf(fileName);
        var added = new PendingFile(fileName, rank);
        var at = 0;
        while (at < _files.Count && _files[at].Rank <= rank)
        {
            at++;
        }

        _files.Insert(at, added);
        return added;
    }

    private void Run()
    {
        var batch = new List<PendingFile>();
        while (true)
        {
            lock (_gate)
            {
                while (FirstWaiting() is null)
                {
                    if (_stopping)
                    {
                        return;
                    }

                    Monitor.Wait(_gate);
                }

                // Take every waiting file at once, so a file handed over again and again cannot keep the
                // others waiting, and swap buffers so newer snapshots can come in while these are written.
                batch.Clear();
                foreach (var pending in _files)
                {
                    if (pending.IsWaiting)
                    {
                        (pending.Waiting, pending.Writing) = (pending.Writing, pending.Waiting);
                        pending.IsWaiting = false;
                        pending.FirstWritingTicket = pending.FirstWaitingTicket;
                        pending.LastWritingTicket = pending.LastWaitingTicket;
                        batch.Add(pending);
                    }
                }
            }

            foreach (var pending in batch)
            {
                string? error;
                try
                {
                    error = _write(pending.FileName, pending.Writing.WrittenMemory);
                }
                catch (Exception ex)
                {
                    error = ex.Message;
                }

                lock (_gate)
                {
                    if (_outcomes.Count >= MaxOutcomes)
                    {
                        // Nobody has taken them for a long while; the newest matter most.
                        _outcomes.RemoveAt(0);
                    }

                    _outcomes.Add(new WriteOutcome(pending.FileName, pending.LastWritingTicket, error));
                    pending.FirstWritingTicket = 0;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    private PendingFile? FirstWaiting()
    {
        foreach (var pending in _files)
        {
            if (pending.IsWaiting)
            {
                return pending;
            }
        }

        return null;
    }
}
