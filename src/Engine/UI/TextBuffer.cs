namespace Engine.UI;

/// <summary>The characters of a text that changes, in one buffer kept from change to change: it grows to the
/// longest text it has held and is then written over in place. Emptied (not dropped) when its label is reused.</summary>
public sealed class TextBuffer
{
    private char[] _chars = [];

    /// <summary>How many characters it holds.</summary>
    public int Count { get; private set; }

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, Count);

    public void Set(ReadOnlySpan<char> text)
    {
        if (text.Length > _chars.Length)
        {
            // Room to spare, so a count that gains a digit does not need a new buffer.
            _chars = new char[Math.Max(16, text.Length * 2)];
        }

        text.CopyTo(_chars);
        Count = text.Length;
    }

    public void Clear() => Count = 0;
}
