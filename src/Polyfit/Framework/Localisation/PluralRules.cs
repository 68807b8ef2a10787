namespace Polyfit.Framework.Localisation;

/// <summary>
/// Which plural form a whole number takes in each language the game speaks (the CLDR cardinal rules for
/// integers). A counted text has one entry per form, its key followed by '#' and the form's name.
/// </summary>
public static class PluralRules
{
    public const string One = "one";
    public const string Few = "few";
    public const string Many = "many";
    public const string Other = "other";

    private static readonly string[] OneOther = [One, Other];
    private static readonly string[] OneManyOther = [One, Many, Other];
    private static readonly string[] OneFewMany = [One, Few, Many];

    /// <summary>The forms a table of <paramref name="language"/> must give for every counted text.</summary>
    public static IReadOnlyList<string> Forms(string language) => Family(language) switch
    {
        "ru" => OneFewMany,
        "fr" or "es" or "it" or "pt" => OneManyOther,
        _ => OneOther,
    };

    /// <summary>The form <paramref name="count"/> takes in <paramref name="language"/>.</summary>
    public static string FormOf(string language, long count)
    {
        var i = Math.Abs(count);
        var million = i != 0 && i % 1_000_000 == 0; // "1 000 000 de pièces", "1 millón de monedas"
        switch (Family(language))
        {
            case "ru":
                var tens = i % 100;
                return (i % 10) switch
                {
                    1 when tens != 11 => One,
                    >= 2 and <= 4 when tens is < 12 or > 14 => Few,
                    _ => Many,
                };
            case "fr":
            case "pt":
                return i <= 1 ? One : million ? Many : Other;
            case "es":
            case "it":
                return i == 1 ? One : million ? Many : Other;
            default:
                return i == 1 ? One : Other;
        }
    }

    // "pt-BR" follows "pt"; a language without rules of its own follows English.
    private static string Family(string language)
    {
        var dash = language.IndexOf('-', StringComparison.Ordinal);
        return (dash < 0 ? language : language[..dash]).ToLowerInvariant();
    }
}
