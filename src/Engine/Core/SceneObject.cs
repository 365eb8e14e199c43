namespace Engine.Core;

/// <summary>An object in a scene: a name, an active flag, a physics layer, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    private static long _created;

    internal SceneObject(Scene scene, string name)
    {
        Order = Interlocked.Increment(ref _created);
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public Transform Transform { get; }

    /// <summary>Physics layer index; see <see cref="Layers"/>.</summary>
    public int Layer { get; set; }

    /// <summary>Survives scene reloads (kept by the host); the engine itself never unloads it early.</summary>
    public bool KeepAcrossLoads { get; set; }

    /// <summary>Set at the end of the frame in which the object was destroyed; from then on it is absent.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was called; the object stays present and readable until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True while this object is a prototype kept outside the live scene (never ticked).</summary>
    public bool IsPrototype { get; internal set; }

    /// <summary>
    /// How many times this object was used again as a new copy (see <see cref="Scene.ReuseCopies"/>); 0 in
    /// its first life. Whatever keeps an object past its destruction tells its lives apart by this.
    /// </summary>
    public int Life { get; private set; }

    /// <summary>Creation order: the scene keeps its objects in this order.</summary>
    internal long Order { get; private set; }

    internal bool awoken;
    internal bool underConstruction;

    // The prototype object this one was copied from, and for a copy's root the pool it returns to.
    internal SceneObject? copiedFrom;
    internal CopyPool? pool;

    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (!_activeSelf || IsPrototype)
            {
                return false;
            }

            var parent = Transform.Parent;
            return parent is null || parent.SceneObject.ActiveInHierarchy;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        Scene.OnActiveChanged(this);
    }

    /// <summary>A destroyed copy made new again as a copy of <paramref name="source"/> being assembled: it comes last in creation order.</summary>
    internal void Revive(SceneObject source)
    {
        Order = Interlocked.Increment(ref _created);
        Life++;
        Name = source.Name;
        Layer = source.Layer;
        KeepAcrossLoads = source.KeepAcrossLoads;
        _activeSelf = source.ActiveSelf;
        IsDestroyed = false;
        IsDestroyPending = false;
        awoken = false;
        underConstruction = true;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds a constructed component. Its creation hook runs now if the object is active in a live scene.</summary>
    public void AddComponent(Component component)
    {
        component.SceneObject = this;
        component.Order = Interlocked.Increment(ref Component.s_added);
        component.hooks = ComponentHookCache.For(component.GetType());
        _components.Add(component);
        Scene.OnComponentAdded(this, component);
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T found)
            {
                return found;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]))
            {
                return _components[i];
            }
        }

        return null;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and its active descendants, in hierarchy order
    /// (nothing when this object itself is inactive, unless <paramref name="includeInactive"/>). A prototype
    /// counts by its own active flags, so its parts can be looked up before it is copied.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        if (includeInactive || ActiveByFlags())
        {
            Collect(this, result, includeInactive);
        }

        return result;
    }

    private bool ActiveByFlags()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!t.SceneObject.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    private static void Collect<T>(SceneObject obj, List<T> into, bool includeInactive) where T : class
    {
        foreach (var component in obj._components)
        {
            if (component is T found)
            {
                into.Add(found);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (includeInactive || children[i].SceneObject.ActiveSelf)
            {
                Collect(children[i].SceneObject, into, includeInactive);
            }
        }
    }

    public override string ToString() => Name;
}
