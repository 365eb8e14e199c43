namespace Engine.Core;

/// <summary>Lines waiting for the log's writer thread, their characters copied into one buffer that is kept
/// from batch to batch, so handing a line over makes no garbage.</summary>
internal sealed class LogBatch
{
    private readonly List<LogLine> _lines = new(64);
    private char[] _chars = new char[4096];
    private int _length;

    public int Count => _lines.Count;

    public void Add(LogLevel level, string message) => _lines.Add(new LogLine(level, message, 0, message.Length));

    public void Add(LogLevel level, ReadOnlySpan<char> message)
    {
        if (_length + message.Length > _chars.Length)
        {
            var grown = new char[Math.Max(_chars.Length * 2, _length + message.Length)];
            _chars.AsSpan(0, _length).CopyTo(grown);
            _chars = grown;
        }

        message.CopyTo(_chars.AsSpan(_length));
        _lines.Add(new LogLine(level, null, _length, message.Length));
        _length += message.Length;
    }

    public LogLevel LevelAt(int index) => _lines[index].Level;

    public ReadOnlySpan<char> MessageAt(int index)
    {
        var line = _lines[index];
        return line.Message is { } message ? message.AsSpan() : _chars.AsSpan((int)line.Start, line.Length);
    }

    public void Clear()
    {
        _lines.Clear();
        _length = 0;
    }
}
