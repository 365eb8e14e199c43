/*
 * Works out by reflection which hooks a component type overrides and keeps the resulting flags per
 * type, so later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>Finds once per component type which hooks it overrides.</summary>
internal static class ComponentHookCache
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both run Compute; the result depends only on the type, so
    /// either one serves.
    /// </summary>
    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static ComponentHooks Compute(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.Update)))
        {
            hooks |= ComponentHooks.Update;
        }

        if (Overrides(type, nameof(Component.FixedUpdate)))
        {
            hooks |= ComponentHooks.FixedUpdate;
        }

        // One flag covers three hooks: overriding only OnTriggerExit still sets Trigger.
        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerStay))
            || Overrides(type, nameof(Component.OnTriggerExit)))
        {
            hooks |= ComponentHooks.Trigger;
        }

        if (Overrides(type, nameof(Component.OnApplicationPause)))
        {
            hooks |= ComponentHooks.Pause;
        }

        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        // Finds the most derived method, so an override inherited from an intermediate base counts
        // too; an overload with other parameters would make this lookup throw as ambiguous.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return method != null && method.DeclaringType != typeof(Component);
    }
}
