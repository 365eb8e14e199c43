using Engine.Core;
using Engine.Rendering;
namespace Engine.UI;

/// <summary>
/// A line of screen text. <see cref="Version"/> changes only when the text does, so the host can keep its
/// drawn copy. A text set from characters (<see cref="SetText(ReadOnlySpan{char})"/>, or an interpolated
/// text) is copied into a buffer the label keeps, so a number that changes often makes no garbage; it
/// becomes a string only when <see cref="text"/> is read. The host draws from <see cref="Chars"/>.
/// </summary>
public sealed class TextLabel : Component, ICopyAware
{
    [Authored]
    private string _text = "";

    public float fontSize = 28f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Center;
    public bool bold;
    public Color shadow = new(0, 0, 0, 0.35f);

    [NonCopied]
    private int _version;

    // While set, the text is the buffer's characters and _text is out of date.
    [NonCopied]
    private bool _inBuffer;

    // The buffer's text as a string, made when asked for and kept until the text changes.
    [NonCopied]
    private string? _asked;

    [NonCopied]
    private readonly TextBuffer _buffer = new();

    public string text
    {
        get
        {
            if (!_inBuffer)
            {
                return _text;
            }

            return _asked ??= new string(_buffer.Span);
        }
        set
        {
            value ??= "";
            if (Chars.SequenceEqual(value))
            {
                return;
            }

            _text = value;
            _inBuffer = false;
            _asked = null;
            _version++;
        }
    }

    /// <summary>The text's characters, without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => _inBuffer ? _buffer.Span : _text.AsSpan();

    public int Version => _version;

    /// <summary>Sets the text from characters, copied into the label's own buffer; nothing changes when
    /// they are the text already.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (Chars.SequenceEqual(value))
        {
            return;
        }

        _buffer.Set(value);
        _inBuffer = true;
        _asked = null;
        _version++;
    }

    /// <summary>Sets the text from an interpolated text, formed without a string (current culture).</summary>
    public void SetText(ref SpanText value)
    {
        try
        {
            SetText(value.Text);
        }
        finally
        {
            value.Release();
        }
    }

    /// <summary>A copy takes the text its prototype shows, also one held in the prototype's buffer.</summary>
    public void OnCopied(Component prototype)
    {
        if (prototype is TextLabel { _inBuffer: true } source)
        {
            SetText(source._buffer.Span);
        }
    }
}
