using System.Reflection;
using Engine.Core;

namespace Engine.SceneFiles;

/// <summary>
/// Finds the types that scene files name, by full name or by short name. It looks in the engine, in the
/// assemblies the caller passes and in every loaded assembly (or assembly the program references) that
/// references the engine (the game and tests), so the engine never needs to know the game.
/// </summary>
internal sealed class TypeResolver
{
    private readonly List<Type> _types = new();

    public TypeResolver(IEnumerable<Assembly> extraAssemblies)
    {
        var engine = typeof(Scene).Assembly;
        var seen = new HashSet<Assembly>();
        var engineName = engine.GetName().Name;
        foreach (var assembly in extraAssemblies.Prepend(engine).Concat(AppDomain.CurrentDomain.GetAssemblies()).Concat(EntryReferences()))
        {
            if (assembly.IsDynamic || !seen.Add(assembly))
            {
                continue;
            }

            if (assembly != engine && !extraAssemblies.Contains(assembly) && !References(assembly, engineName))
            {
                continue;
            }

            foreach (var type in TypesOf(assembly))
            {
                if (type.IsClass && !type.IsAbstract && !type.IsGenericTypeDefinition && !type.Name.Contains('<'))
                {
                    _types.Add(type);
                }
            }
        }
    }

    /// <summary>A component type by name; null with <paramref name="problem"/> set when there is none or several.</summary>
    public Type? FindComponent(string name, out string problem) =>
        Find(name, static t => t.IsSubclassOf(typeof(Component)), "component", out problem);

    /// <summary>An asset type: any class that is not a scene part and can be made without arguments.</summary>
    public Type? FindAsset(string name, out string problem) =>
        Find(name, static t => !t.IsSubclassOf(typeof(Component)) && t != typeof(SceneObject) && t != typeof(Transform)
            && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null,
            "asset", out problem);

    private Type? Find(string name, Func<Type, bool> fits, string role, out string problem)
    {
        problem = "";
        Type? found = null;
        var matches = new List<string>();
        foreach (var type in _types)
        {
            if (type.FullName == name && fits(type))
            {
                return type;
            }
        }

        foreach (var type in _types)
        {
            if (type.Name == name && fits(type))
            {
                found = type;
                matches.Add(type.FullName!);
            }
        }

        if (matches.Count > 1)
        {
            problem = $"{role} type '{name}' is ambiguous ({string.Join(", ", matches)}); use the full name";
            return null;
        }

        if (found is null)
        {
            problem = $"unknown {role} type '{name}'";
            foreach (var type in _types)
            {
                if (fits(type) && (string.Equals(type.Name, name, StringComparison.OrdinalIgnoreCase) || string.Equals(type.FullName, name, StringComparison.OrdinalIgnoreCase)))
                {
                    problem += $" (did you mean '{type.FullName}'?)";
                    break;
                }
            }
        }

        return found;
    }

    // The game's assembly may not be loaded yet when the host loads its first scene.
    private static IEnumerable<Assembly> EntryReferences()
    {
        var entry = Assembly.GetEntryAssembly();
        if (entry is null)
        {
            yield break;
        }

        foreach (var name in entry.GetReferencedAssemblies())
        {
            Assembly? loaded;
            try
            {
                loaded = Assembly.Load(name);
            }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                loaded = null;
            }

            if (loaded is not null)
            {
                yield return loaded;
            }
        }
    }

    private static bool References(Assembly assembly, string? engineName)
    {
        foreach (var reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == engineName)
            {
                return true;
            }
        }

        return false;
    }

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(static t => t is not null).ToArray()!;
        }
    }
}
