/*
 * Turns text into UTF-8 bytes, notes where each line starts, then walks the tokens once and builds
 * the tree recursively. The reader is a mutable struct passed by ref, so the nested calls share
 * one position; a copy would advance on its own. ReadValue must start on a value's first token and
 * leaves the reader on its last. Bad JSON surfaces as a SceneLoadException with a line.
 */
using System.Text;
using System.Text.Json;

namespace Engine.SceneFiles;

/// <summary>
/// Reads JSON into <see cref="JsonNode"/>s that remember their line. Comments and trailing commas are
/// allowed, since people edit these files by hand; a key given twice in one object is an error.
/// </summary>
internal static class JsonTreeReader
{
    /// <summary>
    /// Also bounds the recursion of ReadValue; deeper nesting makes the reader throw, which Parse
    /// reports as malformed JSON.
    /// </summary>
    private const int MaxDepth = 128;

    public static JsonNode Parse(string text, string file)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            throw new SceneLoadException(file, 1, "", "malformed JSON: the file is empty");
        }

        var bytes = Encoding.UTF8.GetBytes(text);
        // Built from the same bytes the reader gets, because token positions are byte offsets, not
        // character indexes.
        var lineStarts = LineStarts(bytes);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
            MaxDepth = MaxDepth,
        });
        try
        {
            if (!reader.Read())
            {
                throw new SceneLoadException(file, 1, "", "malformed JSON: the file is empty");
            }

            var root = ReadValue(ref reader, lineStarts, file);
            // The root must be the only value, so one more read has to find the end of the input.
            if (reader.Read())
            {
                throw new SceneLoadException(file, LineOf(lineStarts, reader.TokenStartIndex), "", "malformed JSON: more text after the end of the document");
            }

            return root;
        }
        catch (JsonException ex)
        {
            var line = (int)(ex.LineNumber ?? 0) + 1;
            // Matches the library's English wording; any other wording falls through to the
            // trimmed library message.
            var problem = ex.Message.StartsWith("Expected depth to be zero", StringComparison.Ordinal)
                ? "the file ends before every '{' and '[' is closed"
                : Trim(ex.Message);
            throw new SceneLoadException(file, line, "", "malformed JSON: " + problem);
        }
    }

    private static JsonNode ReadValue(ref Utf8JsonReader reader, List<long> lineStarts, string file)
    {
        var line = LineOf(lineStarts, reader.TokenStartIndex);
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                {
                    var members = new List<KeyValuePair<string, JsonNode>>();
                    while (Next(ref reader, file, line) != JsonTokenType.EndObject)
                    {
                        var keyLine = LineOf(lineStarts, reader.TokenStartIndex);
                        var key = reader.GetString()!;
                        foreach (var member in members)
                        {
                            if (member.Key == key)
                            {
                                throw new SceneLoadException(file, keyLine, "", $"malformed JSON: key \"{key}\" appears twice in one object (first on line {member.Value.Line})");
                            }
                        }

                        // Steps from the key to the first token of its value, where ReadValue
                        // expects to start.
                        Next(ref reader, file, line);
                        members.Add(new(key, ReadValue(ref reader, lineStarts, file)));
                    }

                    return new JsonNode(JsonKind.Object, line, members: members);
                }

            case JsonTokenType.StartArray:
                {
                    var items = new List<JsonNode>();
                    while (Next(ref reader, file, line) != JsonTokenType.EndArray)
                    {
                        items.Add(ReadValue(ref reader, lineStarts, file));
                    }

                    return new JsonNode(JsonKind.Array, line, items: items);
                }

            case JsonTokenType.String:
                return new JsonNode(JsonKind.String, line, reader.GetString()!);
            case JsonTokenType.Number:
                // Keeps the number as written, so 1.50 stays "1.50"; JsonNode.TryGetDouble parses
                // it on demand.
                return new JsonNode(JsonKind.Number, line, Encoding.UTF8.GetString(reader.ValueSpan));
            case JsonTokenType.True:
                return new JsonNode(JsonKind.True, line);
            case JsonTokenType.False:
                return new JsonNode(JsonKind.False, line);
            // Only null gets here: the loops above consume keys and closing brackets, and comments
            // are skipped.
            default:
                return new JsonNode(JsonKind.Null, line);
        }
    }

    private static JsonTokenType Next(ref Utf8JsonReader reader, string file, int openedOnLine)
    {
        if (!reader.Read())
        {
            throw new SceneLoadException(file, openedOnLine, "", "malformed JSON: the file ends before the value opened here is closed");
        }

        return reader.TokenType;
    }

    private static List<long> LineStarts(byte[] bytes)
    {
        var starts = new List<long> { 0 };
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                starts.Add(i + 1);
            }
        }

        return starts;
    }

    private static int LineOf(List<long> lineStarts, long offset)
    {
        var index = lineStarts.BinarySearch(offset);
        return (index >= 0 ? index : ~index - 1) + 1;
    }

    // The reader's own message ends with its position, which our message already gives as a line.
    private static string Trim(string message)
    {
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        }

        return (cut < 0 ? message : message[..cut]).TrimEnd();
    }
}
