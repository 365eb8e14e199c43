using System.Runtime.InteropServices;
using System.Text;
using Engine.UI;

namespace Desktop.Rendering;

/// <summary>
/// The NUL-terminated UTF-8 bytes of each label's text, rebuilt only when the label's
/// <see cref="TextLabel.Version"/> changes, so drawing text allocates nothing from frame to frame. Each
/// label keeps one buffer with room to spare and its text is rewritten into it (raylib reads up to the
/// NUL), so a cash label counting up or a price growing a digit never needs a new one. Buffers come from
/// a pool filled when the cache is made and go back to it when their label is destroyed.
/// </summary>
internal sealed class LabelTextCache
{
    /// <summary>The smallest buffer: room for any price, count or button caption.</summary>
    public const int BufferSize = 64;

    // Labels a scene shows at once, with room for some coming and going; more are served, only not from the pool.
    private const int Prefilled = 128;

    private readonly Dictionary<TextLabel, Entry> _entries = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel> _stale = new(256);
    private readonly Stack<byte[]> _spares = new(Prefilled * 2);

    public LabelTextCache()
    {
        for (var i = 0; i < Prefilled; i++)
        {
            _spares.Push(new byte[BufferSize]);
        }
    }

    public int Count => _entries.Count;

    /// <summary>How many times a label's bytes were (re)built: once per new text.</summary>
    public long Builds { get; private set; }

    /// <summary>The label's text, NUL-terminated, at the start of the returned buffer.</summary>
    public byte[] Get(TextLabel label)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, label, out var known);
        if (known && entry.Version == label.Version && entry.Bytes is { } cached)
        {
            return cached;
        }

        var text = label.Chars;
        var length = Encoding.UTF8.GetByteCount(text) + 1;
        var bytes = entry.Bytes;
        if (bytes is null || bytes.Length < length)
        {
            Return(bytes);
            bytes = Rent(length);
        }

        var written = Encoding.UTF8.GetBytes(text, bytes);
        bytes[written] = 0;
        Builds++;
        entry.Version = label.Version;
        entry.Bytes = bytes;
        return bytes;
    }

    /// <summary>How wide a NUL-terminated text draws, in pixels.</summary>
    public delegate float TextWidth(byte[] text);

    /// <summary>
    /// The label's text cut to fit <paramref name="width"/>, with "…" where it was cut; the whole text when
    /// it fits. Worked out again only when the text, the width or the size changes.
    /// </summary>
    public byte[] GetFitted(TextLabel label, float width, float size, TextWidth measure)
    {
        var bytes = Get(label);
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, label);
        var key = (label.Version, MathF.Round(width), size);
        if (entry.Fitted is { } fitted && entry.FittedFor == key)
        {
            return fitted;
        }

        var length = Array.IndexOf(bytes, (byte)0);
        fitted = entry.Fitted is { } old && old.Length >= length + 4 ? old : new byte[Math.Max(BufferSize, length + 4)];
        entry.Fitted = fitted;
        entry.FittedFor = key;
        Fit(bytes, length, fitted, width, measure);
        return fitted;
    }

    /// <summary>The longest start of <paramref name="text"/> (whole characters, trailing spaces dropped) that with "…" fits <paramref name="width"/>, into <paramref name="into"/>.</summary>
    public static void Fit(byte[] text, int length, byte[] into, float width, TextWidth measure)
    {
        Array.Copy(text, into, length);
        into[length] = 0;
        if (measure(into) <= width)
        {
            return;
        }

        for (var cut = length - 1; cut > 0; cut--)
        {
            // Only at the start of a character, and never leaving a space before the dots.
            if ((text[cut] & 0xC0) == 0x80)
            {
                continue;
            }

            var end = cut;
            while (end > 0 && text[end - 1] == (byte)' ')
            {
                end--;
            }

            into[end] = 0xE2;
            into[end + 1] = 0x80;
            into[end + 2] = 0xA6;
            into[end + 3] = 0;
            if (measure(into) <= width)
            {
                return;
            }
        }

        into[0] = 0xE2;
        into[1] = 0x80;
        into[2] = 0xA6;
        into[3] = 0;
    }

    /// <summary>Forgets labels whose objects were destroyed; their buffers go back to the pool.</summary>
    public void Prune()
    {
        _stale.Clear();
        foreach (var pair in _entries)
        {
            if (pair.Key.SceneObject is null || pair.Key.SceneObject.IsDestroyed)
            {
                _stale.Add(pair.Key);
            }
        }

        foreach (var label in _stale)
        {
            if (_entries.Remove(label, out var entry))
            {
                Return(entry.Bytes);
            }
        }

        _stale.Clear();
    }

    private byte[] Rent(int length)
    {
        if (length <= BufferSize && _spares.TryPop(out var spare))
        {
            return spare;
        }

        // A long text: a buffer of the next power of two, so it too has room to change.
        return new byte[Math.Max(BufferSize, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)length))];
    }

    private void Return(byte[]? bytes)
    {
        // Only the common size is pooled; a rare long buffer is left to the collector.
        if (bytes is { Length: BufferSize })
        {
            _spares.Push(bytes);
        }
    }

    private struct Entry
    {
        public int Version;
        public byte[]? Bytes;
        public byte[]? Fitted;
        public (int Version, float Width, float Size) FittedFor;
    }
}
