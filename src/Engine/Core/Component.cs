using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Tweening;

namespace Engine.Core;

/// <summary>
/// Base of every scene component.
/// <para>Lifecycle, in order: the constructor sets defaults; the scene applies authored values;
/// <see cref="Awake"/> runs when the object is first active in the hierarchy (for a copy, inside the
/// copy call); <see cref="Start"/> runs once when the component is first enabled on an active object,
/// before its first physics step or frame; then every physics step <see cref="FixedUpdate"/> and the
/// trigger hooks, every frame <see cref="Update"/>; <see cref="OnApplicationPause"/> on pause and resume;
/// <see cref="OnDestroy"/> at the end of the frame in which the object was destroyed.</para>
/// <para>A component opts into per-frame and per-step work by overriding the hook; the scene only ticks
/// components whose type overrides it.</para>
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal static long s_added;

    /// <summary>When it was added: an object's components keep this order.</summary>
    internal long Order;

    internal bool awoken;
    internal bool started;
    internal ComponentHooks hooks;

    /// <summary>On a reused copy: a new place in the order, as if just added, not awake and not started.</summary>
    internal void Revive(bool enabled)
    {
        Order = Interlocked.Increment(ref s_added);
        _enabled = enabled;
        awoken = false;
        started = false;
    }

    /// <summary>The scene object this component is on.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    /// <summary>Disabled components receive no frame, step, trigger or start hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (value && awoken && !started && SceneObject.ActiveInHierarchy)
            {
                Scene.QueueStart(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && SceneObject.ActiveInHierarchy && !SceneObject.IsDestroyed;

    protected GameTime Time => Scene.Time;

    protected GameRandom Random => Scene.Random;

    protected Log Log => Scene.Log;

    protected TouchInput Input => Scene.Input;

    protected Tweener Tweens => Scene.Tweens;

    protected PhysicsWorld Physics => Scene.Physics;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Copies <paramref name="prototype"/>'s object tree (see <see cref="Scene.Instantiate"/>).</summary>
    protected T Instantiate<T>(T prototype, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component => Scene.Instantiate(prototype, position, rotation, parent);

    protected void Destroy(SceneObject obj) => Scene.Destroy(obj);

    public override string ToString() => $"{SceneObject?.Name ?? "?"} ({GetType().Name})";
}
