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
    }

    /// <summary>Copies the value and string fields of the first argument into the second.</summary>
    public Action<object, object> CopyPlain { get; }

    public FieldInfo[] Mapped { get; }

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
