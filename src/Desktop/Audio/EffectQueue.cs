namespace Desktop.Audio;

/// <summary>
/// Effects on their way from the game thread to the mixer on the device's thread: a ring with one writer
/// and one reader, neither of which ever waits or allocates. A full ring drops the newest effect.
/// </summary>
internal sealed class EffectQueue
{
    private readonly (SoundKind Kind, float Pitch)[] _items;
    private readonly int _mask;
    private long _head;
    private long _tail;

    /// <param name="capacity">A power of two.</param>
    public EffectQueue(int capacity = 64)
    {
        if (capacity <= 0 || (capacity & (capacity - 1)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "a power of two");
        }

        _items = new (SoundKind, float)[capacity];
        _mask = capacity - 1;
    }

    /// <summary>From the game thread only; false when the ring is full and the effect was dropped.</summary>
    public bool TryPost(SoundKind kind, float pitch)
    {
        var tail = _tail;
        if (tail - Volatile.Read(ref _head) >= _items.Length)
        {
            return false;
        }

        _items[tail & _mask] = (kind, pitch);
        // The item is in place before the reader can see the new tail.
        Volatile.Write(ref _tail, tail + 1);
        return true;
    }

    /// <summary>From the mixer's thread only.</summary>
    public bool TryTake(out SoundKind kind, out float pitch)
    {
        var head = _head;
        if (head == Volatile.Read(ref _tail))
        {
            kind = default;
            pitch = 0;
            return false;
        }

        (kind, pitch) = _items[head & _mask];
        Volatile.Write(ref _head, head + 1);
        return true;
    }
}
