using System.Reflection;

namespace Game.Tests.Support;

/// <summary>Sets a field the way a scene file does: by its name, private ones included.</summary>
internal static class Authoring
{
    public static void Set(object target, string field, object? value)
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var info = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (info is not null)
            {
                info.SetValue(target, value);
                return;
            }
        }

        throw new ArgumentException($"{target.GetType().Name} has no field {field}.");
    }
}
