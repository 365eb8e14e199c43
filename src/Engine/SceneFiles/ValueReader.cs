/*
 * Converts parsed JSON nodes into typed .NET values by reflection. ApplyFields looks up the field
 * for each member and passes its type to Read, which picks a branch by that type. Nesting is plain
 * recursion: Read calls itself for nullable types and elements, and ReadRecord goes back to
 * ApplyFields. Text references go to Resolve, which searches the id table shared with the caller,
 * so an id must be registered before a value naming it is read. A bad value throws with its place
 * in the file, and fields set before it keep their new values.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Rendering;

namespace Engine.SceneFiles;

/// <summary>
/// Turns scene-file values into field values: numbers, booleans, strings, enums by name, vectors as
/// arrays, colours as "#RRGGBB[AA]", lists and arrays, nested value records as objects, and references
/// written "#id" (an asset, a prototype or an object) or "#id/ComponentType".
/// </summary>
internal sealed class ValueReader
{
    /// <summary>
    /// Held by reference, not copied, so ids the caller registers later can be resolved too.
    /// </summary>
    private readonly Dictionary<string, IdEntry> _ids;
    private readonly TypeResolver _types;

    public ValueReader(Dictionary<string, IdEntry> ids, TypeResolver types)
    {
        _ids = ids;
        _types = types;
    }

    /// <summary>False while prototypes get their values: scene objects are not made yet, and prototypes may not refer to them.</summary>
    public bool ObjectsKnown { get; set; }

    /// <summary>Sets every member of <paramref name="node"/> except <paramref name="skip"/> on the matching field of <paramref name="target"/>.</summary>
    public void ApplyFields(object target, JsonNode node, FilePlace place, params string[] skip)
    {
        var type = target.GetType();
        var fields = AuthoredFields.Of(type);
        foreach (var (key, value) in node.Members)
        {
            // Skipped keys are passed over before the field lookup; otherwise a key that is no
            // field would fail as unknown.
            if (Array.IndexOf(skip, key) >= 0)
            {
                continue;
            }

            // The place grows with each nested field or index, so an error deep in a record names
            // the whole path to it.
            var at = place.Then($"field '{key}'");
            if (!fields.TryGetValue(key, out var field))
            {
                // Both outcomes throw; looking for a property only picks the more helpful message.
                var property = type.GetProperty(key, BindingFlags.Instance | BindingFlags.Public);
                var problem = property is not null
                    ? $"'{key}' is a property of {type.Name}; scene files set fields ({AuthoredFields.Names(type)})"
                    : $"unknown field '{key}' on {type.Name}{AuthoredFields.DidYouMean(type, key)} ({AuthoredFields.Names(type)})";
                throw at.Fail(value, problem);
            }

            // Reflection can write a readonly instance field, so it has to be refused here
            // explicitly.
            if (field.IsInitOnly)
            {
                throw at.Fail(value, $"{type.Name}.{field.Name} is read-only");
            }

            // Reading stays outside the try, so only a rejected assignment is reported as "cannot
            // set".
            var read = Read(field.FieldType, value, at);
            try
            {
                field.SetValue(target, read);
            }
            catch (ArgumentException ex)
            {
                throw at.Fail(value, $"cannot set {type.Name}.{field.Name}: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// Returns a boxed value whose runtime type suits the field. JSON null is accepted for nullable
    /// types, strings, arrays, lists, references and class records. The special cases must come
    /// before the final ReadRecord, which would otherwise take a vector or a component for a record
    /// with fields.
    /// </summary>
    public object? Read(Type type, JsonNode node, FilePlace place)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return node.Kind == JsonKind.Null ? null : Read(nullable, node, place);
        }

        if (type == typeof(bool))
        {
            return node.IsBool ? node.Kind == JsonKind.True : throw Wrong(place, node, "true or false");
        }

        if (type == typeof(string))
        {
            return node.Kind switch
            {
                JsonKind.String => node.Text,
                JsonKind.Null => null,
                _ => throw Wrong(place, node, "a string"),
            };
        }

        if (type == typeof(float) || type == typeof(double))
        {
            var number = ReadNumber(node, place);
            // The cast to object keeps the two branches apart. Without it the conditional would
            // widen the float back to double, and setting a float field from a boxed double fails.
            return type == typeof(float) ? (object)(float)number : number;
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
        {
            return ReadWhole(type, node, place);
        }

        if (type.IsEnum)
        {
            return ReadEnum(type, node, place);
        }

        if (type == typeof(Vector2))
        {
            var v = ReadFloats(node, place, 2, "[x, y]");
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3))
        {
            var v = ReadFloats(node, place, 3, "[x, y, z]");
            return new Vector3(v[0], v[1], v[2]);
        }

        if (type == typeof(Vector4))
        {
            var v = ReadFloats(node, place, 4, "[x, y, z, w]");
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (type == typeof(Quaternion))
        {
            // A rotation is authored as three angles, so an array with the four quaternion
            // components is refused.
            var v = ReadFloats(node, place, 3, "Euler angles in degrees [x, y, z]");
            return EulerMath.FromEuler(v[0], v[1], v[2]);
        }

        if (type == typeof(Color))
        {
            return ReadColor(node, place);
        }

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            if (node.Kind == JsonKind.Null)
            {
                return null;
            }

            var items = ReadItems(element, node, place);
            // The items arrive as a list of objects, so they are copied into an array of the exact
            // element type, the only kind the field accepts.
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        // Only List<T> itself matches; other generic types go on to the tests below.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (node.Kind == JsonKind.Null)
            {
                return null;
            }

            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadItems(type.GetGenericArguments()[0], node, place))
            {
                list.Add(item);
            }

            return list;
        }

        if (IsReferenceOnly(type))
        {
            return node.Kind switch
            {
                JsonKind.Null => null,
                JsonKind.String => Resolve(type, node, place),
                JsonKind.Object => throw place.Fail(node, $"a {type.Name} cannot be written inline; give it an id and write \"#id\""),
                _ => throw Wrong(place, node, $"a reference to a {type.Name} (\"#id\")"),
            };
        }

        return ReadRecord(type, node, place);
    }

    /// <summary>
    /// Types that can only be filled by reference. Interfaces belong here because they cannot be
    /// constructed, while an asset or component implementing one can be looked up.
    /// </summary>
    private static bool IsReferenceOnly(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface;

    private object? ReadRecord(Type type, JsonNode node, FilePlace place)
    {
        // A struct can be neither null nor a shared asset, so only the object form is left for it.
        if (type.IsValueType && node.Kind != JsonKind.Object)
        {
            throw Wrong(place, node, $"an object with the fields of {type.Name}");
        }

        switch (node.Kind)
        {
            case JsonKind.Null:
                return null;
            case JsonKind.String:
                return Resolve(type, node, place);
            case JsonKind.Object:
                break;
            default:
                throw Wrong(place, node, $"an object with the fields of {type.Name}, or a reference \"#id\"");
        }

        // Structs are exempt from the constructor test: reflection finds no parameterless
        // constructor on a struct that declares none, yet the activator can still create it.
        if (type.IsAbstract || type == typeof(object) || (!type.IsValueType && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null))
        {
            throw place.Fail(node, $"{type.Name} cannot be written inline: it needs a constructor without arguments");
        }

        // For a struct this is a box. ApplyFields writes into that same box and it is returned as
        // is, so the values are not lost in a copy. Fields the file leaves out keep what
        // construction gave them.
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        ApplyFields(record, node, place);
        return record;
    }

    private List<object?> ReadItems(Type element, JsonNode node, FilePlace place)
    {
        if (node.Kind != JsonKind.Array)
        {
            throw Wrong(place, node, $"an array of {element.Name}");
        }

        var items = new List<object?>(node.Items.Count);
        for (var i = 0; i < node.Items.Count; i++)
        {
            items.Add(Read(element, node.Items[i], place.Index(i)));
        }

        return items;
    }

    private object? Resolve(Type type, JsonNode node, FilePlace place)
    {
        var text = node.Text;
        if (text.Length < 2 || text[0] != '#')
        {
            throw Wrong(place, node, $"a reference to a {type.Name} (\"#id\")");
        }

        // The first slash splits the text: "#door/Hinge" has it at 5, giving id "door" and
        // component "Hinge". "#door" has none, so the rest is the id and the component name stays
        // empty.
        var slash = text.IndexOf('/');
        var id = slash < 0 ? text[1..] : text[1..slash];
        var componentName = slash < 0 ? "" : text[(slash + 1)..];
        if (!_ids.TryGetValue(id, out var entry))
        {
            var hint = ObjectsKnown ? "" : " (a prototype may refer to assets, prototypes and its own parts only)";
            throw place.Fail(node, $"dangling reference '{text}': no asset, prototype or object has id '{id}'{hint}");
        }

        // An entry without a scene object is an asset, which fits only if its own type suits the
        // field.
        if (entry.SceneObject is not { } obj)
        {
            if (componentName.Length > 0)
            {
                throw place.Fail(node, $"'{text}': '{id}' is an asset, it has no components");
            }

            return type.IsInstanceOfType(entry.Target)
                ? entry.Target
                : throw place.Fail(node, $"wrong value type: '{text}' is a {entry.Target.GetType().Name} asset, the field holds a {type.Name}");
        }

        // A named component decides what is fetched; the field type is only checked afterwards, so
        // the field may be a base class or interface of it.
        if (componentName.Length > 0)
        {
            var componentType = _types.FindComponent(componentName, out var problem) ?? throw place.Fail(node, $"'{text}': {problem}");
            var component = obj.GetComponent(componentType)
                ?? throw place.Fail(node, $"'{text}': {KindName(entry)} '{id}' has no {componentType.Name} component");
            return type.IsInstanceOfType(component)
                ? component
                : throw place.Fail(node, $"wrong value type: '{text}' is a {componentType.Name}, the field holds a {type.Name}");
        }

        if (type == typeof(SceneObject))
        {
            return obj;
        }

        if (type == typeof(Transform))
        {
            return obj.Transform;
        }

        // This must precede the assignability test below, which is also true for Component itself
        // and would pick a component without the author saying which.
        if (type == typeof(Component))
        {
            throw place.Fail(node, $"'{text}' names an object; say which component: \"#{id}/ComponentType\"");
        }

        // Here the field type serves as the component name: "#id" in a Button field yields that
        // object's Button.
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            return obj.GetComponent(type)
                ?? throw place.Fail(node, $"'{text}': {KindName(entry)} '{id}' has no {type.Name} component");
        }

        throw place.Fail(node, $"wrong value type: '{text}' names {(entry.Kind == IdKind.Prototype ? "a prototype" : "an object")}, the field holds a {type.Name}");
    }

    private static string KindName(IdEntry entry) => entry.Kind == IdKind.Prototype ? "prototype" : "object";

    /// <summary>
    /// Also reads the elements of vectors, rotations and colour arrays, so the three special words,
    /// matched case-sensitively, work there too.
    /// </summary>
    private static double ReadNumber(JsonNode node, FilePlace place)
    {
        if (node.TryGetDouble(out var value))
        {
            return value;
        }

        // JSON has no words for these, and a price that is not a number means something to the game.
        if (node.Kind == JsonKind.String)
        {
            switch (node.Text)
            {
                case "NaN":
                    return double.NaN;
                case "Infinity":
                    return double.PositiveInfinity;
                case "-Infinity":
                    return double.NegativeInfinity;
            }
        }

        throw Wrong(place, node, "a number (or \"NaN\", \"Infinity\", \"-Infinity\")");
    }

    private static object ReadWhole(Type type, JsonNode node, FilePlace place)
    {
        // Only an optional leading sign and digits pass, so 1.5 is refused instead of rounded.
        if (node.Kind != JsonKind.Number || !long.TryParse(node.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            throw Wrong(place, node, "a whole number");
        }

        try
        {
            // The conversion checks the range: 300 for a byte field overflows and is reported as
            // out of range rather than wrapping to 44.
            return Convert.ChangeType(value, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw place.Fail(node, $"{node.Text} is out of range for {type.Name}");
        }
    }

    private static object ReadEnum(Type type, JsonNode node, FilePlace place)
    {
        var names = Enum.GetNames(type);
        // Names are compared first because Enum.Parse alone would also accept numeric text such as
        // "7".
        if (node.Kind == JsonKind.String && Array.IndexOf(names, node.Text) >= 0)
        {
            return Enum.Parse(type, node.Text);
        }

        throw Wrong(place, node, $"one of {string.Join(", ", names)}");
    }

    private static float[] ReadFloats(JsonNode node, FilePlace place, int count, string shape)
    {
        if (node.Kind != JsonKind.Array || node.Items.Count != count)
        {
            throw Wrong(place, node, $"{count} numbers {shape}");
        }

        var values = new float[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = (float)ReadNumber(node.Items[i], place.Index(i));
        }

        return values;
    }

    private static Color ReadColor(JsonNode node, FilePlace place)
    {
        if (node.Kind == JsonKind.String && Color.TryParse(node.Text, out var color))
        {
            return color;
        }

        if (node.Kind == JsonKind.Array && node.Items.Count is 3 or 4)
        {
            // The count was checked just above, so the length error cannot occur and the shape
            // text can stay empty. With three numbers, alpha becomes 1.
            var v = ReadFloats(node, place, node.Items.Count, "");
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }

        throw Wrong(place, node, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] from 0 to 1");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions and
    /// the compiler sees that the path ends.
    /// </summary>
    private static SceneLoadException Wrong(FilePlace place, JsonNode node, string expected) =>
        place.Fail(node, $"wrong value type: expected {expected}, got {node.Describe()}");
}
