using System.Buffers;
using System.Text.Json;

namespace Engine.Saving;

/// <summary>
/// The save file's format: a JSON object with the format's "version" and a "values" object of typed entries
/// ({"type": "int", "value": 3}). Entries of types this version does not know and data beside "values" are
/// kept as raw JSON and written back as they came. A failure to parse is an exception; what to do with the
/// file is the store's business.
/// </summary>
internal sealed class SaveFormat
{
    public const int Version = 1;

    private Utf8JsonWriter? _json;

    /// <summary>Reads a save into <paramref name="into"/>; true when a newer version of the game wrote it.</summary>
    public static bool Parse(byte[] bytes, StoredFile into)
    {
        // A save edited in a text editor may start with a byte-order mark; it is the same save.
        ReadOnlyMemory<byte> text = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

        // The JSON reader takes invalid UTF-8 inside strings and only fails when a key or text is read out,
        // with an error of the kind a bug would throw; a save is never anything but UTF-8.
        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            throw new InvalidDataException("it is not UTF-8 text");
        }

        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("no \"values\" object");
        }

        var newer = root.TryGetProperty("version", out var version) && version.ValueKind == JsonValueKind.Number
            && version.TryGetDouble(out var v) && v > Version;
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
        {
            // What a newer game keeps elsewhere this version cannot know; it is still not ours to move.
            return newer ? true : throw new InvalidDataException("no \"values\" object");
        }

        try
        {
            foreach (var property in root.EnumerateObject())
            {
                if (property.Name is not ("version" or "values"))
                {
                    into.OtherData.Add((property.Name, property.Value.GetRawText()));
                }
            }

            ReadEntries(values, into, newer);
        }
        catch (InvalidOperationException ex)
        {
            // A key or text escaping half a character ("\ud800"): well-formed JSON, but not text.
            throw new InvalidDataException($"it holds text that is not valid ({ex.Message})", ex);
        }

        return newer;
    }

    /// <summary>The entries of "values". Of a newer game's save only what reads cleanly is taken; of one of ours,
    /// an entry of a type this version does not know is kept as it is, and a damaged entry is an error.</summary>
    private static void ReadEntries(JsonElement values, StoredFile into, bool newer)
    {
        foreach (var entry in values.EnumerateObject())
        {
            try
            {
                ReadEntry(entry, into);
            }
            catch (InvalidDataException) when (newer)
            {
                // Its meaning may have changed since this version: left out of the copy.
            }
        }
    }

    private static void ReadEntry(JsonProperty entry, StoredFile into)
    {
        var item = entry.Value;
        if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("type", out var type)
            || !item.TryGetProperty("value", out var value))
        {
            throw new InvalidDataException($"key '{entry.Name}' has no type and value");
        }

        if (type.ValueKind != JsonValueKind.String)
        {
            throw new InvalidDataException($"key '{entry.Name}' has a type that is not a name");
        }

        StoredValue? read = type.GetString() switch
        {
            "bool" => StoredValue.Of(ReadBool(entry.Name, value)),
            "int" => StoredValue.Of(ReadInt(entry.Name, value)),
            "float" => StoredValue.Of(ReadFloat(value)),
            "string" => StoredValue.Of(value.ValueKind == JsonValueKind.String
                ? value.GetString() ?? ""
                : throw new InvalidDataException($"key '{entry.Name}' is a string but holds {value.ValueKind}")),
            _ => null,
        };
        if (read is { } known)
        {
            into.OtherEntries.Remove(entry.Name);
            into.Values[entry.Name] = known;
        }
        else
        {
            into.Values.Remove(entry.Name);
            into.OtherEntries[entry.Name] = item.GetRawText();
        }
    }

    private static bool ReadBool(string key, JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new InvalidDataException($"key '{key}' is a bool but holds {value.ValueKind}"),
    };

    private static int ReadInt(string key, JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)
            ? i
            : throw new InvalidDataException($"key '{key}' is an int but holds {value.ValueKind} {value.GetRawText()}");

    private static float ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return value.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                var s => throw new InvalidDataException($"'{s}' is not a number"),
            };
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var d))
        {
            throw new InvalidDataException($"{value.ValueKind} {value.GetRawText()} is not a number");
        }

        return (float)d;
    }

    /// <summary>Writes <paramref name="file"/> as a save into <paramref name="buffer"/>.</summary>
    public void Serialize(StoredFile file, IBufferWriter<byte> buffer)
    {
        // One writer for the store's life: a flush makes no garbage for it.
        var writer = _json ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteStartObject("values");
        foreach (var (key, value) in file.Values)
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case StoredKind.Bool:
                    writer.WriteString("type", "bool");
                    writer.WriteBoolean("value", value.Bool);
                    break;
                case StoredKind.Int:
                    writer.WriteString("type", "int");
                    writer.WriteNumber("value", value.Int);
                    break;
                case StoredKind.Float:
                    writer.WriteString("type", "float");
                    if (float.IsFinite(value.Float))
                    {
                        writer.WriteNumber("value", value.Float);
                    }
                    else
                    {
                        writer.WriteString("value", float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                    }

                    break;
                default:
                    writer.WriteString("type", "string");
                    writer.WriteString("value", value.String);
                    break;
            }

            writer.WriteEndObject();
        }

        foreach (var (key, json) in file.OtherEntries)
        {
            writer.WritePropertyName(key);
            writer.WriteRawValue(json, skipInputValidation: true);
        }

        writer.WriteEndObject();
        foreach (var (name, json) in file.OtherData)
        {
            writer.WritePropertyName(name);
            writer.WriteRawValue(json, skipInputValidation: true);
        }

        writer.WriteEndObject();
        writer.Flush();
    }
}
