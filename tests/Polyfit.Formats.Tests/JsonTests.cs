/*
 * Checks reading JSON into values and writing it back as text. The first class covers lookups,
 * refused texts and numbers through Json.Parse. The second covers the two string writers in
 * JsonText, one keeping characters as they are and one limited to ASCII, by parsing what they
 * wrote and comparing it with the input.
 */
namespace Polyfit.Formats.Tests;

public class JsonTests
{
    [Fact]
    public void AbsentKeysReadAsEmptyArrayZero_AndEmptyString()
    {
        var doc = Json.Parse("""{"a": 1, "s": "x", "list": [1, 2.5, "3"], "o": {"b": true}}""")!;
        Assert.True(doc.IsObject);
        // An absent key gives a value marked as missing instead of null or an exception, which is
        // why the chained lookup below can go on through keys and indexes without checks.
        var missing = doc["nope"];
        Assert.True(missing.IsMissing);
        Assert.Equal(0, missing.Count);
        Assert.Empty(missing.Items);
        Assert.Equal(0, missing.AsInt);
        Assert.Equal(0.0, missing.AsDouble);
        Assert.Equal("", missing.AsString);
        Assert.False(missing.AsBool);
        Assert.True(doc["nope"]["deeper"][3].IsMissing);

        Assert.Equal(1, doc["a"].AsInt);
        Assert.Equal("x", doc["s"].AsString);
        Assert.Equal(3, doc["list"].Count);
        Assert.Equal(2.5, doc["list"][1].AsDouble);
        // This element is the string "3", so a numeric read also converts text that holds a
        // number.
        Assert.Equal(3, doc["list"][2].AsInt);
        Assert.True(doc["list"][99].IsMissing);
        Assert.True(doc["o"]["b"].AsBool);
        Assert.Equal(["a", "s", "list", "o"], doc.Keys);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"a\":}")]
    [InlineData("[1,2,]")]
    [InlineData("garbage")]
    [InlineData("{\"a\":1} trailing")]
    public void MalformedTextGivesNoDocument(string text) => Assert.Null(Json.Parse(text));

    [Fact]
    public void NumbersKeepIntegerPrecision_AndFractions()
    {
        var doc = Json.Parse("""{"big": 1766000000123, "frac": 1766000000123.5, "neg": -2}""")!;
        // 1766000000123 is far above the int maximum of 2147483647, so it has to be read as a
        // long.
        Assert.Equal(1766000000123L, doc["big"].AsLong);
        Assert.True(doc["big"].IsInteger);
        Assert.False(doc["frac"].IsInteger);
        Assert.Equal(1766000000123.5, doc["frac"].AsDouble);
        Assert.Equal(-2, doc["neg"].AsInt);
        Assert.Equal(JsonKind.Array, Json.Parse("[]")!.Kind);
    }
}

public class JsonTextTests
{
    [Theory]
    [InlineData("plain")]
    [InlineData("a \"quoted\" word")]
    [InlineData("back\\slash and / slash")]
    [InlineData("line\nbreak\r\ttab\b\f")]
    [InlineData("\u0001\u001f control")]
    [InlineData("Zoë ✓ 😀")]
    public void AStringWrittenAsJson_ReadsBackTheSame(string text)
    {
        // The text makes two trips: quoted, parsed and written by ToJson, then placed in a larger
        // document and parsed again. An escape lost or doubled in either trip shows up in the
        // comparison.
        var document = Json.Parse("{\"k\":" + Json.Parse("[" + Quote(text) + "]")![0].ToJson() + ",\"n\":1.50,\"l\":[true,null,{}]}")!;
        Assert.Equal(text, document["k"].AsString);
        // The number must come back as 1.50, not 1.5, so writing has to keep the digits as they
        // were read.
        Assert.Equal("{\"k\":" + Quote(text) + ",\"n\":1.50,\"l\":[true,null,{}]}", document.ToJson());
    }

    private static string Quote(string text)
    {
        var sb = new System.Text.StringBuilder();
        JsonText.AppendString(sb, text);
        return sb.ToString();
    }

    // The ASCII form is the one System.Text.Json writes by default, character for character.
    [Theory]
    [InlineData("plain / slash")]
    [InlineData("Queen's Hive")]
    [InlineData("a \"quoted\" <b> & c + `d`")]
    [InlineData("back\\slash, line\nbreak\r\ttab\b\f, \u0001\u001f\u007f")]
    [InlineData("Zoë ✓ 😀")]
    public void AnAsciiString_IsWhatSystemTextJsonWrites_AndReadsBackTheSame(string text)
    {
        var ascii = Ascii(text);

        // The library's own writer is the reference, which also fixes the choice and letter case
        // of the escapes for characters such as the apostrophe, < and +.
        Assert.Equal(SystemTextJson(text), ascii);
        Assert.All(ascii, c => Assert.InRange(c, ' ', '~'));
        Assert.Equal(text, Json.Parse("[" + ascii + "]")![0].AsString);
    }

    [Fact]
    public void AnUnpairedSurrogate_IsWrittenAsTheReplacementCharacter()
    {
        var text = "a" + (char)0xD800 + "b" + (char)0xDC00;

        Assert.Equal("\"a\\uFFFDb\\uFFFD\"", Ascii(text));
        Assert.Equal(SystemTextJson(text), Ascii(text));
    }

    private static string Ascii(string text)
    {
        var sb = new System.Text.StringBuilder();
        JsonText.AppendAsciiString(sb, text);
        return sb.ToString();
    }

    private static string SystemTextJson(string text)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has to be disposed, and thereby flushed, before the
        // stream's bytes are read.
        using (var writer = new System.Text.Json.Utf8JsonWriter(stream))
        {
            writer.WriteStringValue(text);
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
