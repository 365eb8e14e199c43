/*
 * Calls its listeners in the order they subscribed when TouchInput raises it during Dispatch. An
 * exception from one is reported to the scene and the rest still run, unless the scene rethrows
 * faults.
 */
using Engine.Core;
namespace Engine.Input;

/// <summary>An ordered list of finger listeners; each is called at its own fault boundary.</summary>
public sealed class FingerEvent
{
    private readonly List<Action<Finger>> _listeners = new();
    private readonly Scene _scene;
    private readonly string _name;

    internal FingerEvent(Scene scene, string name)
    {
        _scene = scene;
        _name = name;
    }

    public int Count => _listeners.Count;

    public void Subscribe(Action<Finger> listener) => _listeners.Add(listener);

    internal void Raise(Finger finger)
    {
        // Count is read on each pass, so a listener added during a raise is called in that same
        // raise.
        for (var i = 0; i < _listeners.Count; i++)
        {
            var listener = _listeners[i];
            try
            {
                listener(finger);
            }
            catch (Exception ex) when (!_scene.RethrowFaults)
            {
                // A static method or a lambda's closure is no Component: the report then names "?"
                // and the declaring type.
                var owner = listener.Target as Component;
                _scene.ReportFault(owner?.SceneObject.Name ?? "?", owner?.GetType().Name ?? listener.Method.DeclaringType?.Name ?? "?", _name, ex);
            }
        }
    }
}
