using System.Reflection;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A clickable screen widget bound to a public operation without arguments of a component
/// (<see cref="target"/>, <see cref="method"/>). A press that lands on a button is taken by it and
/// never becomes a finger-down in the scene; the click comes when the finger is lifted over it.
/// </summary>
public sealed class Button : Component
{
    public Component? target;
    public string method = "";
    public bool interactable = true;

    // The bound operation as a delegate: a call through reflection would have code made for it on the
    // game thread at a player's first clicks.
    [NonCopied]
    private Action? _bound;

    [NonCopied]
    private Component? _boundTarget;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    public long ClickCount { get; private set; }

    /// <summary>Calls the bound operation, as a click does.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return;
        }

        ClickCount++;
        if (target is null || target.SceneObject is null || target.SceneObject.IsDestroyed || method.Length == 0)
        {
            return;
        }

        if (!ReferenceEquals(_boundTarget, target))
        {
            _bound = Bind(target, method);
            _boundTarget = target;
            if (_bound is null)
            {
                Log.Error($"Button '{SceneObject.Name}': {target.GetType().Name} has no public operation {method}()");
            }
        }

        try
        {
            _bound?.Invoke();
        }
        catch (Exception ex) when (!Scene.RethrowFaults)
        {
            Scene.ReportFault(SceneObject.Name, target.GetType().Name, method, ex is TargetInvocationException { InnerException: { } inner } ? inner : ex);
        }
    }

    private static Action? Bind(Component target, string name)
    {
        var operation = target.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (operation is null)
        {
            return null;
        }

        // An operation with a result is called for its effect; its result is not wanted.
        return operation.ReturnType == typeof(void) ? operation.CreateDelegate<Action>(target) : () => operation.Invoke(target, null);
    }

    /// <summary>The widget rectangle that takes presses: this object's layout rectangle.</summary>
    public ScreenRect GetScreenRect(System.Numerics.Vector2 screenSize) =>
        GetComponent<RectTransform>()?.GetScreenRect(screenSize) ?? default;
}
