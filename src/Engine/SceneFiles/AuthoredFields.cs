using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.SceneFiles;

/// <summary>
/// The fields a scene file may set on a type: public instance fields and private ones marked
/// <see cref="AuthoredAttribute"/>, including inherited ones. A private field with a leading underscore
/// may also be written without it (<c>"text"</c> for <c>_text</c>) when no other field has that name.
/// </summary>
internal static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> Cache = new();

    public static Dictionary<string, FieldInfo> Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var fields = new Dictionary<string, FieldInfo>();
        for (var current = t; current is not null && current != typeof(Component) && current != typeof(object); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var authored = field.IsPublic || field.GetCustomAttribute<AuthoredAttribute>() is not null;
                if (authored && !field.Name.Contains('<'))
                {
                    fields.TryAdd(field.Name, field);
                }
            }
        }

        foreach (var field in fields.Values.ToList())
        {
            if (field.Name.Length > 1 && field.Name[0] == '_')
            {
                fields.TryAdd(field.Name[1..], field);
            }
        }

        return fields;
    });

    /// <summary>The field names as a short list for error messages, without the underscore-less aliases twice.</summary>
    public static string Names(Type type)
    {
        var names = Of(type).Values.Distinct().Select(static f => f.Name).ToList();
        if (names.Count == 0)
        {
            return "it has no authored fields";
        }

        return names.Count <= 24 ? "fields: " + string.Join(", ", names) : "fields: " + string.Join(", ", names.Take(24)) + ", ...";
    }

    /// <summary>" (did you mean 'x'?)" when a field differs from <paramref name="name"/> only in case.</summary>
    public static string DidYouMean(Type type, string name)
    {
        foreach (var key in Of(type).Keys)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
            {
                return $" (did you mean '{key}'?)";
            }
        }

        return "";
    }
}
