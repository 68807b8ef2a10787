/*
 * Gives static access to platform facts, link opening and app-level requests, and maps the
 * operating system and culture to the engine's own enums. AppInfo keeps no state: its properties
 * read the current EngineServices or SceneGraph on each call, so a runtime must be current before
 * they are used. A link passes from OpenUrl through TryParseWebUrl and only then to the
 * ILinkOpener held by the services, which a host can replace through its options. TryParseWebUrl,
 * DetectPlatform and LanguageOf need no runtime and can be called before one exists.
 */
using System.Diagnostics;
using System.Globalization;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;

namespace Polyfit.Engine.Services;

/// <summary>
/// DetectPlatform returns only the three desktop values; a host that wants another passes it in its
/// options, as HeadlessOptions does with Headless.
/// </summary>
public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, Headless }

/// <summary>
/// Unknown comes first, so it is also the default value. A language added here needs an arm in
/// LanguageOf too, or its cultures still map to Unknown.
/// </summary>
public enum SystemLanguage
{
    Unknown, Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, ChineseSimplified, ChineseTraditional,
    Czech, Danish, Dutch, English, Estonian, Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic,
    Indonesian, Italian, Japanese, Korean, Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian,
    SerboCroatian, Slovak, Slovenian, Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, Hindi,
}

/// <summary>Opens links for the app. The desktop opener starts the system's URL handler without a shell.</summary>
public interface ILinkOpener
{
    bool Open(Uri uri);
}

public sealed class SystemLinkOpener : ILinkOpener
{
    public bool Open(Uri uri)
    {
        // The address goes in through ArgumentList as one argument, so characters such as & or ?
        // in a query do not split it. Any system other than Windows and macOS uses xdg-open.
        var psi = OperatingSystem.IsWindows()
            ? new ProcessStartInfo("rundll32") { ArgumentList = { "url.dll,FileProtocolHandler", uri.AbsoluteUri } }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { uri.AbsoluteUri } };
        psi.UseShellExecute = false;
        try
        {
            using var p = Process.Start(psi);
            // True means only that the helper process started: its exit code is not awaited, so a
            // failure inside it goes unseen. Disposing the Process releases the handle and leaves
            // the helper running.
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // A missing helper program, such as no xdg-open on the path, surfaces as
            // Win32Exception and becomes a logged false; other exception types reach the caller.
            Log.Error($"[AppInfo] Cannot open {uri}: {e.Message}");
            return false;
        }
    }
}

/// <summary>Static access to platform facts and app-level requests of the current runtime.</summary>
public static class AppInfo
{
    public static RuntimePlatform Platform => EngineServices.Current.Platform;
    public static SystemLanguage SystemLanguage => EngineServices.Current.Language;
    public static string DeviceId => EngineServices.Current.DeviceId;
    public static bool IsPaused => SceneGraph.Current.IsPaused;

    public static int TargetFrameRate
    {
        get => EngineServices.Current.TargetFrameRate;
        set => EngineServices.Current.TargetFrameRate = value;
    }

    /// <summary>Asks the host to close the app after this frame.</summary>
    public static void Quit() => SceneGraph.Current.RequestQuit();

    /// <summary>Opens an http or https address; anything else is refused and logged.</summary>
    public static bool OpenUrl(string? url)
    {
        if (!TryParseWebUrl(url, out var uri))
        {
            Log.Error($"[AppInfo] OpenUrl | Refused to open '{url}': only http and https links are opened");
            return false;
        }
        Log.Info($"[AppInfo] OpenUrl | {uri.AbsoluteUri}");
        return EngineServices.Current.LinkOpener.Open(uri);
    }

    public static bool TryParseWebUrl(string? url, out Uri uri)
    {
        // Callers may use uri only after a true result; on false it stays null despite its
        // non-nullable type.
        uri = null!;
        // Surrounding white space is tolerated, but the scheme is required: "page.html" is not
        // absolute and fails here.
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed))
        {
            return false;
        }

        // Uri lower-cases the scheme while parsing, so "HTTPS:" passes this plain comparison,
        // while file: and mailto: addresses parse but stop here.
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }

        uri = parsed;
        return true;
    }

    /// <summary>
    /// LinuxPlayer is the fallback for whatever the first two tests do not match, not the result of
    /// a test.
    /// </summary>
    public static RuntimePlatform DetectPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>Maps a culture to a language. Neutral Chinese is the general value; Hans/Hant cultures are the specific ones.</summary>
    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        // Chinese is decided on the full name, because the two-letter code is "zh" for each
        // variant and loses script and region.
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            if (name.Equals("zh", StringComparison.OrdinalIgnoreCase))
            {
                return SystemLanguage.Chinese;
            }

            // Either the script or the region can mark Traditional: "zh-Hant" matches by script
            // and "zh-TW" by its ending, while "zh-CN" matches neither and falls through to
            // Simplified.
            if (name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase) ||
                name.EndsWith("HK", StringComparison.OrdinalIgnoreCase) || name.EndsWith("MO", StringComparison.OrdinalIgnoreCase))
            {
                return SystemLanguage.ChineseTraditional;
            }

            return SystemLanguage.ChineseSimplified;
        }
        // The two-letter code drops the region, so "pt-BR" and "pt-PT" both give Portuguese. The
        // invariant culture's "iv" and languages without an arm give Unknown.
        return culture.TwoLetterISOLanguageName switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "nb" or "nn" or "no" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "hr" or "sr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi,
            _ => SystemLanguage.Unknown,
        };
    }
}
