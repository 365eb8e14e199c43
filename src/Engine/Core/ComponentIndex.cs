namespace Engine.Core;

/// <summary>
/// The live scene's components by type, each list in scene order (objects in creation order, then each
/// object's components in the order they were added), so a search for one kind of component visits only
/// those instead of every object of the scene.
/// </summary>
internal sealed class ComponentIndex
{
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly Dictionary<Type, ComponentMatch> _matches = new();
    private readonly List<List<Component>> _dirty = new();
    private int _typesVersion;

    public void Add(Component component)
    {
        var type = component.GetType();
        if (!_byType.TryGetValue(type, out var list))
        {
            list = new List<Component>();
            _byType.Add(type, list);
            _typesVersion++;
        }

        // New objects come last in the scene; only a component added later to an older object goes in between.
        if (list.Count == 0 || Before(list[^1], component))
        {
            list.Add(component);
            return;
        }

        var low = 0;
        var high = list.Count;
        while (low < high)
        {
            var mid = (low + high) >> 1;
            if (Before(list[mid], component))
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        list.Insert(low, component);
    }

    /// <summary>Notes that a component's object was destroyed; its list is compacted at <see cref="Compact"/>.</summary>
    public void MarkDestroyed(Component component)
    {
        if (_byType.TryGetValue(component.GetType(), out var list) && !_dirty.Contains(list))
        {
            _dirty.Add(list);
        }
    }

    public void Compact()
    {
        for (var i = 0; i < _dirty.Count; i++)
        {
            _dirty[i].RemoveAll(static c => c.SceneObject.IsDestroyed);
        }

        _dirty.Clear();
    }

    /// <summary>How many components the index holds, destroyed ones not yet compacted included.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var list in _byType.Values)
            {
                count += list.Count;
            }

            return count;
        }
    }

    public void Clear()
    {
        _byType.Clear();
        _matches.Clear();
        _dirty.Clear();
        _typesVersion++;
    }

    /// <summary>Every <typeparamref name="T"/> of the live scene, in scene order, into <paramref name="result"/> (cleared first).</summary>
    public void FindAll<T>(List<T> result, bool includeInactive) where T : class
    {
        result.Clear();
        var lists = ListsOf(typeof(T));
        if (lists.Count == 1)
        {
            var only = lists[0];
            for (var i = 0; i < only.Count; i++)
            {
                if (Wanted(only[i], includeInactive))
                {
                    result.Add((T)(object)only[i]);
                }
            }

            return;
        }

        // Several component types fit: merge their lists back into scene order.
        var cursors = MatchFor(typeof(T)).Cursors;
        Array.Clear(cursors);
        while (true)
        {
            var pick = -1;
            for (var k = 0; k < lists.Count; k++)
            {
                if (cursors[k] < lists[k].Count && (pick < 0 || Before(lists[k][cursors[k]], lists[pick][cursors[pick]])))
                {
                    pick = k;
                }
            }

            if (pick < 0)
            {
                return;
            }

            var component = lists[pick][cursors[pick]++];
            if (Wanted(component, includeInactive))
            {
                result.Add((T)(object)component);
            }
        }
    }

    /// <summary>The first <typeparamref name="T"/> in scene order on an active object, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        T? first = null;
        Component? firstComponent = null;
        var lists = ListsOf(typeof(T));
        for (var k = 0; k < lists.Count; k++)
        {
            var list = lists[k];
            for (var i = 0; i < list.Count; i++)
            {
                var component = list[i];
                if (!Wanted(component, includeInactive: false))
                {
                    continue;
                }

                if (firstComponent is null || Before(component, firstComponent))
                {
                    firstComponent = component;
                    first = (T)(object)component;
                }

                break;
            }
        }

        return first;
    }

    private static bool Wanted(Component component, bool includeInactive)
    {
        var obj = component.SceneObject;
        return !obj.IsDestroyed && (includeInactive || obj.ActiveInHierarchy);
    }

    private static bool Before(Component a, Component b) =>
        a.SceneObject.Order != b.SceneObject.Order ? a.SceneObject.Order < b.SceneObject.Order : a.Order < b.Order;

    private List<List<Component>> ListsOf(Type wanted)
    {
        var match = MatchFor(wanted);
        if (match.TypesVersion == _typesVersion)
        {
            return match.Lists;
        }

        match.Lists.Clear();
        foreach (var (type, list) in _byType)
        {
            if (wanted.IsAssignableFrom(type))
            {
                match.Lists.Add(list);
            }
        }

        match.Cursors = new int[match.Lists.Count];
        match.TypesVersion = _typesVersion;
        return match.Lists;
    }

    private ComponentMatch MatchFor(Type wanted)
    {
        if (!_matches.TryGetValue(wanted, out var match))
        {
            match = new ComponentMatch { TypesVersion = -1 };
            _matches.Add(wanted, match);
        }

        return match;
    }
}
