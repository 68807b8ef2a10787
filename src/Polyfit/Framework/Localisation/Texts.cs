using System.Globalization;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Services;

namespace Polyfit.Framework.Localisation;

/// <summary>
/// The texts a player sees, in the language in use. Tables live in <see cref="DefaultFolder"/>, one per language;
/// until a language is chosen the English table is used. Numbers in texts are always plain decimal digits
/// (invariant formatting); only the words change with the language. Keys not in any table show as the key.
/// </summary>
/// <remarks>
/// The texts sit below the framework's core (its colour-vision captions read them), so they log through the engine's
/// log directly rather than the core's <c>Logger</c>.
/// </remarks>
public static class Texts
{
    /// <summary>The preference that keeps the player's choice (a code of <see cref="Languages.All"/>).</summary>
    public const string PrefsKey = "language";

    private static readonly object Gate = new();
    private static TextTable? english;
    private static TextTable? current;

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "assets", "lang");

    /// <summary>The folder tables are read from (tests point it at fixtures).</summary>
    public static string Folder { get; set; } = DefaultFolder;

    /// <summary>The language in use.</summary>
    public static Language Language => Current.Language;

    /// <summary>The culture of the language in use, for dates.</summary>
    public static CultureInfo Culture => CultureInfo.GetCultureInfo(Language.CultureName);

    private static TextTable Current
    {
        get
        {
            lock (Gate)
            {
                return current ??= English;
            }
        }
    }

    private static TextTable English
    {
        get
        {
            lock (Gate)
            {
                return english ??= LoadEnglish();
            }
        }
    }

    /// <summary>Uses <paramref name="language"/> from now on (its table is read and checked now).</summary>
    public static void Use(Language language)
    {
        ArgumentNullException.ThrowIfNull(language);
        var table = language == Languages.English ? English : Load(language, English);
        lock (Gate)
        {
            current = table;
        }

        Log.Info("[Texts] Language: " + language.Code);
    }

    /// <summary>
    /// Picks the run's language (see <see cref="Choose"/>) from the preferences of the running engine and uses it;
    /// a language asked for on the command line is kept for later runs, as a choice in the settings is.
    /// </summary>
    public static void Start(Language? requested)
    {
        Use(Choose(requested, Prefs.GetString(PrefsKey, ""), () => Languages.FromSystem()));
        if (requested != null)
        {
            Keep(requested);
        }
    }

    /// <summary>Keeps <paramref name="language"/> in the preferences as the player's choice.</summary>
    public static void Keep(Language language)
    {
        ArgumentNullException.ThrowIfNull(language);
        Prefs.SetString(PrefsKey, language.Code);
        Prefs.Save();
    }

    /// <summary>
    /// Makes the process's formatting culture invariant, so numbers and dates in files, the save, the layout print
    /// and the log never follow the system's locale; only the texts of <see cref="Language"/> do. The UI culture
    /// stays the system's, which the engine reports as the device language.
    /// </summary>
    public static void MakeFormattingInvariant()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    /// <summary>Forgets the tables read so far (after <see cref="Folder"/> changed); English is in use again.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            english = null;
            current = null;
        }
    }

    /// <summary>
    /// The language to start in: <paramref name="requested"/> (the command line) when given, else the one kept in
    /// the preferences, else the system's. A kept value the game does not know is reported and passed over.
    /// </summary>
    public static Language Choose(Language? requested, string? kept, Func<Language> system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (requested != null)
        {
            return requested;
        }

        if (!string.IsNullOrEmpty(kept))
        {
            var known = Languages.All.FirstOrDefault(l => l.Code == kept);
            if (known != null)
            {
                return known;
            }

            Log.Warning($"[Texts] The kept language '{kept}' is not one of {Languages.Codes}; the system's language is used");
        }

        return system();
    }

    /// <summary>The text of <paramref name="key"/>.</summary>
    public static string Get(string key) => Current.Find(key) ?? English.Find(key) ?? key;

    /// <summary>
    /// The translation of <paramref name="english"/>, a text that comes from a data file (the catalogue's names):
    /// the text of <paramref name="key"/> when the English table gives that key exactly this text, else the text
    /// as it stands, so another catalogue that reuses an id keeps its own names.
    /// </summary>
    public static string Translate(string key, string english) =>
        string.Equals(English.Find(key), english, StringComparison.Ordinal) ? Current.Find(key) ?? english : english;

    /// <summary>The text of <paramref name="key"/> with its placeholders filled, numbers as plain digits.</summary>
    public static string Format(string key, params object?[] args) => string.Format(CultureInfo.InvariantCulture, Get(key), args);

    /// <summary>The form of the counted text <paramref name="stem"/> that <paramref name="count"/> takes, with {0} the count and the rest <paramref name="args"/>.</summary>
    public static string Count(string stem, long count, params object?[] args)
    {
        var form = PluralRules.FormOf(Language.Code, count);
        var key = stem + TextTable.FormSeparator + form;
        var text = Current.Find(key) ?? English.Find(stem + TextTable.FormSeparator + PluralRules.FormOf(Languages.English.Code, count)) ?? key;
        return string.Format(CultureInfo.InvariantCulture, text, [count, .. args]);
    }

    /// <summary>Reads the table of <paramref name="language"/> from <see cref="Folder"/>, checked against <paramref name="reference"/>.</summary>
    public static TextTable Load(Language language, TextTable reference)
    {
        ArgumentNullException.ThrowIfNull(language);
        var path = Path.Combine(Folder, language.Code + ".json");
        var table = TextTable.Parse(language, Read(path, "the English texts are used"), reference);
        Report(path, table);
        return table;
    }

    private static TextTable LoadEnglish()
    {
        var path = Path.Combine(Folder, Languages.English.Code + ".json");
        var table = TextTable.ParseEnglish(Read(path, "texts show as their keys"));
        Report(path, table);
        return table;
    }

    private static string Read(string path, string consequence)
    {
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Texts] Cannot read {path} ({e.Message}); {consequence}");
            return "{}";
        }
    }

    private static void Report(string path, TextTable table)
    {
        foreach (var fault in table.Faults)
        {
            Log.Warning($"[Texts] {path}: {fault}");
        }
    }
}
