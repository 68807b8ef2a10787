/*
 * Checks the font code without real font files or a real font folder: TinyFont builds the bytes,
 * TrueTypeInfo parses them, and FontFace and FontTextMeasurer are tested on the result. The
 * locator tests replace the file system, the environment and fontconfig with delegates over small
 * in-memory sets. Most expected numbers follow from the advances and metrics passed to
 * TinyFont.Build, so changing a font's numbers means recalculating the rows that use it.
 */
using Polyfit.Engine.Core;
using Polyfit.Engine.Raylib.Text;

namespace Polyfit.Engine.Raylib.Tests.Text;

public class TrueTypeInfoTests
{
    // Glyphs: 0 missing, 1-3 'A'-'C', 4 space, 5 '?', 6 '★', 7 an emoji (format 12 only).
    private static readonly ushort[] Advances = [500, 600, 650, 700, 250, 550, 900, 1000];

    /// <summary>
    /// The star goes through the glyph array so that format 4's indirect lookup is tested beside
    /// the delta one; the format 12 builder ignores that flag.
    /// </summary>
    private static TinyFont.Range[] Ranges(int format)
    {
        var list = new List<TinyFont.Range>
        {
            new('A', 'C', 1), new(' ', ' ', 4), new('?', '?', 5), new(0x2605, 0x2605, 6, ThroughGlyphArray: true),
        };
        // Format 4 stores 16-bit code points, so 0x1F600 fits only in format 12. That is why the
        // same emoji is expected as glyph 0 in one row and 7 in another.
        if (format == 12)
        {
            list.Add(new(0x1F600, 0x1F600, 7));
        }

        return [.. list];
    }

    /// <summary>
    /// A null hMetrics gives every glyph its own advance; a smaller number cuts the metrics table
    /// short.
    /// </summary>
    private static TrueTypeInfo Parse(int format = 4, int? hMetrics = null)
    {
        Assert.True(TrueTypeInfo.TryParse(TinyFont.Build(Advances, Ranges(format), format, hMetrics: hMetrics), out var info));
        return info;
    }

    [Theory]
    [InlineData(4, 'A', 1)]
    [InlineData(4, 'C', 3)]
    [InlineData(4, ' ', 4)]
    [InlineData(4, 0x2605, 6)]
    [InlineData(4, 'D', 0)]
    [InlineData(4, 0x1F600, 0)]
    [InlineData(12, 'B', 2)]
    [InlineData(12, 0x2605, 6)]
    [InlineData(12, 0x1F600, 7)]
    [InlineData(12, '@', 0)]
    public void MapsCodePointsToGlyphs(int format, int codepoint, int glyph) =>
        Assert.Equal(glyph, Parse(format).GlyphIndex(codepoint));

    [Fact]
    public void ReadsLineMetrics_AndAdvances()
    {
        var info = Parse();
        Assert.Equal((1000, 800, -200, 0), (info.UnitsPerEm, (int)info.Ascender, (int)info.Descender, (int)info.LineGap));
        Assert.Equal(650, info.AdvanceWidth('B'));
        Assert.Equal(500, info.AdvanceWidth('Z')); // the missing glyph's advance
    }

    [Fact]
    public void GlyphsPastTheHorizontalMetricsTakeTheLastAdvance()
    {
        // Only glyphs 0 to 2 get an advance of their own (500, 600, 650). 'C' is glyph 3 and the
        // star glyph 6, so both repeat the last one, 650, instead of their 700 and 900.
        var info = Parse(hMetrics: 3);
        Assert.Equal(650, info.AdvanceWidth('B'));
        Assert.Equal(650, info.AdvanceWidth('C'));
        Assert.Equal(650, info.AdvanceWidth(0x2605));
    }

    public static TheoryData<string, byte[]> Broken()
    {
        var good = TinyFont.Build(Advances, Ranges(4));
        // Each damaged file starts from its own clone, so one kind of damage does not leak into
        // another case.
        var badMagic = (byte[])good.Clone();
        badMagic[0] = 0x7F;
        var farTable = (byte[])good.Clone();
        // The table directory starts at byte 12 and a record's offset field lies 8 bytes into it,
        // after the tag and the checksum. Setting its high byte makes the offset at least
        // 0x7F000000.
        farTable[12 + 8] = 0x7F; // the first table's offset points far past the end
        var noEm = TinyFont.Build(Advances, Ranges(4), unitsPerEm: 0);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not a font", "hello, this is not a font file"u8.ToArray() },
            { "bad magic", badMagic },
            { "cut in half", good[..(good.Length / 2)] },
            { "table outside the file", farTable },
            { "zero units per em", noEm },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void UnusableFilesAreRefused_WithoutThrowing(string what, byte[] data)
    {
        // The case name is passed as the assertion message, so a failure says which kind of file
        // was accepted.
        Assert.False(TrueTypeInfo.TryParse(data, out _), what);
    }
}

public class FontFaceTests
{
    /// <summary>
    /// 'Z' is asked for but has no glyph, while space and '?' have glyphs but are not asked for.
    /// The tests below rely on both differences.
    /// </summary>
    private static FontFace Face(int format = 12)
    {
        var ranges = new TinyFont.Range[] { new('A', 'C', 1), new(' ', ' ', 4), new('?', '?', 5), new(0x2605, 0x2605, 6) };
        var data = TinyFont.Build([500, 600, 650, 700, 250, 550, 900], ranges, format);
        Assert.True(TrueTypeInfo.TryParse(data, out var info));
        return FontFace.FromTrueType("tiny", info, ['A', 'B', 'C', 'Z', 0x2605]);
    }

    [Fact]
    public void KeepsTheWantedCodePointsTheFontHasPlusSpace_AndQuestionMark()
    {
        // The list is compared in order, so the code points must come out ascending, with the two
        // unrequested characters included and 'Z' dropped.
        Assert.Equal([' ', '?', 'A', 'B', 'C', 0x2605], Face().Codepoints.ToArray());
    }

    /// <summary>
    /// With 1000 units per em, size 20 turns one unit into 0.02 pixels: "AB" is (600 + 650) * 0.02
    /// = 25.
    /// </summary>
    [Theory]
    [InlineData("AB", 20f, (600 + 650) * 0.02f)]
    [InlineData("A B", 10f, (600 + 250 + 650) * 0.01f)]
    [InlineData("Z", 10f, 5.5f)]               // missing: drawn and measured as '?'
    [InlineData("A\nB\t", 10f, 12.5f)]         // control characters take no space
    [InlineData("★", 10f, 9f)]
    [InlineData("\U0001F600", 10f, 5.5f)]      // a surrogate pair is one character, shown as '?'
    [InlineData("", 10f, 0f)]
    public void MeasuresTheSumOfTheAdvancesOfWhatIsDrawn(string text, float size, float width) =>
        Assert.Equal(width, Face().Measure(text, size), 3);

    [Fact]
    public void Missing_AndControlCharactersResolveLikeDrawingDoes()
    {
        var face = Face();
        // A missing character shares the slot of '?', whereas a control character gets NoGlyph and
        // so has nothing to draw or measure.
        Assert.Equal(face.Resolve('?'), face.Resolve('Z'));
        Assert.Equal(FontFace.NoGlyph, face.Resolve('\n'));
        Assert.NotEqual(face.Resolve('A'), face.Resolve('B'));
    }

    [Theory]
    [InlineData(10f, 10, 8f)]
    [InlineData(36f, 36, 28f)]   // 28.8 rounds down: the rasteriser truncates the baseline
    [InlineData(20.4f, 20, 16f)]
    public void PixelHeight_AndBaselineFollowTheRasteriser(float emPixels, int height, float baseline)
    {
        var face = Face(); // ascent 0.8 + descent 0.2 = 1 em
        Assert.Equal(height, face.PixelHeightFor(emPixels));
        Assert.Equal(baseline, face.BaselineFromTop(height));
    }

    [Fact]
    public void TheMeasurerUsesTheBoldFaceForBold_AndTheRegularLineHeight()
    {
        var regular = Face();
        var boldData = TinyFont.Build([500, 800, 800, 800, 300, 600], [new('A', 'C', 1), new(' ', ' ', 4), new('?', '?', 5)],
            lineGap: 100);
        Assert.True(TrueTypeInfo.TryParse(boldData, out var boldInfo));
        var measurer = new FontTextMeasurer(regular, FontFace.FromTrueType("tiny bold", boldInfo, ['A']));
        Assert.Equal(12f, measurer.MeasureWidth("A", 20f, bold: false), 3);
        Assert.Equal(16f, measurer.MeasureWidth("A", 20f, bold: true), 3);
        Assert.Equal(20f, measurer.LineHeight(20f), 3);
    }
}

public class FontLocatorTests
{
    private const string Setting = "/fonts/setting/Custom-Regular.ttf";
    private const string SettingBold = "/fonts/setting/Custom-Bold.ttf";
    private const string Env = "/fonts/env/Env.ttf";
    private const string SystemRegular = "/usr/share/fonts/Sys.ttf";
    private const string SystemBold = "/usr/share/fonts/Sys-Bold.ttf";
    private const string FontConfig = "/fc/Match.otf";

    /// <summary>
    /// Builds a locator that sees only the given files and variables, with one system pair, and
    /// runs the search for the setting.
    /// </summary>
    private static FontFiles? Find(string? setting, string[] files, string? env = null, string? fc = null, string? envBold = null)
    {
        var present = new HashSet<string>(files);
        var environment = new Dictionary<string, string?>
        {
            [FontLocator.FontVariable] = env,
            [FontLocator.BoldFontVariable] = envBold,
        };
        var locator = new FontLocator(name => environment.GetValueOrDefault(name), present.Contains,
            pattern => pattern.Contains("bold", StringComparison.Ordinal) ? null : fc, [(SystemRegular, SystemBold)]);
        return locator.Find(setting);
    }

    /// <summary>
    /// Rows remove one source at a time to show the fall-through. A source that names an absent
    /// file is passed over, and the .pcf row shows that a present file of an unsupported type is
    /// passed over too.
    /// </summary>
    [Theory]
    [InlineData(Setting, new[] { Setting, Env, SystemRegular }, Env, null, "setting", Setting)]
    [InlineData(Setting, new[] { Env, SystemRegular }, Env, null, "$POLYFIT_FONT", Env)]       // named file missing
    [InlineData(null, new[] { Env, SystemRegular }, Env, null, "$POLYFIT_FONT", Env)]
    [InlineData(null, new[] { SystemRegular }, "/nowhere.ttf", null, "system", SystemRegular)]
    [InlineData(null, new[] { FontConfig }, null, FontConfig, "fontconfig", FontConfig)]
    [InlineData("/fonts/setting/Custom.pcf", new[] { "/fonts/setting/Custom.pcf", SystemRegular }, null, null, "system", SystemRegular)]
    public void LooksInSetting_ThenEnvironment_ThenSystem_ThenFontconfig(string? setting, string[] files, string? env,
        string? fc, string source, string regular)
    {
        var found = Find(setting, files, env, fc);
        Assert.NotNull(found);
        Assert.Equal((source, regular), (found.Source, found.Regular));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("/fc/Collection.ttc")] // collections are not loadable
    public void FindsNothing_WhenNoUsableFileExists(string? fc) => Assert.Null(Find(null, [], fc: fc));

    [Fact]
    public void PairsANamedRegularFont_WithItsBoldSibling()
    {
        // Two naming styles are covered: "-Regular" replaced by "-Bold", and "Bold" appended to a
        // name without a style suffix. Without the sibling file on disk the regular face is still
        // returned and Bold is null.
        Assert.Equal(SettingBold, Find(Setting, [Setting, SettingBold])!.Bold);
        Assert.Null(Find(Setting, [Setting])!.Bold);
        Assert.Equal("/f/FreeSansBold.ttf", Find("/f/FreeSans.ttf", ["/f/FreeSans.ttf", "/f/FreeSansBold.ttf"])!.Bold);
    }

    [Fact]
    public void TakesTheBoldFileFromTheEnvironment_AndTheSystemPair()
    {
        Assert.Equal("/b/EnvBold.ttf", Find(null, [Env, "/b/EnvBold.ttf"], env: Env, envBold: "/b/EnvBold.ttf")!.Bold);
        Assert.Equal(SystemBold, Find(null, [SystemRegular, SystemBold])!.Bold);
        // The system pair names a bold file, but it is reported only when that file is present.
        Assert.Null(Find(null, [SystemRegular])!.Bold);
    }
}

public class WindowsFontSearchTests
{
    private const string Fonts = @"C:\Windows\Fonts";
    private const string UserFonts = @"C:\Users\p\AppData\Local\Microsoft\Windows\Fonts";

    // What the locator picks on a Windows machine holding these files (names as a Windows folder has them).
    private static FontFiles? FindAmong(params string[] files)
    {
        // Path.Combine uses the separator of the machine running the test, so slashes are unified
        // on both sides of the lookup. Case is ignored, as Windows does for file names.
        var present = new HashSet<string>(files.Select(f => f.Replace('\\', '/')), StringComparer.OrdinalIgnoreCase);
        var locator = new FontLocator(_ => null, path => present.Contains(path.Replace('\\', '/')), _ => null,
            FontLocator.WindowsFonts(Fonts, UserFonts));
        return locator.Find();
    }

    private static string In(string dir, string file) => Path.Combine(dir, file).Replace('\\', '/');

    /// <summary>
    /// The expected face depends on the locator's preference, not on the whole set being present.
    /// In the Tahoma row Verdana's bold file exists, yet Bold stays null: a bold face is not
    /// borrowed from another family.
    /// </summary>
    [Theory]
    [InlineData(new[] { "segoeui.ttf", "segoeuib.ttf", "arial.ttf" }, "segoeui.ttf", "segoeuib.ttf")]
    [InlineData(new[] { "arial.ttf", "arialbd.ttf", "tahoma.ttf" }, "arial.ttf", "arialbd.ttf")]
    [InlineData(new[] { "tahoma.ttf", "verdana.ttf", "verdanab.ttf" }, "tahoma.ttf", null)]
    [InlineData(new[] { "calibri.ttf" }, "calibri.ttf", null)]
    public void TakesTheFirstStandardFaceInTheFontsFolder(string[] files, string regular, string? bold)
    {
        var found = FindAmong([.. files.Select(f => Path.Combine(Fonts, f))]);
        Assert.NotNull(found);
        Assert.Equal(In(Fonts, regular), found.Regular.Replace('\\', '/'));
        Assert.Equal(bold == null ? null : In(Fonts, bold), found.Bold?.Replace('\\', '/'));
        Assert.Equal("system", found.Source);
    }

    [Fact]
    public void LooksInTheUsersFontsFolder_AfterTheSystemsForEachFace()
    {
        // Preference between faces outranks the folder: Segoe UI in the user's folder wins over
        // Arial in the system's.
        Assert.Equal(In(UserFonts, "segoeui.ttf"),
            FindAmong(Path.Combine(UserFonts, "segoeui.ttf"), Path.Combine(Fonts, "arial.ttf"))!.Regular.Replace('\\', '/'));
        // A symbol font alone is no text font, so the search ends with nothing.
        Assert.Null(FindAmong(Path.Combine(Fonts, "wingding.ttf")));
    }
}

public class GlyphFallbackTests
{
    private const int Star = 0x2605, Check = 0x2713, Heart = 0x2665;

    /// <summary>
    /// Called from the static field initialisers below, so a failed parse surfaces as a type
    /// initialisation error in the tests that use those fonts.
    /// </summary>
    private static TrueTypeInfo Parse(byte[] data)
    {
        Assert.True(TrueTypeInfo.TryParse(data, out var info));
        return info;
    }

    // The text font: Latin only, 1000 units per em, ascent 0.8 + descent 0.2.
    private static readonly TrueTypeInfo Main =
        Parse(TinyFont.Build([500, 250, 550, 600], [new(' ', ' ', 1), new('?', '?', 2), new('A', 'A', 3)]));

    // A symbol face on another em (2048) and baseline, with its own 'A' and the star.
    private static readonly TrueTypeInfo Symbols = Parse(TinyFont.Build([0, 512, 1024, 1500, 1800],
        [new(' ', ' ', 1), new('?', '?', 2), new('A', 'A', 3), new(Star, Star, 4)], unitsPerEm: 2048, ascender: 1900, descender: -500));

    // A later face with the check mark and a star of its own.
    private static readonly TrueTypeInfo More =
        Parse(TinyFont.Build([0, 300, 700, 950], [new(' ', ' ', 1), new(Check, Check, 2), new(Star, Star, 3)]));

    /// <summary>
    /// Fallback order matters: both fallbacks have the star, and the symbols face comes first. The
    /// heart is in none of the three fonts.
    /// </summary>
    private static FontFace Face() =>
        FontFace.FromTrueType("main", Main, ['A', Star, Check, Heart], [("symbols", Symbols), ("more", More)]);

    [Theory]
    [InlineData('A', 'A', "main", 0.6f)]                 // Latin stays the text font's, though a fallback has it too
    [InlineData(Star, Star, "symbols", 1800f / 2048f)]   // the first fallback with the glyph, its advance in em
    [InlineData(Check, Check, "more", 0.7f)]
    [InlineData(Heart, '?', "main", 0.55f)]              // no face has it: the text font's '?'
    public void ResolvesEachCodePointToTheFirstFaceThatHasIt(int codepoint, int drawn, string source, float advance)
    {
        var face = Face();
        var slot = face.Resolve(codepoint);
        // A slot indexes Codepoints, so this shows which character is really drawn; for the heart
        // it is '?'.
        Assert.Equal(drawn, face.Codepoints[slot]);
        Assert.Equal(source, face.SourceOf(slot).Name);
        Assert.Equal(advance, face.Advance(slot), 5);
    }

    [Fact]
    public void MeasuresFallbackGlyphsWithTheirOwnAdvances()
    {
        var face = Face();
        // The advances are added in em before scaling, since the faces have different units per
        // em: 0.6 + 0.879 + 0.7 + 0.55 is about 2.729 em, or 54.58 pixels at size 20.
        Assert.Equal((0.6f + 1800f / 2048f + 0.7f + 0.55f) * 20f, face.Measure("A★✓♥", 20f), 3);
        // One glyph comes from each fallback: the star from symbols, the check mark from the later
        // face, whose own star is not used.
        Assert.Equal([1, 1], face.Fallbacks.Select(face.CountFrom));
    }

    /// <summary>
    /// The symbols box is 2400/2048 em, so 40 pixels give 46.9, rounded to 47. Its baseline is 47 *
    /// 1900/2400 = 37.2, cut to 37, against the text's 32, hence a shift of -5.
    /// </summary>
    [Theory]
    [InlineData(20, 23, -2f)] // em 20 px: the symbols' box is 23.4 px; their baseline 18 against the text's 16
    [InlineData(40, 47, -5f)]
    public void RasterisesAFallbackGlyphAtTheSameEm_OnTheTextBaseline(int pixelHeight, int fallbackHeight, float shift)
    {
        var face = Face();
        Assert.Equal((fallbackHeight, shift), face.RasterFor(face.Resolve(Star), pixelHeight));
        Assert.Equal((pixelHeight, 0f), face.RasterFor(face.Resolve('A'), pixelHeight));
    }

    [Fact]
    public void ReadsNoFallbackOnceNothingIsMissing()
    {
        // An iterator body runs only as it is enumerated, so the list records which fallbacks were
        // really requested, and each name is added just before its font is handed over.
        static IEnumerable<(string, TrueTypeInfo)> Candidates(List<string> asked)
        {
            asked.Add("symbols");
            yield return ("symbols", Symbols);
            asked.Add("more");
            yield return ("more", More);
        }

        var asked = new List<string>();
        Assert.Empty(FontFace.FromTrueType("main", Main, ['A'], Candidates(asked)).Fallbacks);
        // Must be checked before the second face is built, because both calls write to the same
        // list.
        Assert.Empty(asked);
        var face = FontFace.FromTrueType("main", Main, ['A', Star], Candidates(asked));
        // The star was the only character missing and the first fallback supplies it, so the
        // second is never requested.
        Assert.Equal(["symbols"], asked);
        Assert.Equal("symbols", Assert.Single(face.Fallbacks).Name);
    }
}

public class FallbackFontSearchTests
{
    private const string Fonts = @"C:\Windows\Fonts";
    private const string UserFonts = @"C:\Users\p\AppData\Local\Microsoft\Windows\Fonts";

    /// <summary>
    /// The regular font list is empty and fontconfig answers only the symbol pattern, so results
    /// can come only from the symbol list or from fc.
    /// </summary>
    private static string[] FallbacksAmong(string? fc, params string[] files)
    {
        var present = new HashSet<string>(files, StringComparer.OrdinalIgnoreCase);
        var locator = new FontLocator(_ => null, present.Contains, pattern => pattern == FontLocator.SymbolPattern ? fc : null,
            [], FontLocator.WindowsSymbolFonts(Fonts, UserFonts));
        return [.. locator.FindFallbacks()];
    }

    /// <summary>
    /// "S:" stands for the system folder and "U:" for the user's. The files are given out of
    /// preference order on purpose: DejaVu Sans comes before FreeSerif though it lies in the user's
    /// folder. Wingdings is left out, and a collection is refused even when present.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "U:arialuni.ttf", "S:seguisym.ttf" }, new[] { "S:seguisym.ttf", "U:arialuni.ttf" })]
    [InlineData(null, new[] { "S:FreeSerif.ttf", "U:DejaVuSans.ttf", "S:wingding.ttf" }, new[] { "U:DejaVuSans.ttf", "S:FreeSerif.ttf" })]
    [InlineData("/fc/Symbola.otf", new[] { "S:seguisym.ttf", "/fc/Symbola.otf" }, new[] { "S:seguisym.ttf", "/fc/Symbola.otf" })]
    [InlineData("S:seguisym.ttf", new[] { "S:seguisym.ttf" }, new[] { "S:seguisym.ttf" })]  // fontconfig's pick, once
    [InlineData("/fc/Collection.ttc", new[] { "/fc/Collection.ttc" }, new string[0])]
    public void ListsTheSymbolFacesPresent_BestFirst_ThenFontconfigsPick(string? fc, string[] files, string[] expected)
    {
        // This local function hides System.IO.Path inside the test, hence the full names. Text
        // without a prefix passes through unchanged.
        static string Path(string f) => f.StartsWith("S:", StringComparison.Ordinal) ? System.IO.Path.Combine(Fonts, f[2..])
            : f.StartsWith("U:", StringComparison.Ordinal) ? System.IO.Path.Combine(UserFonts, f[2..]) : f;
        Assert.Equal(expected.Select(Path), FallbacksAmong(fc == null ? null : Path(fc), [.. files.Select(Path)]));
    }
}
