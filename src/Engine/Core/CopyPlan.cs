using System.Reflection;
using System.Reflection.Emit;

namespace Engine.Core;

/// <summary>
/// How the copier copies one component type: the fields that are copied as they are (values and
/// strings) by one generated method, which neither boxes nor allocates, and the references that need
/// mapping into the copy's tree, read one by one.
/// </summary>
internal sealed class CopyPlan
{
    private CopyPlan(Action<object, object> copyPlain, FieldInfo[] mapped)
    {
        CopyPlain = copyPlain;
        Mapped = mapped;
        Access = Array.ConvertAll(mapped, static f => new MappedAccess(Getter(f), Setter(f), f.FieldType, ListKind(f.FieldType)));
    }

    /// <summary>Copies the value and string fields of the first argument into the second.</summary>
    public Action<object, object> CopyPlain { get; }

    public FieldInfo[] Mapped { get; }

    /// <summary>For each of <see cref="Mapped"/>, generated reads and writes (no reflection, so nothing the
    /// runtime keeps weakly is rebuilt, and nothing allocates), and whether it is declared as a list or array.</summary>
    public MappedAccess[] Access { get; }

    internal static Func<object, object?> Getter(FieldInfo field)
    {
        var method = new DynamicMethod($"Get_{field.Name}", typeof(object), [typeof(object)], typeof(CopyPlan).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object, object?>>();
    }

    private static Action<object, object?> Setter(FieldInfo field)
    {
        var method = new DynamicMethod($"Set_{field.Name}", null, [typeof(object), typeof(object)], typeof(CopyPlan).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, field.FieldType);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    }

    private static CopiedList ListKind(Type type) =>
        type.IsArray ? CopiedList.Array
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? CopiedList.List
        : CopiedList.None;

    public static CopyPlan For(Type type, FieldInfo[] fields)
    {
        var plain = new List<FieldInfo>();
        var mapped = new List<FieldInfo>();
        foreach (var field in fields)
        {
            (field.FieldType.IsValueType || field.FieldType == typeof(string) ? plain : mapped).Add(field);
        }

        var method = new DynamicMethod($"CopyPlain_{type.Name}", null, [typeof(object), typeof(object)], typeof(CopyPlan).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        foreach (var field in plain)
        {
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Castclass, type);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Stfld, field);
        }

        il.Emit(OpCodes.Ret);
        return new CopyPlan(method.CreateDelegate<Action<object, object>>(), mapped.ToArray());
    }
}
