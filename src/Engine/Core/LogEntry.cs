namespace Engine.Core;

/// <summary>One line of the log. A line given as a string holds it; a formatted line's characters stay in
/// the log's memory, and <see cref="Message"/> makes a string of them only when asked.</summary>
public readonly struct LogEntry
{
    private readonly string? _message;
    private readonly LogHistory? _history;
    private readonly long _number;

    public LogEntry(LogLevel level, string message)
    {
        Level = level;
        _message = message;
    }

    internal LogEntry(LogLevel level, LogHistory history, long number)
    {
        Level = level;
        _history = history;
        _number = number;
    }

    public LogLevel Level { get; }

    /// <summary>The message as a string: for a formatted line a new one at each call (tests, diagnostics).</summary>
    public string Message => _message ?? _history?.MessageOf(_number) ?? "";

    /// <summary>The message's characters without a string; they stay valid until the log has kept
    /// <see cref="Log.Capacity"/> newer lines.</summary>
    public ReadOnlySpan<char> Text => _message is not null ? _message.AsSpan() : _history is not null ? _history.TextOf(_number) : default;

    /// <summary>What stands before the message on its line: "[info] ", "[warn] " or "[error] ".</summary>
    public string Prefix => PrefixOf(Level);

    public override string ToString() => Prefix + Message;

    internal static string PrefixOf(LogLevel level) => level switch { LogLevel.Info => "[info] ", LogLevel.Warning => "[warn] ", _ => "[error] " };
}
