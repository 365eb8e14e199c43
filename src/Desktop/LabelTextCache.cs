using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace Desktop;

/// <summary>
/// The NUL-terminated UTF-8 bytes of each label's text, rebuilt only when the label's
/// <see cref="TextLabel.Version"/> changes, so drawing text allocates nothing from frame to frame. A text
/// of the same length is rewritten in place; otherwise the old buffer goes to a pool kept per length and
/// the new one comes from it, so a cash label counting up settles into reusing the few buffers it needs.
/// </summary>
internal sealed class LabelTextCache
{
    // Longer texts than this are rare and are not pooled.
    private const int PooledLength = 128;

    private readonly Dictionary<TextLabel, Entry> _entries = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel> _stale = new(256);
    private readonly Stack<byte[]>?[] _spares = new Stack<byte[]>?[PooledLength + 1];

    public int Count => _entries.Count;

    /// <summary>How many times a label's bytes were (re)built: once per new text.</summary>
    public long Builds { get; private set; }

    public byte[] Get(TextLabel label)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, label, out var known);
        if (known && entry.Version == label.Version && entry.Bytes is { } cached)
        {
            return cached;
        }

        var text = label.text;
        var length = Encoding.UTF8.GetByteCount(text) + 1;
        var bytes = entry.Bytes;
        if (bytes is null || bytes.Length != length)
        {
            Return(bytes);
            bytes = Rent(length);
        }

        Encoding.UTF8.GetBytes(text, bytes);
        bytes[length - 1] = 0;
        Builds++;
        entry.Version = label.Version;
        entry.Bytes = bytes;
        return bytes;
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
        if (length <= PooledLength && _spares[length] is { Count: > 0 } spares)
        {
            return spares.Pop();
        }

        return new byte[length];
    }

    private void Return(byte[]? bytes)
    {
        if (bytes is null || bytes.Length > PooledLength)
        {
            return;
        }

        var spares = _spares[bytes.Length] ??= new Stack<byte[]>(4);
        spares.Push(bytes);
    }

    private struct Entry
    {
        public int Version;
        public byte[]? Bytes;
    }
}
