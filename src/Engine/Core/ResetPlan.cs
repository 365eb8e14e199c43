using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Reflection.Emit;

namespace Engine.Core;

/// <summary>
/// How a reused component gets back the fields a copy leaves at their constructor values (read-only and
/// <see cref="NonCopiedAttribute"/> fields): values and strings from a component of the type made once
/// with its constructor, references the constructor leaves empty set to null, collections it makes
/// emptied in place, delegates it binds to the component kept. A type with any other such field cannot
/// be reset and is never reused (<see cref="Problem"/> names the field).
/// </summary>
internal sealed class ResetPlan
{
    private static readonly ConcurrentDictionary<Type, ResetPlan> Cache = new();

    private readonly object? _template;
    private readonly Action<object, object>? _copyPlain;
    private readonly (Func<object, object?> Get, Action<object> Clear)[] _emptied;

    private ResetPlan(object? template, Action<object, object>? copyPlain, (Func<object, object?>, Action<object>)[] emptied, string? problem)
    {
        _template = template;
        _copyPlain = copyPlain;
        _emptied = emptied;
        Problem = problem;
    }

    /// <summary>Why the type cannot be reset, or null when it can.</summary>
    public string? Problem { get; }

    public static ResetPlan For(Type type) => Cache.GetOrAdd(type, Build);

    /// <summary>Puts <paramref name="component"/>'s left-out fields back to the constructor's values.</summary>
    public void Reset(Component component)
    {
        _copyPlain?.Invoke(_template!, component);
        for (var i = 0; i < _emptied.Length; i++)
        {
            if (_emptied[i].Get(component) is { } collection)
            {
                _emptied[i].Clear(collection);
            }
        }
    }

    /// <summary>Runs the generated code once on the template, which it leaves as it is, so that it is compiled
    /// now rather than at the first reuse in play.</summary>
    public void Prepare()
    {
        if (_template is null)
        {
            return;
        }

        _copyPlain?.Invoke(_template, _template);
        for (var i = 0; i < _emptied.Length; i++)
        {
            if (_emptied[i].Get(_template) is { } collection)
            {
                _emptied[i].Clear(collection);
            }
        }
    }

    private static ResetPlan Build(Type type)
    {
        object template;
        try
        {
            template = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception ex) when (ex is MissingMethodException or TargetInvocationException)
        {
            return new ResetPlan(null, null, [], $"{type.Name} cannot be made without arguments");
        }

        var copied = ObjectCopier.FieldsOf(type);
        var plain = new List<(FieldInfo Field, bool SetNull)>();
        var emptied = new List<(Func<object, object?>, Action<object>)>();
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var field in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Array.IndexOf(copied, field) >= 0)
                {
                    continue;
                }

                var fieldType = field.FieldType;
                if (fieldType.IsValueType || fieldType == typeof(string))
                {
                    plain.Add((field, false));
                    continue;
                }

                var made = field.GetValue(template);
                if (made is null)
                {
                    plain.Add((field, true));
                }
                else if (made is Delegate && field.IsInitOnly)
                {
                    // Bound to the component by its constructor and never changed: still its own.
                }
                else if (ClearOf(made) is { } clear)
                {
                    emptied.Add((CopyPlan.Getter(field), clear));
                }
                else
                {
                    return new ResetPlan(null, null, [], $"{type.Name}.{field.Name} holds a {made.GetType().Name} that cannot be put back as the constructor made it");
                }
            }
        }

        return new ResetPlan(template, plain.Count > 0 ? Emit(type, plain) : null, emptied.ToArray(), null);
    }

    // An empty collection with a Clear method: emptying it again gives what the constructor made.
    private static Action<object>? ClearOf(object made)
    {
        var type = made.GetType();
        var clear = type.GetMethod("Clear", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        var count = type.GetProperty("Count", BindingFlags.Instance | BindingFlags.Public);
        if (clear is null || count is null || count.GetValue(made) is not 0)
        {
            return null;
        }

        var target = Expression.Parameter(typeof(object));
        return Expression.Lambda<Action<object>>(Expression.Call(Expression.Convert(target, type), clear), target).Compile();
    }

    private static Action<object, object> Emit(Type type, List<(FieldInfo Field, bool SetNull)> fields)
    {
        var method = new DynamicMethod($"Reset_{type.Name}", null, [typeof(object), typeof(object)], typeof(ResetPlan).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var (field, setNull) in fields)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            if (setNull)
            {
                il.Emit(OpCodes.Ldnull);
            }
            else
            {
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, field);
            }

            il.Emit(OpCodes.Stfld, field);
        }

        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }
}
