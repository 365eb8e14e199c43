using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Saving;
using Engine.Tweening;

namespace Engine.Core;

/// <summary>
/// A loaded scene: its objects, prototypes and services, and the frame that drives them.
/// <para>Frame order (see <see cref="Step"/>): pending starts → physics steps (physics-step hooks, then the
/// simulation with its trigger callbacks) → input events → per-frame hooks → tweens → end-of-frame destruction.</para>
/// </summary>
public sealed class Scene
{
    /// <summary>Catch-up cap: after a long frame at most this many physics steps run, the rest of the time is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    private readonly List<SceneObject> _objects = new();
    private readonly ComponentIndex _index = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<SceneObject> _prototypes = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _fixedUpdate = new();
    private readonly List<Component> _pause = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private readonly List<SceneObject> _destroyScratch = new();
    private readonly Dictionary<SceneObject, CopyPool> _pools = new();
    private readonly List<SceneObject> _destroyedRoots = new();
    private long _fixedSteps;
    private List<Scene>? _loadedIn;
    private float _physicsAccumulator;

    public Scene(string name = "scene", int seed = 0, Log? log = null, KeyValueStore? store = null)
    {
        Name = name;
        Log = log ?? new Log();
        Random = new GameRandom(seed);
        Time = new GameTime();
        Tweens = new Tweener();
        Physics = new PhysicsWorld(this);
        Input = new TouchInput(this);
        // A scene given no store gets a folder of its own, so saves never leak from one scene (or run) into another.
        Store = store ?? new KeyValueStore(Path.Combine(Path.GetTempPath(), "brindlecove-unsaved", Path.GetRandomFileName()));
    }

    public string Name { get; }

    public Log Log { get; }

    public GameRandom Random { get; }

    public GameTime Time { get; }

    public Tweener Tweens { get; }

    public PhysicsWorld Physics { get; }

    public TouchInput Input { get; }

    public KeyValueStore Store { get; }

    /// <summary>Screen size in pixels that rays and layout use; the host keeps it in step with the window.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 800);

    /// <summary>True once <see cref="Begin"/> has run: new active objects are created at once.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Tests set this so that a fault in a hook fails the test instead of being logged.</summary>
    public bool RethrowFaults { get; set; }

    public IReadOnlyList<SceneObject> Objects => _objects;

    public IReadOnlyList<SceneObject> Prototypes => _prototypes;

    internal int IndexedComponents => _index.Count;

    /// <summary>The camera that rays and drawing go through: the first active camera marked main, else the first active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            FindAll(_cameras);
            Camera? first = null;
            foreach (var camera in _cameras)
            {
                // As before the index: only an object's first camera counts.
                if (!camera.Enabled || !ReferenceEquals(camera.SceneObject.GetComponent<Camera>(), camera))
                {
                    continue;
                }

                if (camera.isMain)
                {
                    return camera;
                }

                first ??= camera;
            }

            return first;
        }
    }

    /// <summary>Creates a live scene object (at the root, or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name);
        _objects.Add(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        if (parent is not null && parent.SceneObject.IsPrototype)
        {
            _objects.Remove(obj);
            obj.IsPrototype = true;
        }

        return obj;
    }

    /// <summary>Creates the root of a prototype: kept outside the live scene, never ticked, only copied.</summary>
    public SceneObject CreatePrototype(string name)
    {
        var obj = new SceneObject(this, name) { IsPrototype = true };
        _prototypes.Add(obj);
        return obj;
    }

    /// <summary>Runs the creation hooks of every active object, in creation order, and starts the scene.</summary>
    public void Begin()
    {
        if (IsRunning)
        {
            return;
        }

        IsRunning = true;
        _loadedIn = SceneManager.Register(this);
        for (var i = 0; i < _objects.Count; i++)
        {
            var obj = _objects[i];
            if (obj.Transform.Parent is null)
            {
                AwakenTree(obj);
            }
        }
    }

    /// <summary>Destroys every object at once and takes the scene out of the loaded scenes.</summary>
    public void Unload()
    {
        foreach (var obj in _objects)
        {
            obj.IsDestroyPending = true;
            obj.IsDestroyed = true;
        }

        _objects.Clear();
        _index.Clear();
        _update.Clear();
        _fixedUpdate.Clear();
        _pause.Clear();
        _pendingStart.Clear();
        Tweens.KillAll();
        Physics.Clear();
        foreach (var pool in _pools.Values)
        {
            pool.Clear();
        }

        IsRunning = false;
        _loadedIn?.Remove(this);
        _loadedIn = null;
    }

    /// <summary>
    /// One frame. <paramref name="frameSeconds"/> is the real time since the last frame; it is clamped
    /// (see <see cref="GameTime.MaxDeltaTime"/>) and drives the physics accumulator.
    /// </summary>
    public void Step(float frameSeconds)
    {
        if (!IsRunning)
        {
            Begin();
        }

        Time.BeginFrame(frameSeconds);
        FlushStarts();

        // 1. Physics: fixed steps, capped after a long frame.
        _physicsAccumulator += Time.DeltaTime;
        var steps = 0;
        while (_physicsAccumulator >= Time.FixedDeltaTime - 1e-6f && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= Time.FixedDeltaTime;
            steps++;
            FixedStep();
        }

        if (steps == MaxPhysicsStepsPerFrame && _physicsAccumulator >= Time.FixedDeltaTime)
        {
            _physicsAccumulator = 0;
        }

        // 2. Input events.
        Input.Dispatch();

        // 3. Per-frame hooks.
        FlushStarts();
        for (var i = 0; i < _update.Count; i++)
        {
            var component = _update[i];
            if (component.started && component.IsActiveAndEnabled)
            {
                Call(component, Hook.Update);
            }
        }

        // 4. Tweens.
        Tweens.Update(Time.DeltaTime);

        // 5. End-of-frame destruction.
        ProcessDestroyed();
        Time.EndFrame();
    }

    private void FixedStep()
    {
        _fixedSteps++;
        FlushStarts();
        Time.InFixedStep = true;
        try
        {
            for (var i = 0; i < _fixedUpdate.Count; i++)
            {
                var component = _fixedUpdate[i];
                if (component.started && component.IsActiveAndEnabled)
                {
                    Call(component, Hook.FixedUpdate);
                }
            }

            Physics.Step(Time.FixedDeltaTime);
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    /// <summary>Raises the application pause (or resume) hook on every active component that has one.</summary>
    public void SetPaused(bool paused)
    {
        for (var i = 0; i < _pause.Count; i++)
        {
            var component = _pause[i];
            if (component.IsActiveAndEnabled)
            {
                Call(component, paused ? Hook.Pause : Hook.Resume);
            }
        }
    }

    /// <summary>
    /// Copies <paramref name="prototype"/>'s object tree: components and their field values. References
    /// into the copied tree point to the copy's own parts; references to anything else stay. The copy's
    /// creation hooks run before this returns.
    /// </summary>
    public T Instantiate<T>(T prototype, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        var root = Instantiate(prototype.SceneObject, position, rotation, parent);
        return (T)ObjectCopier.Map(prototype, root, prototype.SceneObject);
    }

    public SceneObject Instantiate(SceneObject prototype, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        _pools.TryGetValue(prototype, out var pool);
        var copy = (pool is null ? null : TakeReusable(pool)) ?? ObjectCopier.Copy(this, prototype);
        copy.pool = pool;
        ClearConstruction(copy);
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
        }

        copy.Transform.Rotation = rotation;
        copy.Transform.Position = position;
        if (IsRunning)
        {
            AwakenTree(copy);
        }

        return copy;
    }

    /// <summary>
    /// From now on destroyed copies of <paramref name="prototype"/> are kept and made into later copies,
    /// instead of new objects each time: a reused copy starts as a new one would, with nothing of its
    /// last life (field values, lists, parent, children it was given, tweens, trigger contacts). Whatever
    /// holds a copy past its destruction must let it go when it sees it gone: a copy rests some frames
    /// (<see cref="CopyPool.RestFrames"/>) before it comes back. False, with the reason logged, when a
    /// part of the prototype cannot be put back as its constructor made it; its copies are then always new.
    /// </summary>
    public bool ReuseCopies(SceneObject prototype)
    {
        if (!prototype.IsPrototype)
        {
            throw new ArgumentException($"'{prototype.Name}' is not a prototype.", nameof(prototype));
        }

        if (_pools.ContainsKey(prototype))
        {
            return true;
        }

        if (ObjectCopier.ReuseProblem(prototype) is { } problem)
        {
            Log.Warning($"Copies of '{prototype.Name}' are made new each time: {problem}");
            return false;
        }

        ObjectCopier.Prepare(prototype);
        _pools.Add(prototype, new CopyPool(prototype));
        return true;
    }

    /// <summary>How many destroyed copies of <paramref name="prototype"/> wait to be reused.</summary>
    public int ReusableCopies(SceneObject prototype) => _pools.TryGetValue(prototype, out var pool) ? pool.Count : 0;

    private SceneObject? TakeReusable(CopyPool pool)
    {
        while (pool.Take(Time.FrameCount, _fixedSteps) is { } copy)
        {
            // Something may have changed a destroyed copy since: given it a component or child, or a parent.
            if (copy.Transform.Parent is null && ObjectCopier.Fits(pool.Prototype, copy))
            {
                ObjectCopier.Reuse(this, pool.Prototype, copy);
                return copy;
            }
        }

        return null;
    }

    // Destroyed copies go back to their pools; copies of other prototypes they were holding (a food in a
    // customer's hands) leave them first and go back to their own.
    private void Harvest(SceneObject obj)
    {
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (child.SceneObject.pool is not null)
            {
                child.SetParentOnDestroy();
            }

            Harvest(child.SceneObject);
        }

        if (obj.pool is not null && obj.Transform.Parent is null)
        {
            obj.pool.Add(obj, Time.FrameCount, _fixedSteps);
        }
    }

    internal void AddCopiedObject(SceneObject obj) => _objects.Add(obj);

    private static void ClearConstruction(SceneObject obj)
    {
        obj.underConstruction = false;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ClearConstruction(children[i].SceneObject);
        }
    }

    internal SceneObject NewObjectForCopy(string name) => new(this, name) { underConstruction = true };

    /// <summary>Marks the object and its children for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyPending || obj.IsDestroyed || obj.IsPrototype)
        {
            return;
        }

        MarkPending(obj);
        _pendingDestroy.Add(obj);
    }

    private static void MarkPending(SceneObject obj)
    {
        obj.IsDestroyPending = true;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            MarkPending(children[i].SceneObject);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, in creation order.</summary>
    public T? FindFirst<T>() where T : class => _index.FindFirst<T>();

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        FindAll(result, includeInactive);
        return result;
    }

    /// <summary>As <see cref="FindAll{T}(bool)"/>, into a list the caller keeps (cleared first), so that a per-frame search allocates nothing.</summary>
    public void FindAll<T>(List<T> result, bool includeInactive = false) where T : class =>
        _index.FindAll(result, includeInactive);

    public SceneObject? FindObject(string name)
    {
        foreach (var obj in _objects)
        {
            if (obj.Name == name && !obj.IsDestroyed)
            {
                return obj;
            }
        }

        return null;
    }

    internal void OnComponentAdded(SceneObject obj, Component component)
    {
        if (!obj.IsPrototype && !obj.IsDestroyed)
        {
            _index.Add(component);
        }

        // In a running scene a component added to an active object is created at once; a copy being
        // assembled waits until its fields are in place.
        if (IsRunning && !obj.underConstruction && obj.ActiveInHierarchy && !obj.IsPrototype)
        {
            obj.awoken = true;
            AwakenComponent(component);
        }
    }

    internal void OnActiveChanged(SceneObject obj)
    {
        if (!IsRunning || obj.IsPrototype || obj.underConstruction || !obj.ActiveInHierarchy)
        {
            return;
        }

        AwakenTree(obj);
    }

    internal void QueueStart(Component component) => _pendingStart.Add(component);

    private void AwakenTree(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        if (!obj.awoken)
        {
            obj.awoken = true;
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                AwakenComponent(components[i]);
            }
        }
        else
        {
            // Re-activated: components that never started get their start before their first frame.
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component.awoken && !component.started && component.Enabled)
                {
                    _pendingStart.Add(component);
                }
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            AwakenTree(children[i].SceneObject);
        }
    }

    private void AwakenComponent(Component component)
    {
        if (component.awoken)
        {
            return;
        }

        component.awoken = true;
        if ((component.hooks & ComponentHooks.Update) != 0)
        {
            _update.Add(component);
        }

        if ((component.hooks & ComponentHooks.FixedUpdate) != 0)
        {
            _fixedUpdate.Add(component);
        }

        if ((component.hooks & ComponentHooks.Pause) != 0)
        {
            _pause.Add(component);
        }

        Physics.OnComponentAwake(component);
        Call(component, Hook.Awake);
        if (component.Enabled)
        {
            _pendingStart.Add(component);
        }
    }

    private void FlushStarts()
    {
        // Index loop: starts may create objects whose components join the list and start in this pass.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var component = _pendingStart[i];
            if (component.started || component.SceneObject.IsDestroyed)
            {
                continue;
            }

            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            component.started = true;
            Call(component, Hook.Start);
        }

        if (_pendingStart.Count > 0)
        {
            _pendingStart.RemoveAll(static c => c.started || !c.Enabled || c.SceneObject.IsDestroyed || !c.SceneObject.ActiveInHierarchy);
        }
    }

    private void ProcessDestroyed()
    {
        if (_pendingDestroy.Count == 0)
        {
            return;
        }

        // OnDestroy hooks may destroy more objects; those go too, in this same pass.
        while (_pendingDestroy.Count > 0)
        {
            _destroyScratch.Clear();
            _destroyScratch.AddRange(_pendingDestroy);
            _pendingDestroy.Clear();
            foreach (var root in _destroyScratch)
            {
                if (!root.IsDestroyed)
                {
                    DestroyNow(root);
                    root.Transform.SetParentOnDestroy();
                    if (_pools.Count > 0)
                    {
                        _destroyedRoots.Add(root);
                    }
                }
            }
        }

        _destroyScratch.Clear();
        Compact();
        for (var i = 0; i < _destroyedRoots.Count; i++)
        {
            Harvest(_destroyedRoots[i]);
        }

        _destroyedRoots.Clear();
    }

    private void DestroyNow(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].awoken)
            {
                Call(components[i], Hook.Destroy);
            }

            _index.MarkDestroyed(components[i]);
        }

        obj.IsDestroyed = true;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DestroyNow(children[i].SceneObject);
        }
    }

    private void Compact()
    {
        _objects.RemoveAll(static o => o.IsDestroyed);
        _index.Compact();
        _update.RemoveAll(static c => c.SceneObject.IsDestroyed);
        _fixedUpdate.RemoveAll(static c => c.SceneObject.IsDestroyed);
        _pause.RemoveAll(static c => c.SceneObject.IsDestroyed);
        Physics.RemoveDestroyed();
    }

    internal void DispatchTrigger(Collider trigger, Collider other, TriggerPhase phase)
    {
        var components = trigger.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if ((component.hooks & ComponentHooks.Trigger) == 0 || !component.started || !component.IsActiveAndEnabled)
            {
                continue;
            }

            Call(component, phase switch
            {
                TriggerPhase.Enter => Hook.TriggerEnter,
                TriggerPhase.Stay => Hook.TriggerStay,
                _ => Hook.TriggerExit,
            }, other);
        }
    }

    /// <summary>Runs one hook at its fault boundary: an exception is logged with the object, component and hook.</summary>
    private void Call(Component component, Hook hook, Collider? other = null)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: component.Awake(); break;
                case Hook.Start: component.Start(); break;
                case Hook.Update: component.Update(); break;
                case Hook.FixedUpdate: component.FixedUpdate(); break;
                case Hook.TriggerEnter: component.OnTriggerEnter(other!); break;
                case Hook.TriggerStay: component.OnTriggerStay(other!); break;
                case Hook.TriggerExit: component.OnTriggerExit(other!); break;
                case Hook.Pause: component.OnApplicationPause(true); break;
                case Hook.Resume: component.OnApplicationPause(false); break;
                case Hook.Destroy: component.OnDestroy(); break;
            }
        }
        catch (Exception ex) when (!RethrowFaults)
        {
            ReportFault(component.SceneObject.Name, component.GetType().Name, hook.ToString(), ex);
        }
    }

    internal void ReportFault(string objectName, string componentName, string hookName, Exception ex) =>
        Log.Error($"Fault in '{objectName}' {componentName}.{hookName}: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");

    private enum Hook
    {
        Awake,
        Start,
        Update,
        FixedUpdate,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        Pause,
        Resume,
        Destroy,
    }
}
