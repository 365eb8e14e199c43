using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneFiles;

namespace Game.Tests.Restaurant;

/// <summary>
/// What a loaded scene file builds, one line per object and per component, independent of how the file
/// spells it: names, activity, layer, world position, rotation and scale, every authored field's value, and
/// references as the path of what they point to. The prototypes and assets that live objects refer to are
/// summarised after the objects. Two files that build the same scene give the same lines.
/// </summary>
internal static class SceneSummary
{
    public static List<string> Of(Scene scene)
    {
        var lines = new List<string>();
        var referenced = new SceneSummaryReferences();
        foreach (var obj in scene.Objects.Where(o => o.Transform.Parent is null))
        {
            AddTree(obj, lines, referenced);
        }

        // Prototypes met while summarising may refer to further prototypes and assets: go until none is new.
        for (var i = 0; i < referenced.Prototypes.Count; i++)
        {
            AddTree(referenced.Prototypes[i], lines, referenced);
        }

        for (var i = 0; i < referenced.Assets.Count; i++)
        {
            var asset = referenced.Assets[i];
            lines.Add($"asset {asset.id} {asset.GetType().FullName}{Fields(asset, referenced)}");
        }

        return lines;
    }

    /// <summary>The first lines where two summaries differ, with a few lines around, for a failure message.</summary>
    public static string Difference(IReadOnlyList<string> expected, IReadOnlyList<string> actual)
    {
        var at = 0;
        while (at < expected.Count && at < actual.Count && expected[at] == actual[at])
        {
            at++;
        }

        if (at == expected.Count && at == actual.Count)
        {
            return "";
        }

        var text = new StringBuilder($"first difference at summary line {at + 1}:\n");
        text.Append("expected:\n");
        foreach (var line in expected.Skip(Math.Max(0, at - 2)).Take(5))
        {
            text.Append("  ").Append(line).Append('\n');
        }

        text.Append("actual:\n");
        foreach (var line in actual.Skip(Math.Max(0, at - 2)).Take(5))
        {
            text.Append("  ").Append(line).Append('\n');
        }

        return text.ToString();
    }

    private static void AddTree(SceneObject obj, List<string> lines, SceneSummaryReferences referenced)
    {
        var t = obj.Transform;
        lines.Add($"object {PathOf(obj)} active={obj.ActiveSelf} layer={obj.Layer} keep={obj.KeepAcrossLoads} "
            + $"at={Rounded(t.Position)} rotation={Rounded(t.Rotation)} scale={Rounded(t.LossyScale)}");
        foreach (var component in obj.Components)
        {
            lines.Add($"  {component.GetType().FullName} enabled={component.Enabled}{Fields(component, referenced)}");
        }

        foreach (var child in t.Children)
        {
            AddTree(child.SceneObject, lines, referenced);
        }
    }

    private static string Fields(object target, SceneSummaryReferences referenced)
    {
        var text = new StringBuilder();
        foreach (var field in AuthoredFields.Of(target.GetType()).Values.Distinct().OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            text.Append(' ').Append(field.Name).Append('=').Append(Value(field.GetValue(target), referenced, depth: 0));
        }

        return text.ToString();
    }

    private static string Value(object? value, SceneSummaryReferences referenced, int depth)
    {
        switch (value)
        {
            case null:
                return "null";
            case string s:
                return '"' + s + '"';
            case float f:
                return f.ToString("R", CultureInfo.InvariantCulture);
            case double d:
                return d.ToString("R", CultureInfo.InvariantCulture);
            case IFormattable and (Enum or int or long or short or byte or uint or ulong or ushort or sbyte or decimal):
                return Convert.ToString(value, CultureInfo.InvariantCulture)!;
            case bool b:
                return b ? "true" : "false";
            case SceneObject obj:
                referenced.Note(obj);
                return "#" + PathOf(obj);
            case Transform transform:
                referenced.Note(transform.SceneObject);
                return "#" + PathOf(transform.SceneObject) + "/Transform";
            case Component component:
                referenced.Note(component.SceneObject);
                return "#" + PathOf(component.SceneObject) + "/" + component.GetType().Name;
            case Asset asset:
                referenced.Note(asset);
                return "#asset:" + asset.id;
            case Delegate:
                return "delegate";
            case IEnumerable list:
                return "[" + string.Join(", ", list.Cast<object?>().Select(v => Value(v, referenced, depth + 1))) + "]";
        }

        var type = value.GetType();
        if (depth > 4)
        {
            return type.Name;
        }

        // Vectors, colours and records: every field of a value type (a record's properties by name), the
        // authored fields of a class.
        var fields = type.IsValueType
            ? type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            : AuthoredFields.Of(type).Values.Distinct().ToArray();
        return "{" + string.Join(" ", fields.Select(f => (Name: FieldName(f), Field: f)).OrderBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => f.Name + "=" + Value(f.Field.GetValue(value), referenced, depth + 1))) + "}";
    }

    private static string FieldName(FieldInfo field) =>
        field.Name.StartsWith('<') ? field.Name[1..field.Name.IndexOf('>')] : field.Name;

    private static string PathOf(SceneObject obj)
    {
        var path = obj.Name;
        var root = obj;
        for (var parent = obj.Transform.Parent; parent is not null; parent = parent.Parent)
        {
            path = parent.SceneObject.Name + "/" + path;
            root = parent.SceneObject;
        }

        return root.IsPrototype ? "prototype:" + path : path;
    }

    private static string Rounded(Vector3 v) => $"({R(v.X)}, {R(v.Y)}, {R(v.Z)})";

    private static string Rounded(Quaternion q)
    {
        // q and -q are the same rotation.
        if (q.W < 0 || (q.W == 0 && q.X < 0))
        {
            q = -q;
        }

        return $"({R(q.X)}, {R(q.Y)}, {R(q.Z)}, {R(q.W)})";
    }

    private static string R(float f)
    {
        var rounded = MathF.Round(f, 4);
        return (rounded == 0 ? 0f : rounded).ToString("0.####", CultureInfo.InvariantCulture);
    }
}
