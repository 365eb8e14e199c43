using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// Information, warning and error lines. The host adds writers (the console, the log file beside the
/// save); tests read <see cref="Entries"/>. With <see cref="StartWriter"/> the lines are written on a
/// thread of their own, in order, so a frame that logs does not wait for a console or a disk; every line
/// logged is on the writers after <see cref="Flush"/> or <see cref="StopWriter"/>, at the process's exit and
/// after an unhandled fault. A hard kill loses at most the lines still queued: those of the last moments.
/// An interpolated line (<c>Info($"...")</c>) is formed in a reused buffer (<see cref="SpanText"/>) and its
/// characters are copied into buffers the log keeps, so logging makes no garbage once they have their size.
/// </summary>
public sealed class Log
{
    // Lines waiting for the writer before a caller waits for it: a thread flooding the log must not grow the
    // queue without end while a slow disk keeps the writer behind.
    private const int MaxQueued = 16_384;

    private readonly object _gate = new();
    private readonly LogHistory _history;
    private readonly List<string> _notices = new();
    private readonly HashSet<TextWriter> _failed = new();
    private TextWriter[] _writers = [];
    private LogBatch _queued = new();
    private LogBatch _writing = new();
    private Thread? _thread;
    private bool _stopping;
    private long _posted;
    private long _done;
    private string? _failure;
    private bool _failureTold;

    public Log() => _history = new LogHistory(_gate);

    /// <summary>How many lines are kept in memory for <see cref="Entries"/>; older ones are dropped.</summary>
    public int Capacity
    {
        get => _history.Capacity;
        set
        {
            lock (_gate)
            {
                _history.Capacity = value;
            }
        }
    }

    public IReadOnlyList<LogEntry> Entries => _history;

    /// <summary>What the player must be told as well as the log (a save that is not being written, a log that
    /// cannot be): the host shows these on screen. Each text once.</summary>
    public IReadOnlyList<string> Notices => _notices;

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    /// <summary>True while lines are written on the log's own thread.</summary>
    public bool WritesInBackground => _thread is not null;

    /// <summary>Raised for every line, on the thread that logged it, once it is queued or written.</summary>
    public event Action<LogEntry>? Written;

    public void AddWriter(TextWriter writer)
    {
        lock (_gate)
        {
            _writers = [.. _writers, writer];
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Info(ref SpanText message) => Write(LogLevel.Info, ref message);

    /// <summary>A line formed with <paramref name="provider"/>'s number forms (the invariant culture keeps
    /// a line the same on every machine).</summary>
    public void Info(IFormatProvider? provider, [InterpolatedStringHandlerArgument(nameof(provider))] ref SpanText message) =>
        Write(LogLevel.Info, ref message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Warning(ref SpanText message) => Write(LogLevel.Warning, ref message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Error(ref SpanText message) => Write(LogLevel.Error, ref message);

    /// <summary>A warning that is also shown on screen. Said once: the same text again is neither logged nor shown.</summary>
    public void Notice(string message)
    {
        lock (_gate)
        {
            if (_notices.Contains(message))
            {
                return;
            }

            _notices.Add(message);
        }

        Write(LogLevel.Warning, message);
    }

    public void Write(LogLevel level, string message) => Keep(level, message, message);

    public void Write(LogLevel level, ReadOnlySpan<char> message) => Keep(level, null, message);

    private void Write(LogLevel level, ref SpanText message)
    {
        try
        {
            Keep(level, null, message.Text);
        }
        finally
        {
            message.Release();
        }
    }

    private void Keep(LogLevel level, string? message, ReadOnlySpan<char> text)
    {
        LogEntry entry;
        bool background;
        lock (_gate)
        {
            // Before the line takes its place, so lines of other threads logged meanwhile stay in order.
            while (_thread is not null && _queued.Count >= MaxQueued && Thread.CurrentThread != _thread)
            {
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(100));
            }

            if (level == LogLevel.Error)
            {
                ErrorCount++;
            }
            else if (level == LogLevel.Warning)
            {
                WarningCount++;
            }

            if (message is null)
            {
                entry = new LogEntry(level, _history, _history.Add(level, text));
            }
            else
            {
                _history.Add(level, message);
                entry = new LogEntry(level, message);
            }

            background = _thread is not null;
            if (background)
            {
                if (message is null)
                {
                    _queued.Add(level, text);
                }
                else
                {
                    _queued.Add(level, message);
                }

                _posted++;
                Monitor.PulseAll(_gate);
            }
        }

        if (!background)
        {
            WriteOut(level, text);
            FlushWriters();
        }

        Written?.Invoke(entry);
        TellFailure();
    }

    /// <summary>From now on the lines are written on the log's own thread. At the process's exit and on an
    /// unhandled fault, whatever is queued is written first.</summary>
    public void StartWriter()
    {
        lock (_gate)
        {
            if (_thread is not null)
            {
                return;
            }

            _stopping = false;
            // A run that writes in the background is a long one: its lines are kept from now on without
            // the history growing under it.
            _history.Reserve();
            _thread = new Thread(WriteLoop) { IsBackground = true, Name = "Log writer" };
            _thread.Start();
        }

        AppDomain.CurrentDomain.ProcessExit += OnExit;
        AppDomain.CurrentDomain.UnhandledException += OnFault;
    }

    /// <summary>Waits until every line logged so far is on the writers; false when they made no progress
    /// for <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var ok = true;
        lock (_gate)
        {
            var target = _posted;
            while (_done < target && _thread is not null)
            {
                if (!Monitor.Wait(_gate, timeout))
                {
                    ok = _done >= target;
                    break;
                }
            }
        }

        TellFailure();
        return ok;
    }

    /// <summary>Writes every queued line and ends the log's thread; later lines are written on the caller's
    /// thread. False when the writers did not finish within <paramref name="timeout"/>.</summary>
    public bool StopWriter(TimeSpan timeout)
    {
        Thread? thread;
        lock (_gate)
        {
            thread = _thread;
            if (thread is null)
            {
                return true;
            }

            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        var ended = thread.Join(timeout);
        if (ended)
        {
            AppDomain.CurrentDomain.ProcessExit -= OnExit;
            AppDomain.CurrentDomain.UnhandledException -= OnFault;
        }

        TellFailure();
        return ended;
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        lock (_gate)
        {
            return _history.Contains(fragment, level);
        }
    }

    private void WriteLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                while (_queued.Count == 0 && !_stopping)
                {
                    Monitor.Wait(_gate);
                }

                if (_queued.Count == 0)
                {
                    // Stopped with nothing left: a line logged from now on is written by its caller.
                    _thread = null;
                    Monitor.PulseAll(_gate);
                    return;
                }

                (_queued, _writing) = (_writing, _queued);
            }

            for (var i = 0; i < _writing.Count; i++)
            {
                WriteOut(_writing.LevelAt(i), _writing.MessageAt(i));
            }

            // Once a batch: a line a call to the disk was most of what logging cost.
            FlushWriters();
            lock (_gate)
            {
                _done += _writing.Count;
                _writing.Clear();
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void WriteOut(LogLevel level, ReadOnlySpan<char> message)
    {
        var prefix = LogEntry.PrefixOf(level);
        foreach (var writer in _writers)
        {
            if (_failed.Contains(writer))
            {
                continue;
            }

            try
            {
                // The level and the message as they stand: no line is built to be written.
                writer.Write(prefix);
                writer.Write(message);
                writer.WriteLine();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Failed(writer, ex);
            }
        }
    }

    private void FlushWriters()
    {
        foreach (var writer in _writers)
        {
            if (_failed.Contains(writer))
            {
                continue;
            }

            try
            {
                writer.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Failed(writer, ex);
            }
        }
    }

    // A full disk or a closed console must not take the game down with the log line: the writer is left
    // out from then on, and its first failure is said once through the others.
    private void Failed(TextWriter writer, Exception ex)
    {
        _failed.Add(writer);
        Interlocked.CompareExchange(ref _failure, ex.Message, null);
    }

    private void TellFailure()
    {
        if (_failureTold || Volatile.Read(ref _failure) is not { } failure)
        {
            return;
        }

        _failureTold = true;
        Notice($"The log could not be written ({failure}); the game goes on without it");
    }

    private void OnExit(object? sender, EventArgs e) => Flush(TimeSpan.FromSeconds(2));

    private void OnFault(object? sender, UnhandledExceptionEventArgs e) => Flush(TimeSpan.FromSeconds(2));
}
