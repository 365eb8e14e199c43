using System.Globalization;

namespace Engine.SceneFiles;

/// <summary>
/// A value read from a scene file, with the line it starts on so that every error can point at it.
/// Object members keep their file order.
/// </summary>
public sealed class JsonNode
{
    private static readonly List<JsonNode> NoItems = new();
    private static readonly List<KeyValuePair<string, JsonNode>> NoMembers = new();

    internal JsonNode(JsonKind kind, int line, string text = "", List<JsonNode>? items = null,
        List<KeyValuePair<string, JsonNode>>? members = null)
    {
        Kind = kind;
        Line = line;
        Text = text;
        Items = items ?? NoItems;
        Members = members ?? NoMembers;
    }

    public JsonKind Kind { get; }

    /// <summary>1-based line of the value's first character.</summary>
    public int Line { get; }

    /// <summary>The string's value, or a number's text as written.</summary>
    public string Text { get; }

    public IReadOnlyList<JsonNode> Items { get; }

    public IReadOnlyList<KeyValuePair<string, JsonNode>> Members { get; }

    public bool IsBool => Kind is JsonKind.True or JsonKind.False;

    public JsonNode? Get(string key)
    {
        foreach (var member in Members)
        {
            if (member.Key == key)
            {
                return member.Value;
            }
        }

        return null;
    }

    public bool TryGetDouble(out double value)
    {
        value = 0;
        return Kind == JsonKind.Number && double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A short description of the value for error messages.</summary>
    public string Describe() => Kind switch
    {
        JsonKind.Null => "null",
        JsonKind.True => "true",
        JsonKind.False => "false",
        JsonKind.Number => Text,
        JsonKind.String => Text.Length > 40 ? $"\"{Text[..40]}...\"" : $"\"{Text}\"",
        JsonKind.Array => "an array",
        _ => "an object",
    };
}
