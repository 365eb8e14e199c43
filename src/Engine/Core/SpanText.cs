using System.Globalization;
using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// An interpolated text formed into a character buffer that its thread reuses, so a log line or a label's
/// number is written without a new string. It reads exactly as the same interpolated string would
/// (formats, alignment, the culture given or else the current one). Whoever takes it reads
/// <see cref="Text"/> and then calls <see cref="Release"/>; the buffer is then free for the next text.
/// </summary>
[InterpolatedStringHandler]
public ref struct SpanText
{
    private const int StartLength = 256;
    private const int KeptLength = 1 << 16;

    // One a thread, taken while a text is formed: a text formed inside another's formatting (a ToString
    // that logs) gets a buffer of its own instead of writing over the outer one.
    [ThreadStatic]
    private static char[]? _spare;

    private readonly IFormatProvider? _provider;
    private readonly ICustomFormatter? _custom;
    private char[] _chars;
    private int _length;

    public SpanText(int literalLength, int formattedCount)
        : this(literalLength, formattedCount, null)
    {
    }

    public SpanText(int literalLength, int formattedCount, IFormatProvider? provider)
    {
        _provider = provider;
        _custom = provider is null or CultureInfo ? null : provider.GetFormat(typeof(ICustomFormatter)) as ICustomFormatter;
        var wanted = literalLength + (formattedCount * 11);
        var spare = _spare;
        if (spare is not null && spare.Length >= wanted)
        {
            _spare = null;
            _chars = spare;
        }
        else
        {
            _chars = new char[Math.Max(StartLength, wanted)];
        }

        _length = 0;
    }

    /// <summary>What has been formed so far; valid until <see cref="Release"/>.</summary>
    public readonly ReadOnlySpan<char> Text => _chars.AsSpan(0, _length);

    /// <summary>Gives the buffer back to the thread. The text must not be read after this.</summary>
    public void Release()
    {
        if (_chars.Length <= KeptLength && (_spare is null || _spare.Length < _chars.Length))
        {
            _spare = _chars;
        }

        _chars = [];
        _length = 0;
    }

    /// <summary>The text as a new string (for whoever needs one; the point of this type is not to).</summary>
    public override readonly string ToString() => new(Text);

    public void AppendLiteral(string value) => Append(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value) => Append(value);

    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null) => Aligned(value, alignment);

    public void AppendFormatted(string? value)
    {
        if (_custom is not null)
        {
            AppendCustom(value, null);
            return;
        }

        Append(value.AsSpan());
    }

    public void AppendFormatted(string? value, int alignment = 0, string? format = null) => AppendFormatted<string?>(value, alignment, format);

    public void AppendFormatted(object? value, int alignment = 0, string? format = null) => AppendFormatted<object?>(value, alignment, format);

    // The numbers the game writes most, each without the generic path: precompiled with the engine, and
    // never boxed by code compiled in a hurry.
    public void AppendFormatted(int value) => AppendFormatted(value, null);

    public void AppendFormatted(int value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(long value) => AppendFormatted(value, null);

    public void AppendFormatted(long value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(float value) => AppendFormatted(value, null);

    public void AppendFormatted(float value, string? format) => AppendNumber(value, format);

    public void AppendFormatted(double value) => AppendFormatted(value, null);

    public void AppendFormatted(double value, string? format) => AppendNumber(value, format);

    // Specialised for each number type, so a value is formatted in place and never boxed.
    private void AppendNumber<T>(T value, string? format)
        where T : struct, ISpanFormattable
    {
        if (_custom is not null)
        {
            AppendCustom(value, format);
            return;
        }

        int written;
        while (!value.TryFormat(_chars.AsSpan(_length), out written, format, _provider))
        {
            Grow(_chars.Length);
        }

        _length += written;
    }

    public void AppendFormatted(bool value)
    {
        if (_custom is not null)
        {
            AppendCustom(value, null);
            return;
        }

        Append(value ? bool.TrueString : bool.FalseString);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFormatted<T>(T value) => AppendFormatted(value, null);

    // Compiled optimised from the first call: unoptimised code would box the value to reach its TryFormat,
    // and a line logged now and then runs too seldom to be compiled again soon. Inlined into its callers, so
    // a caller compiled again later (tiered up) needs no new body of it compiled on the game thread then.
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.AggressiveInlining)]
    public void AppendFormatted<T>(T value, string? format)
    {
        if (_custom is not null)
        {
            AppendCustom(value, format);
            return;
        }

        if (value is ISpanFormattable)
        {
            int written;
            // For a value type the interface call is made without boxing.
            while (!((ISpanFormattable)value).TryFormat(_chars.AsSpan(_length), out written, format, _provider))
            {
                Grow(_chars.Length);
            }

            _length += written;
            return;
        }

        var text = value is IFormattable formattable ? formattable.ToString(format, _provider) : value?.ToString();
        Append(text.AsSpan());
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFormatted<T>(T value, int alignment) => AppendFormatted(value, alignment, null);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AppendFormatted<T>(T value, int alignment, string? format)
    {
        var start = _length;
        AppendFormatted(value, format);
        Pad(start, alignment);
    }

    private void Aligned(ReadOnlySpan<char> value, int alignment)
    {
        var start = _length;
        Append(value);
        Pad(start, alignment);
    }

    // As string.Format: a positive alignment pads on the left, a negative one on the right.
    private void Pad(int start, int alignment)
    {
        var written = _length - start;
        var width = Math.Abs(alignment);
        if (written >= width)
        {
            return;
        }

        var padding = width - written;
        Ensure(padding);
        if (alignment > 0)
        {
            _chars.AsSpan(start, written).CopyTo(_chars.AsSpan(start + padding));
            _chars.AsSpan(start, padding).Fill(' ');
        }
        else
        {
            _chars.AsSpan(_length, padding).Fill(' ');
        }

        _length += padding;
    }

    private void AppendCustom<T>(T value, string? format) => Append(_custom!.Format(format, value, _provider).AsSpan());

    private void Append(ReadOnlySpan<char> value)
    {
        Ensure(value.Length);
        value.CopyTo(_chars.AsSpan(_length));
        _length += value.Length;
    }

    private void Ensure(int more)
    {
        if (_length + more > _chars.Length)
        {
            Grow(more);
        }
    }

    private void Grow(int more)
    {
        var grown = new char[Math.Max(_chars.Length * 2, _length + more)];
        _chars.AsSpan(0, _length).CopyTo(grown);
        _chars = grown;
    }
}
