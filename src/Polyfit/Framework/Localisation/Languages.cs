using System.Globalization;

namespace Polyfit.Framework.Localisation;

/// <summary>A language the game speaks: its table's code, its name in itself, and the culture its dates take.</summary>
public sealed record Language(string Code, string NativeName, string CultureName);

/// <summary>The languages the game speaks, and which of them a system setting or a typed code means.</summary>
public static class Languages
{
    // English dates are the invariant culture's ("Thu 24 Dec"), as the game always wrote them.
    public static readonly Language English = new("en", "English", "");

    /// <summary>Every language, in the order the settings step through them; English first.</summary>
    public static readonly IReadOnlyList<Language> All =
    [
        English,
        new("de", "Deutsch", "de-DE"),
        new("fr", "Français", "fr-FR"),
        new("es", "Español", "es-ES"),
        new("pt-BR", "Português (Brasil)", "pt-BR"),
        new("it", "Italiano", "it-IT"),
        new("ru", "Русский", "ru-RU"),
    ];

    /// <summary>The codes, for messages.</summary>
    public static string Codes => string.Join(", ", All.Select(l => l.Code));

    /// <summary>
    /// The language a code or locale names ("de", "de-AT", "pt_BR.UTF-8", "ru_RU@latin"), matched by its language
    /// part (every Portuguese is the Brazilian table); null for a language the game does not speak.
    /// </summary>
    public static Language? Find(string? code)
    {
        if (string.IsNullOrWhiteSpace(code))
        {
            return null;
        }

        var name = code.Trim();
        var cut = name.IndexOfAny(['.', '@']);
        name = (cut >= 0 ? name[..cut] : name).Replace('_', '-');
        var exact = All.FirstOrDefault(l => string.Equals(l.Code, name, StringComparison.OrdinalIgnoreCase));
        if (exact != null)
        {
            return exact;
        }

        var dash = name.IndexOf('-', StringComparison.Ordinal);
        var family = dash >= 0 ? name[..dash] : name;
        return All.FirstOrDefault(l => l.Code.StartsWith(family + "-", StringComparison.OrdinalIgnoreCase)
            || string.Equals(l.Code, family, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The system's language: on Linux the first of LC_ALL, LC_MESSAGES and LANG that is set (the POSIX order for
    /// messages), elsewhere the UI culture; English when the game does not speak it.
    /// </summary>
    public static Language FromSystem(Func<string, string?>? environment = null, CultureInfo? uiCulture = null, bool? linux = null)
    {
        if (linux ?? OperatingSystem.IsLinux())
        {
            environment ??= Environment.GetEnvironmentVariable;
            foreach (var variable in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
            {
                var value = environment(variable);
                if (!string.IsNullOrEmpty(value))
                {
                    return Find(value) ?? English; // "C" and "POSIX" are English too
                }
            }

            return English;
        }

        return Find((uiCulture ?? CultureInfo.CurrentUICulture).Name) ?? English;
    }
}
