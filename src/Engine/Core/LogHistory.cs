using System.Collections;

namespace Engine.Core;

/// <summary>
/// The newest lines of a log, in order, for <see cref="Log.Entries"/>. A formatted line's characters go
/// into one ring of characters, each line in one piece, so keeping it makes no garbage once the ring has
/// its full size (<see cref="Reserve"/> gives it that at once); the oldest lines give way to new ones.
/// A line given as a string is kept as that string. Not locked itself: the log locks around it.
/// </summary>
internal sealed class LogHistory : IReadOnlyList<LogEntry>
{
    /// <summary>Room in the ring per line of <see cref="Capacity"/>: more than most lines need.</summary>
    public const int CharsPerLine = 64;

    private readonly object _gate;
    private LogLine[] _lines = new LogLine[64];
    private char[] _chars = new char[2048];
    private long _first;
    private long _next;
    // Positions in the ring count up for ever; a line's characters sit at its start modulo the ring's length.
    private long _charsFrom;
    private long _writeAt;
    private int _formatted;
    private int _capacity = 10_000;

    public LogHistory(object gate) => _gate = gate;

    public int Capacity
    {
        get => _capacity;
        set => _capacity = Math.Max(1, value);
    }

    public int Count => (int)(_next - _first);

    public LogEntry this[int index]
    {
        get
        {
            lock (_gate)
            {
                if ((uint)index >= (uint)Count)
                {
                    throw new ArgumentOutOfRangeException(nameof(index));
                }

                return EntryOf(_first + index);
            }
        }
    }

    private int MaxChars => Math.Max(_chars.Length, _capacity * CharsPerLine);

    /// <summary>Gives the lines and the ring the room of <see cref="Capacity"/> lines now, so a long run's
    /// lines are kept without growing them later.</summary>
    public void Reserve()
    {
        if (_lines.Length < _capacity)
        {
            Resize(_capacity);
        }

        if (_chars.Length < MaxChars)
        {
            Relay(MaxChars);
        }
    }

    public long Add(LogLevel level, string message)
    {
        MakeRoomForLine();
        _lines[Slot(_next)] = new LogLine(level, message, 0, message.Length);
        return _next++;
    }

    public long Add(LogLevel level, ReadOnlySpan<char> message)
    {
        if (message.Length > MaxChars / 4)
        {
            // A stack trace longer than a quarter of the ring: kept as a string rather than push out a crowd.
            return Add(level, new string(message));
        }

        MakeRoomForLine();
        var start = PlaceChars(message.Length);
        message.CopyTo(_chars.AsSpan(Offset(start), message.Length));
        _lines[Slot(_next)] = new LogLine(level, null, start, message.Length);
        _writeAt = start + message.Length;
        _formatted++;
        return _next++;
    }

    /// <summary>The characters of line <paramref name="number"/>; valid until it gives way to newer lines.</summary>
    public ReadOnlySpan<char> TextOf(long number)
    {
        var line = LineOf(number);
        return line.Message is { } message ? message.AsSpan() : _chars.AsSpan(Offset(line.Start), line.Length);
    }

    public string MessageOf(long number)
    {
        lock (_gate)
        {
            var line = LineOf(number);
            return line.Message ?? new string(_chars.AsSpan(Offset(line.Start), line.Length));
        }
    }

    public bool Contains(ReadOnlySpan<char> fragment, LogLevel? level)
    {
        for (var n = _first; n < _next; n++)
        {
            if ((level is null || _lines[Slot(n)].Level == level) && TextOf(n).Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public IEnumerator<LogEntry> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private LogEntry EntryOf(long number)
    {
        var line = _lines[Slot(number)];
        return line.Message is { } message ? new LogEntry(line.Level, message) : new LogEntry(line.Level, this, number);
    }

    private LogLine LineOf(long number)
    {
        if (number < _first || number >= _next)
        {
            throw new InvalidOperationException("The log no longer keeps this line: newer lines took its place.");
        }

        return _lines[Slot(number)];
    }

    private int Slot(long number) => (int)(number % _lines.Length);

    private int Offset(long position) => (int)(position % _chars.Length);

    private void MakeRoomForLine()
    {
        while (Count >= _capacity)
        {
            DropOldest();
        }

        if (Count == _lines.Length)
        {
            Resize(Math.Min(_capacity, _lines.Length * 2));
        }
    }

    // Where a line of this many characters goes: in one piece, past the end of the newest line, without
    // reaching the oldest line's characters. The ring grows to its full size first; then old lines give way.
    private long PlaceChars(int length)
    {
        while (true)
        {
            if (_formatted == 0)
            {
                _charsFrom = 0;
                _writeAt = 0;
            }

            var start = _writeAt;
            var offset = Offset(start);
            if (offset + length > _chars.Length)
            {
                start += _chars.Length - offset;
            }

            if (start + length - _charsFrom <= _chars.Length)
            {
                return start;
            }

            if (_chars.Length < MaxChars)
            {
                Relay(Math.Min(MaxChars, _chars.Length * 2));
            }
            else
            {
                DropOldest();
            }
        }
    }

    private void DropOldest()
    {
        var line = _lines[Slot(_first)];
        _lines[Slot(_first)] = default;
        _first++;
        if (line.Message is null)
        {
            _formatted--;
            _charsFrom = line.Start + line.Length;
        }
    }

    private void Resize(int length)
    {
        var lines = new LogLine[length];
        for (var n = _first; n < _next; n++)
        {
            lines[n % length] = _lines[Slot(n)];
        }

        _lines = lines;
    }

    // A larger ring: the kept lines' characters laid out again from its start, oldest first.
    private void Relay(int length)
    {
        var chars = GC.AllocateUninitializedArray<char>(length);
        long at = 0;
        for (var n = _first; n < _next; n++)
        {
            var line = _lines[Slot(n)];
            if (line.Message is not null)
            {
                continue;
            }

            _chars.AsSpan(Offset(line.Start), line.Length).CopyTo(chars.AsSpan((int)at));
            _lines[Slot(n)] = line with { Start = at };
            at += line.Length;
        }

        _chars = chars;
        _charsFrom = 0;
        _writeAt = at;
    }
}
