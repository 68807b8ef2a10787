/*
 * Checks the game's texts from table to screen: parsing a language's JSON against the English one,
 * choosing plural forms, formatting through the shared Texts state, and picking a language from a
 * code or the system. A table never fails as a whole for one bad entry: the entry is listed in
 * Faults and the English text takes its place. TextTableTests works on tables passed in directly,
 * while TextsTests switches the static current language, and in one test its folder, and must put
 * them back.
 */
using System.Globalization;
using Polyfit.Engine.Basics;
using Polyfit.Framework.Localisation;

namespace Polyfit.Tests.Framework.Localisation;

public sealed class TextTableTests
{
    /// <summary>
    /// The reference the translations are measured against: it fixes the known keys and the
    /// placeholders of each text. The part after # names a plural form.
    /// </summary>
    private const string English = """
        {
          "title": "Settings",
          "version": "Version {0}",
          "unlock": "Unlock pack {0} - {1} for:",
          "levels#one": "{0} level",
          "levels#other": "{0} levels"
        }
        """;

    private static readonly Language German = Languages.Find("de")!;
    private static readonly Language Russian = Languages.Find("ru")!;

    /// <summary>
    /// Parsed anew on each access, so no test sees a table another has used.
    /// </summary>
    private static TextTable EnglishTable => TextTable.ParseEnglish(English);

    /// <summary>
    /// The second value never reaches the parser; it labels the failing case in the assertion.
    /// </summary>
    [Theory]
    [InlineData("Version", "dropped")]
    [InlineData("Version {0} {1}", "added")]
    [InlineData("Version {1}", "renumbered")]
    [InlineData("Version {0", "broken brace")]
    [InlineData("Version {0}}", "stray closing brace")]
    public void ATranslationWhosePlaceholdersDifferIsRefusedAndTheEnglishTextStands(string translation, string fault)
    {
        // With two dollar signs, single braces stay literal JSON and placeholders, and double
        // braces insert the translation. The other entries are correct, so exactly one fault may
        // appear.
        var json = $$"""{"title": "Einstellungen", "version": "{{translation}}", "unlock": "Paket {0} - {1} freischalten für:", "levels#one": "{0} Level", "levels#other": "{0} Level"}""";

        var table = TextTable.Parse(German, json, EnglishTable);

        Assert.True(table.Find("version") == "Version {0}", fault);
        Assert.Contains(table.Faults, f => f.Contains("\"version\" is refused", StringComparison.Ordinal));
        Assert.Equal("Einstellungen", table.Find("title"));
        Assert.Single(table.Faults);
    }

    /// <summary>
    /// Placeholders are compared by their numbers, not by position or format: "{1} / {0}" and
    /// "{0:D2}" both match the English texts.
    /// </summary>
    [Fact]
    public void PlaceholdersMayMoveAndCarryFormats()
    {
        var json = """{"title": "T", "version": "{0:D2}. Version", "unlock": "{1} / {0}", "levels#one": "{0} Level", "levels#other": "{0} Level"}""";

        var table = TextTable.Parse(German, json, EnglishTable);

        Assert.Empty(table.Faults);
        Assert.Equal("{1} / {0}", table.Find("unlock"));
    }

    [Fact]
    public void AMissingKeyIsReportedAndTheEnglishTextStands()
    {
        var json = """{"version": "Version {0}", "unlock": "{0} {1}", "levels#one": "{0} Level", "levels#other": "{0} Level", "stray": "x"}""";

        var table = TextTable.Parse(German, json, EnglishTable);

        Assert.Equal("Settings", table.Find("title"));
        // Sorted before comparing, so the order in which the faults were found does not matter.
        Assert.Equal(["\"stray\" is not a text of the game; ignored", "\"title\" is missing; the English text is used"], table.Faults.Order());
    }

    [Fact]
    public void RussianNeedsItsThreeFormsAndAMissingOneFallsBackToEnglish()
    {
        var json = """{"title": "Настройки", "version": "Версия {0}", "unlock": "{0} {1}", "levels#one": "{0} уровень", "levels#many": "{0} уровней", "levels#other": "{0} уровня"}""";

        var table = TextTable.Parse(Russian, json, EnglishTable);

        Assert.Equal("{0} уровень", table.Find("levels#one"));
        // English has no "few" form, so the missing Russian one falls back to the English "other"
        // text rather than to nothing.
        Assert.Equal("{0} levels", table.Find("levels#few"));
        Assert.Contains("\"levels#few\" is missing; the English text is used", table.Faults);
        Assert.DoesNotContain(table.Faults, f => f.Contains("levels#other", StringComparison.Ordinal)); // a form the rules know is no stray
    }

    /// <summary>
    /// Valid JSON that is not an object, JSON cut off midway, and an empty file. Here no entry can
    /// be saved, so the whole table is English.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{\"title\": ")]
    [InlineData("")]
    public void AnUnreadableTableGivesTheEnglishTextsWhole(string json)
    {
        var table = TextTable.Parse(German, json, EnglishTable);

        Assert.Equal("Version {0}", table.Find("version"));
        Assert.Equal("{0} levels", table.Find("levels#other"));
        Assert.Contains(table.Faults, f => f.Contains("English texts are used", StringComparison.Ordinal));
    }

    /// <summary>
    /// The two faults end differently: the number is dropped and English stands in for title, while
    /// the doubled version keeps its first value instead of "V {0}".
    /// </summary>
    [Fact]
    public void ValuesThatAreNotStringsAndDoubledKeysAreFaults()
    {
        var json = """{"title": 5, "version": "Version {0}", "version": "V {0}", "unlock": "{0} {1}", "levels#one": "{0} L", "levels#other": "{0} L"}""";

        var table = TextTable.Parse(German, json, EnglishTable);

        Assert.Equal("Settings", table.Find("title"));
        Assert.Equal("Version {0}", table.Find("version"));
        Assert.Contains("\"title\" is not a string; ignored", table.Faults);
        Assert.Contains("\"version\" is given twice; the first is kept", table.Faults);
    }

    [Fact]
    public void EveryShippedTableHasEveryKeyAndItsPlaceholders()
    {
        var english = TextTable.ParseEnglish(File.ReadAllText(Path.Combine(Texts.DefaultFolder, "en.json")));
        Assert.Empty(english.Faults);
        var shipped = Directory.GetFiles(Texts.DefaultFolder, "*.json").Select(Path.GetFileNameWithoutExtension).Order().ToList();
        // Compares both ways: a language without a file fails, and so does a file without a
        // language.
        Assert.Equal(Languages.All.Select(l => l.Code).Order(), shipped);
        // Relies on English being first in Languages.All; it has been checked above and serves as
        // the reference here.
        foreach (var language in Languages.All.Skip(1))
        {
            var table = TextTable.Parse(language, File.ReadAllText(Path.Combine(Texts.DefaultFolder, language.Code + ".json")), english);
            Assert.True(table.Faults.Count == 0, language.Code + ": " + string.Join("; ", table.Faults));
            // Each date pattern is one its culture can format.
            _ = string.Format(CultureInfo.GetCultureInfo(language.CultureName), table.Find("daily.date")!, new DateTime(2027, 1, 4));
        }
    }

    /// <summary>
    /// In Russian the last digits decide: 21 and 101 end in 1 and take "one", 24 takes "few", but
    /// 11, 12, 14 and 111 take "many". French counts 0 as "one", unlike English and Spanish, and
    /// has a "many" form for 2000000.
    /// </summary>
    [Theory]
    [InlineData("en", 0, "other")]
    [InlineData("en", 1, "one")]
    [InlineData("en", 2, "other")]
    [InlineData("de", 1, "one")]
    [InlineData("de", 1000000, "other")]
    [InlineData("fr", 0, "one")]
    [InlineData("fr", 1, "one")]
    [InlineData("fr", 2, "other")]
    [InlineData("fr", 2000000, "many")]
    [InlineData("pt-BR", 0, "one")]
    [InlineData("es", 0, "other")]
    [InlineData("it", 1, "one")]
    [InlineData("ru", 1, "one")]
    [InlineData("ru", 21, "one")]
    [InlineData("ru", 101, "one")]
    [InlineData("ru", 11, "many")]
    [InlineData("ru", 111, "many")]
    [InlineData("ru", 2, "few")]
    [InlineData("ru", 24, "few")]
    [InlineData("ru", 12, "many")]
    [InlineData("ru", 14, "many")]
    [InlineData("ru", 5, "many")]
    [InlineData("ru", 0, "many")]
    [InlineData("ru", 1000, "many")]
    public void PluralFormsFollowTheLanguage(string language, long count, string form) =>
        Assert.Equal(form, PluralRules.FormOf(language, count));
}

/// <summary>
/// Texts keeps the current language in static state, so these tests select the language they need,
/// and Dispose returns to English for whatever runs next. The log capture lives as long as the
/// test, to catch warnings given while a table loads.
/// </summary>
public sealed class TextsTests : IDisposable
{
    private readonly LogCapture log = new();

    public void Dispose()
    {
        Texts.Use(Languages.English);
        log.Dispose();
    }

    /// <summary>
    /// Joins the plural choice with the number: 22 ends in 2 and takes "few", 11 takes "many", and
    /// 1000 is written without a group separator.
    /// </summary>
    [Theory]
    [InlineData(1, "1 уровень")]
    [InlineData(3, "3 уровня")]
    [InlineData(11, "11 уровней")]
    [InlineData(22, "22 уровня")]
    [InlineData(1000, "1000 уровней")]
    public void RussianCountsTakeTheirFormAndPlainDigits(int count, string expected)
    {
        Texts.Use(Languages.Find("ru")!);
        Assert.Equal(expected, Texts.Count("ad.levels", count));
    }

    [Fact]
    public void NumbersStayPlainDigitsWhateverTheLanguageOrTheThreadsCulture()
    {
        var previous = CultureInfo.CurrentCulture;
        // German formatting would write 1.5 as "1,5", so the point in the expected text shows that
        // the thread's culture is not used.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Texts.Use(Languages.Find("de")!);
            Assert.Equal("Version 1.5", Texts.Format("settings.version", 1.5));
            Assert.Equal("Werbung  +12345", Texts.Format("not_enough.watch_ad", 12345));
        }
        finally
        {
            // Restored even when an assertion throws, as later code on this thread would otherwise
            // format in German.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void TheDailyPuzzlesDateIsWrittenInTheLanguage()
    {
        var day = new DateOnly(2027, 9, 2);
        Texts.Use(Languages.English);
        // The pack takes its texts from the language in use at the call, so each pack is built
        // right after its Use.
        var english = Polyfit.Game.Flow.DailyManager.PackOf(day, "");
        Assert.Equal(("Daily", "Thu 2 Sep"), (english.packName, english.packDescription));
        Texts.Use(Languages.Find("de")!);
        var german = Polyfit.Game.Flow.DailyManager.PackOf(day, "");
        Assert.Equal("Täglich", german.packName);
        // Only the weekday's start and the day with its point are fixed for German; the exact
        // spelling of the month is left open.
        Assert.StartsWith("Do", german.packDescription, StringComparison.Ordinal);
        Assert.Contains("2.", german.packDescription, StringComparison.Ordinal);
    }

    [Fact]
    public void EnglishIsAsTheGameAlwaysSaidIt()
    {
        Texts.Use(Languages.English);
        Assert.Equal("Level 7", Texts.Format("top_bar.level", 7));
        Assert.Equal("3-day streak", Texts.Count("daily.streak", 3));
        Assert.Equal("Squares", Texts.Translate("bundle.squares.name", "Squares"));
    }

    /// <summary>
    /// Translate gets the key and the English name the catalogue carries, and translates when that
    /// name equals the table's English text for the key. Otherwise the given name is shown as it
    /// is: "Starter" under a shipped id stays "Starter".
    /// </summary>
    [Theory]
    [InlineData("pack.squares-1.name", "First Fit", "Erster Griff")]
    [InlineData("pack.squares-1.name", "Starter", "Starter")]  // another catalogue's pack under a shipped id
    [InlineData("pack.mine.name", "Mine", "Mine")]             // a pack the tables do not know
    public void CatalogueNamesAreTranslatedOnlyWhereTheTableKnowsThatVeryText(string key, string english, string shown)
    {
        Texts.Use(Languages.Find("de")!);
        Assert.Equal(shown, Texts.Translate(key, english));
    }

    [Fact]
    public void TheCommandLineWinsThenTheKeptChoiceThenTheSystem()
    {
        var german = Languages.Find("de")!;
        var french = Languages.Find("fr")!;
        Assert.Same(german, Texts.Choose(german, "fr", () => Languages.English));
        Assert.Same(french, Texts.Choose(null, "fr", () => Languages.English));
        // The system language is passed as a function and decides when neither of the other two is
        // given.
        Assert.Same(german, Texts.Choose(null, null, () => german));
        // An unknown kept code is treated like none, but leaves a warning that names it.
        Assert.Same(german, Texts.Choose(null, "klingon", () => german));
        Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("'klingon'", StringComparison.Ordinal));
    }

    [Fact]
    public void ABrokenTableOnDiskIsReportedInTheLogAndEnglishIsShown()
    {
        var folder = TempFolder.NewPath("polyfit-lang");
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(Texts.DefaultFolder, "en.json"), Path.Combine(folder, "en.json"));
        // The text lacks the {0} of the English one and is refused; the other keys are missing.
        // Both cases must show English.
        File.WriteAllText(Path.Combine(folder, "de.json"), """{"settings.version": "Version"}""");
        Texts.Folder = folder;
        // Reset follows the change of folder so that tables already loaded from the default folder
        // are not used again.
        Texts.Reset();
        try
        {
            Texts.Use(Languages.Find("de")!);
            Assert.Equal("Version 2", Texts.Format("settings.version", 2));
            Assert.Equal("Settings", Texts.Get("settings.title"));
            Assert.Contains(log.At(LogLevel.Warning), l => l.Contains("\"settings.version\" is refused", StringComparison.Ordinal));
        }
        finally
        {
            // The default folder is put back and the tables reset before the temporary folder is
            // deleted, so nothing is left pointing at it.
            Texts.Folder = Texts.DefaultFolder;
            Texts.Reset();
            Directory.Delete(folder, true);
        }
    }
}

public sealed class LanguagesTests
{
    /// <summary>
    /// LC_ALL goes before LC_MESSAGES, and that before LANG; an empty value counts as unset.
    /// Encoding and modifier are ignored, so "es_MX.utf8@euro" gives es. pt_PT gets the Brazilian
    /// texts, and a language without a table gets English.
    /// </summary>
    [Theory]
    [InlineData(null, "de_DE.UTF-8", "en_US.UTF-8", "de")]
    [InlineData("fr_CA.UTF-8", "de_DE.UTF-8", "en_US.UTF-8", "fr")]
    [InlineData(null, null, "ru_RU.UTF-8", "ru")]
    [InlineData(null, null, "pt_BR.UTF-8", "pt-BR")]
    [InlineData(null, null, "pt_PT", "pt-BR")]
    [InlineData(null, null, "es_MX.utf8@euro", "es")]
    [InlineData(null, null, "C", "en")]
    [InlineData(null, null, "POSIX", "en")]
    [InlineData(null, null, "zh_CN.UTF-8", "en")]
    [InlineData(null, "", "it_IT", "it")]
    [InlineData(null, null, null, "en")]
    public void OnLinuxTheMessagesLocaleNamesTheLanguage(string? all, string? messages, string? lang, string expected)
    {
        var environment = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The dictionary throws for a key it lacks, so reading any variable besides these three
        // would fail the test.
        Assert.Equal(expected, Languages.FromSystem(v => environment[v], linux: true).Code);
    }

    /// <summary>
    /// The empty name is the invariant culture, which has no language and therefore gives English.
    /// </summary>
    [Theory]
    [InlineData("de-AT", "de")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("ja-JP", "en")]
    [InlineData("", "en")]
    public void ElsewhereTheUiCultureNamesIt(string culture, string expected) =>
        Assert.Equal(expected, Languages.FromSystem(uiCulture: CultureInfo.GetCultureInfo(culture), linux: false).Code);

    /// <summary>
    /// Case and the choice of hyphen or underscore do not matter, and a bare language finds its
    /// regional table: "pt" gives pt-BR. An unknown or blank code gives null, not English; that
    /// fallback belongs to the callers.
    /// </summary>
    [Theory]
    [InlineData("DE", "de")]
    [InlineData("pt", "pt-BR")]
    [InlineData("pt-br", "pt-BR")]
    [InlineData("ru_RU", "ru")]
    [InlineData("xx", null)]
    [InlineData(" ", null)]
    public void ACodeIsMatchedByItsLanguage(string code, string? expected) => Assert.Equal(expected, Languages.Find(code)?.Code);
}
