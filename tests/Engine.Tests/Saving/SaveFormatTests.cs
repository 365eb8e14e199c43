/*
 * Checks SaveFormat in both directions: a StoredFile is serialized to UTF-8 JSON and parsed back,
 * and hand-written texts are parsed to see which are accepted. Parse fills the StoredFile it is
 * given and returns true only when the text comes from a newer version. What it cannot accept is
 * reported by an exception, not by that result.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using Engine.Saving;

namespace Engine.Tests.Saving;

public sealed class SaveFormatTests
{
    [Fact]
    public void EveryKindAndWhatThisVersionDoesNotKnowComeBackAsTheyWent()
    {
        var file = new StoredFile();
        file.Values["flag"] = StoredValue.Of(true);
        file.Values["level"] = StoredValue.Of(-7);
        file.Values["cash"] = StoredValue.Of(1234.5f);
        // JSON has no number for NaN or the infinities, so these two check that the format carries
        // them some other way.
        file.Values["price"] = StoredValue.Of(float.NaN);
        file.Values["far"] = StoredValue.Of(float.NegativeInfinity);
        file.Values["name"] = StoredValue.Of("Brindle \"cove\" ✓");
        // "vector" is no kind this version can read, so the entry has to travel as raw JSON.
        file.OtherEntries["later"] = """{"type":"vector","value":[1,2]}""";
        file.OtherData.Add(("extra", """{"kept":true}"""));

        var read = new StoredFile();
        Assert.False(SaveFormat.Parse(Write(file), read));

        // This holds only if StoredValue's equality takes NaN as equal to NaN, as float.Equals
        // does and == does not.
        Assert.Equal(file.Values, read.Values);
        Assert.Equal(JsonNode("""{"type":"vector","value":[1,2]}"""), JsonNode(read.OtherEntries["later"]));
        Assert.Equal("extra", Assert.Single(read.OtherData).Name);
    }

    [Theory]
    [InlineData("""{"version":2,"values":{"a":{"type":"int","value":1}}}""", true)]
    [InlineData("""{"version":1,"values":{"a":{"type":"int","value":1}}}""", false)]
    [InlineData("""{"values":{"a":{"type":"int","value":1}}}""", false)]
    public void ANewerVersionIsSaidAndItsReadableEntriesTaken(string json, bool newer)
    {
        var read = new StoredFile();
        // A missing version counts as not newer, and a newer one does not stop the entries from
        // being read.
        Assert.Equal(newer, SaveFormat.Parse(Encoding.UTF8.GetBytes(json), read));
        Assert.Equal(1, read.Values["a"].Int);
    }

    [Theory]
    [InlineData("""{"version":1}""")]
    [InlineData("""{"version":1,"values":{"a":{"type":"int"}}}""")]
    [InlineData("""{"version":1,"values":{"a":{"type":"float","value":"lots"}}}""")]
    [InlineData("""{"version":1,"values":{"\ud800":{"type":"int","value":1}}}""")]
    public void WhatIsNoSaveIsAnError(string json)
    {
        var error = Record.Exception(() => SaveFormat.Parse(Encoding.UTF8.GetBytes(json), new StoredFile()));
        // Broken JSON may surface as the JSON library's own exception, and well-formed JSON that
        // is no save as InvalidDataException; either will do.
        Assert.True(error is InvalidDataException or JsonException, error?.ToString());
    }

    [Fact]
    public void TextThatIsNotUtf8IsAnErrorAndAByteOrderMarkIsNot()
    {
        byte[] bom = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{"version":1,"values":{}}""")];
        Assert.False(SaveFormat.Parse(bom, new StoredFile()));

        // Latin-1 stores "é" as one byte that in UTF-8 opens a longer sequence, and the quote
        // after it cannot continue one.
        byte[] latin1 = Encoding.Latin1.GetBytes("""{"version":1,"values":{"n":{"type":"string","value":"café"}}}""");
        Assert.Throws<InvalidDataException>(() => SaveFormat.Parse(latin1, new StoredFile()));
    }

    private static byte[] Write(StoredFile file)
    {
        var buffer = new ArrayBufferWriter<byte>();
        new SaveFormat().Serialize(file, buffer);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Raw text without its spaces, so both sides may be spaced differently. Spaces inside strings
    /// go too, so it suits only JSON that has none there.
    /// </summary>
    private static string JsonNode(string json) => JsonDocument.Parse(json).RootElement.GetRawText().Replace(" ", "", StringComparison.Ordinal);
}
