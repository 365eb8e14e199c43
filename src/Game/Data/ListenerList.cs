namespace Game.Common.Data;

/// <summary>Callbacks without arguments, called in the order they were added. Raising an empty list does nothing.</summary>
public sealed class ListenerList
{
    private readonly List<Action> _listeners = new();

    public int Count => _listeners.Count;

    public void Add(Action listener) => _listeners.Add(listener);

    /// <summary>Calls every listener; one added while raising waits for the next raise.</summary>
    public void Invoke()
    {
        var count = _listeners.Count;
        for (var i = 0; i < count; i++)
        {
            _listeners[i]();
        }
    }
}
