/*
 * Pins the exact text that Utilities.ConvertToJsonString writes and the XOR scrambling that
 * Utilities.EncryptDecrypt applies to save text. The static tables Cases and ScrambleTexts feed
 * the theories, while the other tests build their own data. The escaped form is proved by placing
 * it inside a JSON string and parsing that with Json.Parse, and the scrambling by applying it
 * twice with the same key.
 */
using Polyfit.Framework.Core;

namespace Polyfit.Tests.Framework.Core;

public class JsonWriterTests
{
    /// <summary>
    /// Whole doubles lose their fraction (4.0 gives 4). As a double, 0.1 + 0.2 is
    /// 0.30000000000000004 yet must come out as 0.3, while 1712345678901.25 must keep all 15 of its
    /// digits, so the number format has to round without cutting timestamps short.
    /// </summary>
    public static TheoryData<object, string> Cases => new()
    {
        { new Dictionary<string, object>(), "{}" },
        { new List<object>(), "[]" },
        { true, "true" },
        { false, "false" },
        { "abc", "\"abc\"" },
        { 'x', "\"x\"" },
        { -42, "-42" },
        { 1712345678901L, "1712345678901" },
        { 4.0, "4" },
        { 0.5, "0.5" },
        { 12.25, "12.25" },
        { 1712345678901.25, "1712345678901.25" },
        { 0.1 + 0.2, "0.3" },
        { new[] { 1, 2, 3 }, "[1,2,3]" },
        { "say \"hi\"\\", "\"say \"hi\"\\\"" },
        {
            new Dictionary<string, object>
            {
                // Key b stands before a both here and in the expected text, so a writer that
                // sorted its keys would fail.
                ["b"] = 1,
                ["a"] = new List<object> { new Dictionary<string, object> { ["x"] = "y", ["n"] = new List<object>() }, false },
                ["c"] = new Dictionary<string, object> { ["d"] = 2.5 },
            },
            "{\"b\":1,\"a\":[{\"x\":\"y\",\"n\":[]},false],\"c\":{\"d\":2.5}}"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ConvertToJsonString_WritesCompactJson(object data, string expected) =>
        Assert.Equal(expected, Utilities.ConvertToJsonString(data, false));

    [Fact]
    public void ConvertToJsonString_EscapesItsOwnQuotesAtEveryDepth()
    {
        var data = new Dictionary<string, object>
        {
            ["id"] = "p1",
            ["list"] = new List<object> { "a", new Dictionary<string, object> { ["k"] = true } },
        };
        var escaped = Utilities.ConvertToJsonString(data, true);
        Assert.Equal("{\\\"id\\\":\\\"p1\\\",\\\"list\\\":[\\\"a\\\",{\\\"k\\\":true}]}", escaped);

        // The escaped form sits inside another JSON string and reads back as the plain form.
        var outer = Json.Parse("{\"inner\":\"" + escaped + "\"}");
        Assert.NotNull(outer);
        Assert.Equal(Utilities.ConvertToJsonString(data, false), outer["inner"].AsString);
    }

    [Fact]
    public void ConvertToJsonString_IgnoresTheCurrentCulture()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a culture-bound writer would turn 0.5 into 0,5 and
            // split one array element into two.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("[0.5,-3,2.25]", Utilities.ConvertToJsonString(new object[] { 0.5, -3, 2.25f }, false));
        }
        finally
        {
            // Restored even when the assertion throws, so later work on this thread does not run
            // under the German culture.
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void ConvertToJsonString_KeepsTheDocumentReadableForNonFiniteNumbers(double value)
    {
        // JSON has no literal for NaN or infinity. Such a value becomes 0, and the key after it
        // must still be written.
        var json = Utilities.ConvertToJsonString(new Dictionary<string, object> { ["t"] = value, ["ok"] = 1 }, false);
        Assert.Equal("{\"t\":0,\"ok\":1}", json);
    }

    public static TheoryData<string> ScrambleTexts => new()
    {
        "",
        "{\"game\":{\"a\":1}}",
        "Grüße, Straße, ÄÖÜ",
        "日本語のテキスト",
        "emoji 😀🎉 and 𝄞",
        "\u0000\u0159\u07ff\u0800\uffff\ufeff",
    };

    [Theory]
    [MemberData(nameof(ScrambleTexts))]
    public void EncryptDecrypt_IsItsOwnInverse(string text)
    {
        // The third key has bits above the low 16, which must not disturb the round trip.
        foreach (var key in new[] { SaveManager.key, 0x1234, 0x7FFF_0159 })
        {
            var scrambled = Utilities.EncryptDecrypt(text, key);
            Assert.Equal(text.Length, scrambled.Length);
            Assert.Equal(text, Utilities.EncryptDecrypt(scrambled, key));
        }
    }

    [Fact]
    public void EncryptDecrypt_XorsEachUnitWithTheLow16BitsOfTheKey()
    {
        // Worked by hand: 0 xor 1 is 1, and 3 xor 1 is 2.
        Assert.Equal("\u0001\u0002", Utilities.EncryptDecrypt("\u0000\u0003", 1));
        // The two keys differ only above bit 15, so their results must match.
        Assert.Equal(Utilities.EncryptDecrypt("abc", 0x0159), Utilities.EncryptDecrypt("abc", 0x5_0159));
        Assert.NotEqual("abc", Utilities.EncryptDecrypt("abc", SaveManager.key));
    }

    [Theory]
    [MemberData(nameof(ScrambleTexts))]
    public void ScrambledSaveText_SurvivesUtf8(string text)
    {
        var scrambled = Utilities.EncryptDecrypt(text, SaveManager.key);
        // The second argument makes the encoding throw on invalid text. A key that turned a
        // character into an unpaired surrogate would fail here instead of being silently replaced
        // and lost.
        var bytes = new System.Text.UTF8Encoding(false, true).GetBytes(scrambled);
        var back = new System.Text.UTF8Encoding(false, true).GetString(bytes);
        Assert.Equal(text, Utilities.EncryptDecrypt(back, SaveManager.key));
    }
}
