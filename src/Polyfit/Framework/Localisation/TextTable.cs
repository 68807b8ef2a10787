using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Polyfit.Framework.Localisation;

/// <summary>
/// The texts of one language: a flat JSON object from key to text, one file per language ("en.json", "de.json").
/// A counted text has one key per plural form ("pack_count#one", "pack_count#other"; see <see cref="PluralRules"/>).
/// A table other than the English one is checked against it when it loads: a text whose placeholders ({0}, {1:…})
/// are not the English text's, a missing key or a missing plural form is refused with a log line, and the
/// English text stands in for it; keys English does not have are reported and ignored.
/// </summary>
public sealed partial class TextTable
{
    public const char FormSeparator = '#';

    private readonly Dictionary<string, string> texts;

    private TextTable(Language language, Dictionary<string, string> texts, IReadOnlyList<string> faults)
    {
        Language = language;
        this.texts = texts;
        Faults = faults;
    }

    public Language Language { get; }

    /// <summary>What was refused or reported while the table loaded, one line each.</summary>
    public IReadOnlyList<string> Faults { get; }

    public IReadOnlyDictionary<string, string> Texts => texts;

    /// <summary>The text of <paramref name="key"/>, or null when neither this table nor English has it.</summary>
    public string? Find(string key) => texts.GetValueOrDefault(key);

    /// <summary>The English table: taken as it stands (only texts that are not strings, or broken placeholders, are faults).</summary>
    public static TextTable ParseEnglish(string json) => Parse(Languages.English, json, null);

    /// <summary>
    /// The table of <paramref name="language"/> from <paramref name="json"/>, checked against <paramref name="english"/>
    /// (null for the English table itself). Unreadable JSON gives the English texts whole.
    /// </summary>
    public static TextTable Parse(Language language, string json, TextTable? english)
    {
        ArgumentNullException.ThrowIfNull(language);
        var faults = new List<string>();
        var read = Read(json, faults);
        if (english == null)
        {
            foreach (var (key, text) in read.ToList())
            {
                if (!WellFormed(text))
                {
                    faults.Add($"\"{key}\" has a brace that is not a placeholder such as {{0}}");
                    read.Remove(key);
                }
            }

            return new TextTable(language, read, faults);
        }

        var merged = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in read.Keys.Where(k => !english.texts.ContainsKey(k) && !IsFormOf(english, k, language)))
        {
            faults.Add($"\"{key}\" is not a text of the game; ignored");
        }

        foreach (var (key, englishText) in english.texts)
        {
            var split = key.IndexOf(FormSeparator, StringComparison.Ordinal);
            if (split < 0)
            {
                merged[key] = Checked(key, englishText, read, faults);
            }
        }

        // Counted texts: every form this language needs, each checked against the English "other" form.
        foreach (var stem in english.texts.Keys.Where(k => k.Contains(FormSeparator, StringComparison.Ordinal))
            .Select(k => k[..k.IndexOf(FormSeparator, StringComparison.Ordinal)]).Distinct(StringComparer.Ordinal))
        {
            var englishOther = english.texts.GetValueOrDefault(stem + FormSeparator + PluralRules.Other) ?? "";
            foreach (var form in PluralRules.Forms(language.Code))
            {
                var key = stem + FormSeparator + form;
                merged[key] = Checked(key, english.texts.GetValueOrDefault(key) ?? englishOther, read, faults);
            }
        }

        return new TextTable(language, merged, faults);
    }

    /// <summary>The placeholder numbers of <paramref name="text"/>, each once, in order.</summary>
    public static IReadOnlyList<int> Placeholders(string text) =>
        [.. PlaceholderPattern().Matches(text).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).Distinct().Order()];

    private static bool IsFormOf(TextTable english, string key, Language language)
    {
        var split = key.IndexOf(FormSeparator, StringComparison.Ordinal);
        return split > 0 && PluralRules.Forms(language.Code).Contains(key[(split + 1)..])
            && english.texts.ContainsKey(key[..split] + FormSeparator + PluralRules.Other);
    }

    // The translation of key when it has exactly the English text's placeholders; else the English text.
    private static string Checked(string key, string englishText, Dictionary<string, string> read, List<string> faults)
    {
        if (!read.TryGetValue(key, out var text))
        {
            faults.Add($"\"{key}\" is missing; the English text is used");
            return englishText;
        }

        if (!WellFormed(text) || !Placeholders(text).SequenceEqual(Placeholders(englishText)))
        {
            faults.Add($"\"{key}\" is refused: its placeholders are not those of the English \"{englishText}\"; the English text is used");
            return englishText;
        }

        return text;
    }

    // Every brace is part of a placeholder or doubled, as string.Format reads it.
    private static bool WellFormed(string text)
    {
        try
        {
            var count = Placeholders(text).DefaultIfEmpty(-1).Max() + 1;
            _ = string.Format(CultureInfo.InvariantCulture, text, new object[Math.Max(count, 0)].Select(_ => (object)0).ToArray());
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static Dictionary<string, string> Read(string json, List<string> faults)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                faults.Add("the table is not a JSON object of texts; the English texts are used");
                return texts;
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    faults.Add($"\"{member.Name}\" is not a string; ignored");
                }
                else if (!texts.TryAdd(member.Name, member.Value.GetString()!))
                {
                    faults.Add($"\"{member.Name}\" is given twice; the first is kept");
                }
            }
        }
        catch (JsonException e)
        {
            faults.Add("the table is not valid JSON (" + e.Message + "); the English texts are used");
            texts.Clear();
        }

        return texts;
    }

    [GeneratedRegex(@"(?<!\{)\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex PlaceholderPattern();
}
