using Engine;

namespace Desktop;

/// <summary>
/// The NUL-terminated UTF-8 bytes of each label's text, rebuilt only when the label's
/// <see cref="TextLabel.Version"/> changes, so drawing text allocates nothing from frame to frame.
/// </summary>
internal sealed class LabelTextCache
{
    private readonly Dictionary<TextLabel, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TextLabel> _stale = new();

    public int Count => _entries.Count;

    /// <summary>How many times a label's bytes were (re)built: once per new text.</summary>
    public long Builds { get; private set; }

    public byte[] Get(TextLabel label)
    {
        if (_entries.TryGetValue(label, out var entry) && entry.Version == label.Version)
        {
            return entry.Bytes;
        }

        var text = label.text;
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        Builds++;
        if (entry is null)
        {
            _entries[label] = new Entry { Version = label.Version, Bytes = bytes };
        }
        else
        {
            entry.Version = label.Version;
            entry.Bytes = bytes;
        }

        return bytes;
    }

    /// <summary>Forgets labels whose objects were destroyed.</summary>
    public void Prune()
    {
        _stale.Clear();
        foreach (var label in _entries.Keys)
        {
            if (label.SceneObject is null || label.SceneObject.IsDestroyed)
            {
                _stale.Add(label);
            }
        }

        foreach (var label in _stale)
        {
            _entries.Remove(label);
        }
    }

    private sealed class Entry
    {
        public int Version;
        public byte[] Bytes = [];
    }
}
