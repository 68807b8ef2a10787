/*
 * Exercises the engine's data side: JSON reading and writing, curve evaluation, saved preferences
 * and files, link opening and language lookup. The JSON tests feed written text back through the
 * parser and also compare the ASCII form with System.Text.Json. The storage tests run against a
 * live fixture or host, because Prefs, Storage and AppInfo are called statically while one is up.
 * Persistence is shown by closing one host and starting a second on the same folder.
 */
using Polyfit.Engine;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Services;

namespace Polyfit.Engine.Tests.Core;

public class JsonTests
{
    [Fact]
    public void AbsentKeysReadAsEmptyArrayZero_AndEmptyString()
    {
        var doc = Json.Parse("""{"a": 1, "s": "x", "list": [1, 2.5, "3"], "o": {"b": true}}""")!;
        Assert.True(doc.IsObject);
        var missing = doc["nope"];
        Assert.True(missing.IsMissing);
        Assert.Equal(0, missing.Count);
        Assert.Empty(missing.Items);
        Assert.Equal(0, missing.AsInt);
        Assert.Equal(0.0, missing.AsDouble);
        Assert.Equal("", missing.AsString);
        Assert.False(missing.AsBool);
        // A lookup on a missing value gives another missing value, so a long path can be read
        // without checking every step.
        Assert.True(doc["nope"]["deeper"][3].IsMissing);

        Assert.Equal(1, doc["a"].AsInt);
        Assert.Equal("x", doc["s"].AsString);
        Assert.Equal(3, doc["list"].Count);
        Assert.Equal(2.5, doc["list"][1].AsDouble);
        // The third element is the string "3", so AsInt also converts numeric text.
        Assert.Equal(3, doc["list"][2].AsInt);
        Assert.True(doc["list"][99].IsMissing);
        Assert.True(doc["o"]["b"].AsBool);
        // Keys come back in document order, not sorted.
        Assert.Equal(["a", "s", "list", "o"], doc.Keys);
    }

    /// <summary>
    /// Failure is reported as null, not as an exception. The cases include blank text, a trailing
    /// comma and extra text after a complete value, so a valid prefix is not enough.
    /// </summary>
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
        // The big value does not fit in 32 bits, so it has to be read through AsLong; adding .5
        // makes the same magnitude a non-integer that a double still holds exactly.
        var doc = Json.Parse("""{"big": 1766000000123, "frac": 1766000000123.5, "neg": -2}""")!;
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
        // The text passes through the parser and writer twice: once alone inside an array, then
        // again as a member of a larger document. An escape that is lost or doubled on either pass
        // would show up in the comparison.
        var document = Json.Parse("{\"k\":" + Json.Parse("[" + Quote(text) + "]")![0].ToJson() + ",\"n\":1.50,\"l\":[true,null,{}]}")!;
        Assert.Equal(text, document["k"].AsString);
        // Expects 1.50 to keep its trailing zero, so ToJson has to write a number as it was
        // spelled, not reformat its value.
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

        Assert.Equal(SystemTextJson(text), ascii);
        // Printable ASCII runs from space to tilde, so control characters, DEL and anything beyond
        // ASCII must have become escapes.
        Assert.All(ascii, c => Assert.InRange(c, ' ', '~'));
        Assert.Equal(text, Json.Parse("[" + ascii + "]")![0].AsString);
    }

    [Fact]
    public void AnUnpairedSurrogate_IsWrittenAsTheReplacementCharacter()
    {
        // The high surrogate is followed by "b" and the low one ends the string, so neither can
        // form a pair. Casting from numbers puts the lone code units into the string directly.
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
        // The inner block disposes the writer before the stream is read; Utf8JsonWriter buffers
        // its output, and without that flush the array could be empty.
        using (var writer = new System.Text.Json.Utf8JsonWriter(stream))
        {
            writer.WriteStringValue(text);
        }

        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}

public class AnimationCurveTests
{
    public static TheoryData<float, float> EaseInOutCases => new()
    {
        { -1f, 0f }, { 0f, 0f }, { 0.25f, 0.15625f }, { 0.5f, 0.5f }, { 0.75f, 0.84375f }, { 1f, 1f }, { 2f, 1f },
    };

    /// <summary>
    /// At t = 0.75 the smoothstep is 3·0.5625 − 2·0.421875 = 0.84375, the mirror image of the value
    /// at 0.25.
    /// </summary>
    [Theory]
    [MemberData(nameof(EaseInOutCases))]
    public void FlatTangentsGiveSmoothstep_AndClampOutside(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 2.5f)]
    [InlineData(3f, 3f)]
    public void LinearTangentsInterpolateLinearlyBetweenSeveralKeys(float t, float expected)
    {
        // The tangents equal the slopes between keys, 2 and then 1, which makes each cubic a
        // straight line: at 1.5 the value is 2 + 0.5·1 = 2.5. The middle key needs different in
        // and out tangents for the bend.
        var curve = new AnimationCurve(new Keyframe(0, 0, 2, 2), new Keyframe(1, 2, 2, 1), new Keyframe(2, 3, 1, 1));
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Fact]
    public void OvershootingTangents_AndSteps()
    {
        var overshoot = new AnimationCurve(new Keyframe(0, 0, 0, 4), new Keyframe(1, 1, 0, 0));
        Assert.True(overshoot.Evaluate(0.5f) > 0.9f); // 0.5 + 4·0.125
        var step = new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 1));
        Assert.Equal(0f, step.Evaluate(0.99f));
        Assert.Equal(1f, step.Evaluate(1f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }
}

public class StorageTests
{
    [Fact]
    public void Preferences_AndDeviceIdSurviveANewHostOnTheSameFolder()
    {
        var dir = TempFolder.NewPath();
        try
        {
            // Declared outside the using blocks so that the id seen by the first host can be
            // compared with the one the second host reads.
            string id;
            using (var f = new EngineFixture(dir))
            {
                Prefs.SetInt("First_Install", 1);
                Prefs.SetString("name", "Zoë ✓");
                id = AppInfo.DeviceId;
                Assert.True(Guid.TryParse(id, out _));
            } // quit saves
            using (var f = new EngineFixture(dir))
            {
                Assert.True(Prefs.HasKey("First_Install"));
                Assert.Equal(1, Prefs.GetInt("First_Install"));
                Assert.Equal("Zoë ✓", Prefs.GetString("name"));
                Assert.Equal(7, Prefs.GetInt("absent", 7));
                Assert.Equal(id, AppInfo.DeviceId);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void ACorruptPreferenceFileStartsEmpty_AndWriteFailuresKeepTheOldFile()
    {
        using var f = new EngineFixture();
        File.WriteAllText(Path.Combine(f.DataPath, "prefs.json"), "not json");
        Assert.False(Prefs.HasKey("x"));

        var path = Path.Combine(f.DataPath, "file.txt");
        Assert.True(Storage.WriteAllText(path, "old"));
        Directory.CreateDirectory(path + ".dir");
        // A failed write is reported by returning false, not by throwing, and the check for *.tmp
        // below expects no temporary file to be left behind.
        Assert.False(Storage.WriteAllText(path + ".dir", "new")); // a folder stands where the file should go
        Assert.Equal("old", Storage.ReadAllText(path));
        Assert.Null(Storage.ReadAllText(Path.Combine(f.DataPath, "missing.txt")));
        Assert.Empty(Directory.GetFiles(f.DataPath, "*.tmp"));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("; rm -rf /", false)]
    [InlineData("", false)]
    public void OnlyWebLinksAreOpened(string url, bool opened)
    {
        // The recorder accepts whatever it is given and returns true, so a false result from
        // OpenUrl means the address was turned away before reaching the opener. The count check
        // confirms that.
        var opener = new RecordingOpener();
        using var host = new HeadlessHost(new HeadlessOptions
        {
            DataPath = Path.Combine(Path.GetTempPath(), "polyfit-tests", "links"),
            LinkOpener = opener,
        });
        Assert.Equal(opened, AppInfo.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
    }

    private sealed class RecordingOpener : ILinkOpener
    {
        public List<Uri> Opened { get; } = [];
        public bool Open(Uri uri) { Opened.Add(uri); return true; }
    }

    /// <summary>
    /// Script and region both select the Chinese variant, while a bare "zh" stays the general
    /// value. Passing the culture in keeps the result independent of the machine's own language.
    /// </summary>
    [Theory]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("de", SystemLanguage.German)]
    public void SystemLanguageFromCulture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, AppInfo.LanguageOf(new System.Globalization.CultureInfo(culture)));
}
