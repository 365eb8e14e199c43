namespace Engine.Core;

/// <summary>
/// Information, warning and error lines. The host adds writers (the console, the log file beside the
/// save); tests read <see cref="Entries"/>.
/// </summary>
public sealed class Log
{
    private readonly List<TextWriter> _writers = new();
    private readonly List<LogEntry> _entries = new();
    private readonly List<string> _notices = new();
    private readonly HashSet<TextWriter> _failed = new();

    /// <summary>How many lines are kept in memory for <see cref="Entries"/>; older ones are dropped.</summary>
    public int Capacity { get; set; } = 10_000;

    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>What the player must be told as well as the log (a save that is not being written, a log that
    /// cannot be): the host shows these on screen. Each text once.</summary>
    public IReadOnlyList<string> Notices => _notices;

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    /// <summary>Raised for every line, after it is written.</summary>
    public event Action<LogEntry>? Written;

    public void AddWriter(TextWriter writer) => _writers.Add(writer);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A warning that is also shown on screen. Said once: the same text again is neither logged nor shown.</summary>
    public void Notice(string message)
    {
        if (_notices.Contains(message))
        {
            return;
        }

        _notices.Add(message);
        Write(LogLevel.Warning, message);
    }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        else if (level == LogLevel.Warning)
        {
            WarningCount++;
        }

        if (_entries.Count >= Capacity)
        {
            _entries.RemoveRange(0, Math.Max(1, Capacity / 10));
        }

        _entries.Add(entry);
        string? failure = null;
        foreach (var writer in _writers)
        {
            try
            {
                writer.WriteLine(entry.ToString());
                writer.Flush();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk or a closed console must not take the game down with the log line; the
                // first failure of each writer is said once through the others.
                if (_failed.Add(writer))
                {
                    failure ??= ex.Message;
                }
            }
        }

        Written?.Invoke(entry);
        if (failure is not null)
        {
            Notice($"The log could not be written ({failure}); the game goes on without it");
        }
    }

    public bool Contains(string fragment, LogLevel? level = null)
    {
        foreach (var entry in _entries)
        {
            if ((level is null || entry.Level == level) && entry.Message.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }
}
