using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Copies an object tree for <see cref="Scene.Instantiate(SceneObject, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>.
/// Component fields are copied by value; lists and arrays are copied so copies never share them;
/// references to objects, transforms and components inside the tree are re-pointed to the copy's own.
/// Other references (assets, prototypes, objects elsewhere in the scene) are kept.
/// </summary>
internal static class ObjectCopier
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, CopyPlan> PlanCache = new();
    private static readonly ConcurrentDictionary<Type, Action<object, object>?> RefillCache = new();

    // Kept between copies so that a copy allocates only the new objects themselves. A copy made while
    // another is under way (from a copy hook) gets its own.
    [ThreadStatic]
    private static Dictionary<object, object>? _map;
    [ThreadStatic]
    private static List<(Component From, Component To)>? _pairs;
    [ThreadStatic]
    private static List<int>? _path;

    public static SceneObject Copy(Scene scene, SceneObject prototype)
    {
        // Keys compare by reference, so two components that call themselves equal still get
        // separate entries.
        var map = _map ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = _pairs ?? new List<(Component From, Component To)>();
        // Nulling the fields marks the collections as taken: a nested Copy finds null and makes
        // its own, instead of clearing these in its finally block.
        _map = null;
        _pairs = null;
        try
        {
            var root = CopyTree(scene, prototype, null, map, pairs);
            for (var i = 0; i < pairs.Count; i++)
            {
                CopyFields(pairs[i].From, pairs[i].To, map);
            }

            return root;
        }
        finally
        {
            // Runs after a failure too, so the kept collections hold no scene objects alive and
            // the next copy starts empty.
            map.Clear();
            pairs.Clear();
            _map = map;
            _pairs = pairs;
        }
    }

    /// <summary>
    /// Makes <paramref name="copy"/>, a destroyed copy of <paramref name="prototype"/> that still has its
    /// shape (<see cref="Fits"/>), into a new copy as <see cref="Copy"/> would make it: the prototype's
    /// names, flags, places and field values, its own lists and arrays refilled, the fields a copy leaves
    /// out back at their constructor values, and nothing awake or started yet.
    /// </summary>
    public static void Reuse(Scene scene, SceneObject prototype, SceneObject copy)
    {
        var map = _map ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = _pairs ?? new List<(Component From, Component To)>();
        _map = null;
        _pairs = null;
        try
        {
            ReuseTree(scene, prototype, copy, map, pairs);
            for (var i = 0; i < pairs.Count; i++)
            {
                RefillFields(pairs[i].From, pairs[i].To, map);
            }
        }
        finally
        {
            map.Clear();
            pairs.Clear();
            _map = map;
            _pairs = pairs;
        }
    }

    /// <summary>Whether <paramref name="copy"/> is still shaped as a copy of <paramref name="source"/>: the same components and children.</summary>
    public static bool Fits(SceneObject source, SceneObject copy)
    {
        if (!ReferenceEquals(copy.copiedFrom, source) || copy.Components.Count != source.Components.Count
            || copy.Transform.Children.Count != source.Transform.Children.Count)
        {
            return false;
        }

        for (var i = 0; i < source.Components.Count; i++)
        {
            if (copy.Components[i].GetType() != source.Components[i].GetType())
            {
                return false;
            }
        }

        for (var i = 0; i < source.Transform.Children.Count; i++)
        {
            if (!Fits(source.Transform.Children[i].SceneObject, copy.Transform.Children[i].SceneObject))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Compiles the generated copy and reset code of every part of <paramref name="prototype"/> by running it
    /// on the prototype itself, each field written with the value it holds: a first copy or reuse in play
    /// (a customer coming back, minutes in) would otherwise compile a few dozen small methods in one frame.
    /// </summary>
    public static void Prepare(SceneObject prototype)
    {
        foreach (var component in prototype.Components)
        {
            ResetPlan.For(component.GetType()).Prepare();
            var plan = PlanOf(component.GetType());
            plan.CopyPlain(component, component);
            foreach (var (get, set, _, _) in plan.Access)
            {
                set(component, get(component));
            }
        }

        foreach (var child in prototype.Transform.Children)
        {
            Prepare(child.SceneObject);
        }
    }

    /// <summary>Why a copy of <paramref name="prototype"/> could not be reused, or null when every part of it can be.</summary>
    public static string? ReuseProblem(SceneObject prototype)
    {
        foreach (var component in prototype.Components)
        {
            if (ResetPlan.For(component.GetType()).Problem is { } problem)
            {
                return problem;
            }
        }

        foreach (var child in prototype.Transform.Children)
        {
            if (ReuseProblem(child.SceneObject) is { } problem)
            {
                return problem;
            }
        }

        return null;
    }

    /// <summary>The copy of <paramref name="part"/>, found by its path from the prototype's root.</summary>
    public static Component Map(Component part, SceneObject copyRoot, SceneObject protoRoot)
    {
        var path = _path ??= new List<int>();
        path.Clear();
        // Filled from the part upwards, so it is read backwards below. For a part on child 0 of
        // the root's child 2, path is [0, 2] and the descent takes child 2, then child 0; a part
        // on the root itself leaves it empty.
        for (var t = part.SceneObject.Transform; !ReferenceEquals(t, protoRoot.Transform); t = t.Parent)
        {
            path.Add(IndexOf(t.Parent!.Children, t));
        }

        var target = copyRoot.Transform;
        for (var i = path.Count - 1; i >= 0; i--)
        {
            target = target.Children[path[i]];
        }

        // Position is the only link between the two trees, so both must still have their children
        // and components in the same order.
        var index = IndexOf(part.SceneObject.Components, part);
        return target.SceneObject.Components[index];
    }

    private static int IndexOf<T>(IReadOnlyList<T> list, T item) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        throw new InvalidOperationException("Part not found in its own tree.");
    }

    private static SceneObject CopyTree(Scene scene, SceneObject source, SceneObject? parent,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var copy = scene.NewObjectForCopy(source.Name);
        copy.copiedFrom = source;
        copy.Layer = source.Layer;
        copy.KeepAcrossLoads = source.KeepAcrossLoads;
        if (!source.ActiveSelf)
        {
            copy.SetActive(false);
        }

        scene.AddCopiedObject(copy);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        if (parent is not null)
        {
            copy.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;

        var components = source.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var clone = (Component)Activator.CreateInstance(component.GetType(), nonPublic: true)!;
            clone.Enabled = component.Enabled;
            copy.AddComponent(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }

        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CopyTree(scene, children[i].SceneObject, copy, map, pairs);
        }

        return copy;
    }

    private static void ReuseTree(Scene scene, SceneObject source, SceneObject copy,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        copy.Revive(source);
        scene.AddCopiedObject(copy);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;

        var components = source.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            var clone = copy.Components[i];
            clone.Revive(component.Enabled);
            ResetPlan.For(clone.GetType()).Reset(clone);
            scene.OnComponentAdded(copy, clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }

        var children = source.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ReuseTree(scene, children[i].SceneObject, copy.Transform.Children[i].SceneObject, map, pairs);
        }
    }

    private static void RefillFields(Component from, Component to, Dictionary<object, object> map)
    {
        var plan = PlanOf(from.GetType());
        plan.CopyPlain(from, to);
        var access = plan.Access;
        for (var i = 0; i < access.Length; i++)
        {
            var (get, set, declared, kind) = access[i];
            var value = get(from);
            if (kind == CopiedList.None || !RefillInPlace(value, get(to), declared, map))
            {
                set(to, MapValue(value, map));
            }
        }

        if (to is ICopyAware aware)
        {
            aware.OnCopied(from);
        }
    }

    // As MapValue, into the list or array the reused component already has when it is of the same kind and size.
    private static bool RefillInPlace(object? value, object? own, Type declared, Dictionary<object, object> map)
    {
        if (value is null || own is null || value.GetType() != declared || own.GetType() != declared)
        {
            return false;
        }

        var refill = RefillOf(value.GetType());
        if (value is Array array)
        {
            var mine = (Array)own;
            if (mine.Length != array.Length)
            {
                return false;
            }

            if (refill is not null)
            {
                refill(array, mine);
                return true;
            }

            for (var i = 0; i < array.Length; i++)
            {
                mine.SetValue(MapValue(array.GetValue(i), map), i);
            }

            return true;
        }

        if (refill is not null)
        {
            refill(value, own);
            return true;
        }

        var list = (IList)value;
        var into = (IList)own;
        into.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            into.Add(MapValue(list[i], map));
        }

        return true;
    }

    // For a list or array whose elements are copied as they are, how to refill one from another; null when
    // its elements may point into the copied tree (or hold lists that do) and are mapped one by one.
    private static Action<object, object>? RefillOf(Type type) => RefillCache.GetOrAdd(type, static t =>
    {
        var element = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
        if (NeedsMapping(element))
        {
            return null;
        }

        return t.IsArray
            ? static (from, to) => Array.Copy((Array)from, (Array)to, ((Array)from).Length)
            : typeof(ObjectCopier).GetMethod(nameof(Refill), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(element).CreateDelegate<Action<object, object>>();
    });

    private static bool NeedsMapping(Type element) =>
        !element.IsValueType && element != typeof(string)
        && (element == typeof(object) || element.IsInterface || element == typeof(SceneObject) || element == typeof(Transform)
            || typeof(Component).IsAssignableFrom(element) || typeof(IList).IsAssignableFrom(element));

    private static void Refill<T>(object from, object to)
    {
        var mine = (List<T>)to;
        mine.Clear();
        mine.AddRange((List<T>)from);
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        var plan = PlanOf(from.GetType());
        plan.CopyPlain(from, to);
        foreach (var field in plan.Mapped)
        {
            field.SetValue(to, MapValue(field.GetValue(from), map));
        }

        // The hook runs as soon as its own component is filled; components later in the list still
        // have their constructor values.
        if (to is ICopyAware aware)
        {
            aware.OnCopied(from);
        }
    }

    /// <summary>
    /// Recurses through arrays and lists, so nested ones are copied too. Only objects, transforms
    /// and components are looked up in the map: one list held by two fields becomes two lists in
    /// the copy.
    /// </summary>
    private static object? MapValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
                {
                    var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                    for (var i = 0; i < array.Length; i++)
                    {
                        copy.SetValue(MapValue(array.GetValue(i), map), i);
                    }

                    return copy;
                }

            // Matches List<T> exactly; a class derived from it falls to the default case.
            // IsGenericType comes first because GetGenericTypeDefinition throws on a non-generic
            // type.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    // No constructor arguments: passing the capacity would box it into an argument array.
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    for (var i = 0; i < list.Count; i++)
                    {
                        copy.Add(MapValue(list[i], map));
                    }

                    return copy;
                }

            // Boxed values from arrays and lists end here, and so do delegates and dictionaries,
            // which the copy shares with its source.
            default:
                return value;
        }
    }

    /// <summary>
    /// Threads racing on a new type may each build a plan, but one is stored and returned to all of
    /// them.
    /// </summary>
    private static CopyPlan PlanOf(Type type) => PlanCache.GetOrAdd(type, static t => CopyPlan.For(t, FieldsOf(t)));

    internal static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            // GetFields omits the private fields of base classes, hence the walk up level by
            // level; without DeclaredOnly, inherited public fields would be listed again at each
            // level.
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A readonly field is skipped as well, so a list held in one stays the list the
                // copy's constructor made.
                if (!field.IsInitOnly && field.GetCustomAttribute<NonCopiedAttribute>() is null)
                {
                    fields.Add(field);
                }
            }
        }

        return fields.ToArray();
    });
}
