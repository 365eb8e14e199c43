namespace Game.Common.Data;

/// <summary>Callbacks taking the new value, called in the order they were added. Raising an empty list does nothing.</summary>
public sealed class ListenerList<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int Count => _listeners.Count;

    public void Add(Action<T> listener) => _listeners.Add(listener);

    /// <summary>Calls every listener; one added while raising waits for the next raise.</summary>
    public void Invoke(T value)
    {
        var count = _listeners.Count;
        for (var i = 0; i < count; i++)
        {
            _listeners[i](value);
        }
    }

    /// <summary>True when both hold the same targets and methods in the same order.</summary>
    public bool SameAs(ListenerList<T> other)
    {
        if (_listeners.Count != other._listeners.Count)
        {
            return false;
        }

        for (var i = 0; i < _listeners.Count; i++)
        {
            if (!_listeners[i].Equals(other._listeners[i]))
            {
                return false;
            }
        }

        return true;
    }
}
