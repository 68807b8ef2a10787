/*
 * Feeds the JSON reader broken, hostile and random text and checks how much survives. Two ways in
 * are compared: Json.Parse gives null for a text it refuses, while JsonValue.ParseLenient returns
 * the members that were complete and reports the fault through its out parameter. Bad surrogate
 * escapes are repaired in place by both rather than refused, so they don't cost the document.
 */
using CsCheck;

namespace Polyfit.Formats.Tests;

public class JsonRobustnessTests
{
    /// <summary>
    /// The literals are escaped twice, once for C# and once for JSON. The third row is a valid pair
    /// and becomes one character; in the fourth the high half is replaced but the A after it is
    /// kept; the last escapes the backslash itself, so it is plain text and no surrogate.
    /// </summary>
    [Theory]
    [InlineData("\"\\ud800\"", "\uFFFD")]
    [InlineData("\"a\\udc00b\"", "a\uFFFDb")]
    [InlineData("\"\\ud83d\\ude00\"", "\U0001F600")]
    [InlineData("\"\\ud800\\u0041\"", "\uFFFDA")]
    [InlineData("\"\\\\ud800\"", "\\ud800")]
    public void ALoneSurrogateEscape_BecomesTheReplacementCharacter_AndTheDocumentSurvives(string json, string expected)
    {
        // The member after the string shows that the reader resumes at the right place once it has
        // replaced an escape.
        var doc = Json.Parse("{\"k\":" + json + ",\"n\":7}");
        Assert.NotNull(doc);
        Assert.Equal(expected, doc["k"].AsString);
        Assert.Equal(7, doc["n"].AsInt);
    }

    [Fact]
    public void ALoneSurrogateInAKey_KeepsTheRestOfTheObject()
    {
        var doc = Json.Parse("{\"\\ud800\":1,\"coins\":777}")!;
        Assert.Equal(777, doc["coins"].AsInt);
        Assert.Equal(1, doc["\uFFFD"].AsInt);
    }

    [Fact]
    public void DeepNesting_IsRefused_WithoutOverflow()
    {
        // The brackets balance, so depth is the only reason to refuse this text. A stack overflow
        // can't be caught in .NET and would end the whole test run.
        var deep = new string('[', 10_000) + new string(']', 10_000);
        Assert.Null(Json.Parse(deep));
        var partial = JsonValue.ParseLenient("{\"a\":1,\"b\":" + deep + "}", out var fault);
        Assert.NotNull(fault);
        Assert.Equal(1, partial!["a"].AsInt);
        Assert.False(partial.Has("b"));
    }

    /// <summary>
    /// Only whole top-level members count. In the second row the cut inside 77 drops all of
    /// currency_manager, not just its last number. A bare 77 at the end of the text is dropped too,
    /// as more digits might have followed. After NaN even the well-formed "c" is lost, because
    /// reading stops at the fault.
    /// </summary>
    public static TheoryData<string, string[], string[]> DamagedDocuments => new()
    {
        // text, keys kept, keys dropped
        { "{\"game\":{\"x\":1},\"currency_manager\":{\"amounts\":{\"coins\":777}}", ["game", "currency_manager"], [] },
        { "{\"game\":{\"x\":1},\"currency_manager\":{\"amounts\":{\"coins\":77", ["game"], ["currency_manager"] },
        { "{\"game\":{\"x\":1},\"count\":77", ["game"], ["count"] },
        { "{\"game\":{\"x\":1},\"sound\":{\"v\":NaN},\"c\":{}}", ["game"], ["sound", "c"] },
        { "\uFEFF{\"game\":{\"x\":1}}", ["game"], [] },
    };

    [Theory]
    [MemberData(nameof(DamagedDocuments))]
    public void ALenientRead_KeepsEveryCompleteMember_AndDropsWhatTheFaultCut(string text, string[] kept, string[] dropped)
    {
        var doc = JsonValue.ParseLenient(text, out _);
        Assert.NotNull(doc);
        foreach (var key in kept)
        {
            Assert.True(doc.Has(key), key);
        }
        foreach (var key in dropped)
        {
            Assert.False(doc.Has(key), key);
        }
    }

    [Fact]
    public void ALenientRead_OfASoundDocument_ReportsNoFault()
    {
        var doc = JsonValue.ParseLenient("{\"a\":[1,2,{\"b\":\"c\"}]}", out var fault);
        Assert.Null(fault);
        Assert.Equal("c", doc!["a"][2]["b"].AsString);
    }

    [Fact]
    public void Parse_NeverThrows_OnArbitraryText()
    {
        // Random text biased towards JSON's own characters, escapes and surrogates.
        string[] alphabet = ["{", "}", "[", "]", ",", ":", "\"", "\\", "\\u", "d800", "dc00", "\\ud800", "1", "-", "e",
            ".", "true", "nul", "NaN", " ", "\uFEFF", "\uD800", "\u0000", "é", "\"k\"", "0x"];
        var pieces = Gen.Int[0, alphabet.Length - 1].Select(i => alphabet[i]);
        var text = Gen.OneOf(
            pieces.Array[0, 60].Select(p => string.Concat(p)),
            Gen.String[0, 200]);
        // The results are discarded: a null or partial document is fine here, and only an
        // exception fails the test.
        Fuzz.ForEach(text, 20_000, seed: 20261224, s =>
        {
            _ = Json.Parse(s);
            _ = JsonValue.ParseLenient(s, out _);
        });
    }
}
