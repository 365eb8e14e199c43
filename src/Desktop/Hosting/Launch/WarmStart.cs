using System.Text.Json;
using Desktop.Rendering;
using Engine.Core;

namespace Desktop.Hosting.Launch;

/// <summary>
/// First uses of code that ready-to-run images leave to be compiled when first run, made on a worker while
/// the window opens, so that the first frame on the window's thread finds them done.
/// </summary>
internal static class WarmStart
{
    public static void Run()
    {
        FramePainter.CompileAhead();
        WriteJson();
        FormatLine();
    }

    /// <summary>The log's lines are formed by fully optimised code for each kind of value (left out of
    /// ready-to-run images): the first frame's lines hold whole numbers and fractions, with and without a
    /// format.</summary>
    private static void FormatLine()
    {
        SpanText line = $"{1} {2L} {0.5f} {0.25} {0.5f:0.##} {0.25:0} {"text"}";
        line.Release();
    }

    /// <summary>The first frame saves (a first run's keys, the guide's), and the JSON writer sets up its
    /// escaping at its first use: set up here with a write like the save's, to nowhere.</summary>
    private static void WriteJson()
    {
        using var json = new Utf8JsonWriter(Stream.Null, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteString("economy.cash", "20 \"é\"");
        json.WriteNumber("common.upgrade.income", 1.5);
        json.WriteBoolean("common.game.firstrun", true);
        json.WriteEndObject();
        json.Flush();
    }
}
