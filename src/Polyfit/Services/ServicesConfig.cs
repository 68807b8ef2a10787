using System.Globalization;
using System.Runtime.CompilerServices;
using Polyfit.Engine;
using Polyfit.Engine.Services;
using Polyfit.Framework.Core;
using Polyfit.Platform;

namespace Polyfit.Services;

/// <summary>
/// The outside services' settings from "services.json": the tracker's app token and event tokens, the
/// publisher's link, the emulated platform, and the delays and answers of the desktop services. A key the
/// file leaves out keeps its default; a bad value is reported (never echoing a token) and gives the default.
/// </summary>
public sealed class ServicesConfig
{
    public const string DefaultFileName = FileNames.ServicesConfig;

    /// <summary>The tracker's app tokens are twelve lowercase letters or digits; event tokens six.</summary>
    public const int AppTokenLength = 12;
    public const int EventTokenLength = 6;

    private static readonly ConditionalWeakTable<Runtime, ServicesConfig> Installed = new();

    private readonly Dictionary<AdjustTrackEvent, string> eventTokens = [];

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "config", DefaultFileName);

    /// <summary>The platform the desktop services present themselves as.</summary>
    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Android;

    /// <summary>Checked by the tracker handler, which refuses to start the tracker with a malformed one.</summary>
    public string TrackerAppToken { get; set; } = string.Empty;

    public double AnalyticsCheckSeconds { get; set; } = 0.5;

    public DependencyStatus AnalyticsStatus { get; set; } = DependencyStatus.Available;

    public PermissionOutcome MessagingPermission { get; set; } = PermissionOutcome.Granted;

    public string MessagingToken { get; set; } = string.Empty;

    /// <summary>The review prompt shows at most once in this many hours.</summary>
    public double ReviewPeriodHours { get; set; } = 24;

    /// <summary>The review card shows only once the player has completed this many levels.</summary>
    public int ReviewMinCompletedLevels { get; set; } = 5;

    public string MoreGamesLink { get; set; } = string.Empty;

    /// <summary>What the desktop services are scripted to fail.</summary>
    public IReadOnlyList<ServiceFailureStep> FailureScript { get; set; } = [];

    /// <summary>The configuration of the current runtime, or null when none was installed.</summary>
    public static ServicesConfig? Current =>
        Runtime.HasCurrent && Installed.TryGetValue(Runtime.Current, out var config) ? config : null;

    public void Install() => Installed.AddOrUpdate(Runtime.Current, this);

    /// <summary>The event's token, or null when the configuration has no valid one for it.</summary>
    public string? EventToken(AdjustTrackEvent value) => eventTokens.TryGetValue(value, out var token) ? token : null;

    public int EventTokenCount => eventTokens.Count;

    /// <summary>Sets one event token; false (nothing set) unless it has the tracker's form and no other event has it.</summary>
    public bool SetEventToken(AdjustTrackEvent value, string token)
    {
        if (!IsTokenForm(token, EventTokenLength) || eventTokens.Any(p => p.Key != value && p.Value == token))
        {
            return false;
        }

        eventTokens[value] = token;
        return true;
    }

    public static bool IsAppTokenForm(string? token) => IsTokenForm(token, AppTokenLength);

    public static bool IsEventTokenForm(string? token) => IsTokenForm(token, EventTokenLength);

    private static bool IsTokenForm(string? token, int length) =>
        token != null && token.Length == length && token.All(static c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9'));

    /// <summary>The configuration read from <paramref name="path"/>; a missing or unreadable file gives the defaults (no tokens, no link).</summary>
    public static ServicesConfig Load(string path)
    {
        var config = new ServicesConfig();
        if (ConfigFile.Load(Tag, path, NoServices) is { } document)
        {
            config.Read(document);
        }

        return config;
    }

    public static ServicesConfig Parse(string json, string source = "the services configuration")
    {
        var config = new ServicesConfig();
        if (ConfigFile.Parse(Tag, json, source, NoServices) is { } document)
        {
            config.Read(document);
        }

        return config;
    }

    private const string Tag = "ServicesConfig";
    private const string NoServices = "the outside services have no tokens and no link";

    /// <summary>The longest dependency check the desktop analytics waits, in seconds.</summary>
    public const double MaxCheckSeconds = 600;

    /// <summary>The longest review period, in hours: a year.</summary>
    public const double MaxReviewPeriodHours = 24 * 366;

    private void Read(JsonValue document)
    {
        if (ReadString(document, "platform") is { } platform)
        {
            if (Enum.TryParse(platform, ignoreCase: false, out RuntimePlatform p) && Enum.IsDefined(p))
            {
                Platform = p;
            }
            else
            {
                Logger.LogError("ServicesConfig", "\"platform\" names no platform (" + platform + "); Android is emulated");
            }
        }

        var tracker = document["tracker"];
        TrackerAppToken = ReadString(tracker, "appToken") ?? string.Empty;
        ReadEventTokens(tracker["eventTokens"]);

        var analytics = document["analytics"];
        AnalyticsCheckSeconds = ConfigFile.Number(Tag, analytics, "dependencyCheckSeconds", AnalyticsCheckSeconds, 0, MaxCheckSeconds);
        var status = analytics["dependencyStatus"];
        if (!status.IsMissing)
        {
            if (status.IsInteger && Enum.IsDefined((DependencyStatus)status.AsInt))
            {
                AnalyticsStatus = (DependencyStatus)status.AsInt;
            }
            else
            {
                Logger.LogError("ServicesConfig", "\"dependencyStatus\" must be a status from 0 to 7, not " + status + "; 0 (available) is used");
            }
        }

        var messaging = document["messaging"];
        if (ReadString(messaging, "permission") is { } answer)
        {
            if (Enum.TryParse(answer, ignoreCase: true, out PermissionOutcome a) && Enum.IsDefined(a))
            {
                MessagingPermission = a;
            }
            else
            {
                Logger.LogError("ServicesConfig", "\"permission\" must be granted, refused or canceled, not " + answer + "; granted is used");
            }
        }

        MessagingToken = ReadString(messaging, "registrationToken") ?? string.Empty;
        ReviewPeriodHours = ConfigFile.Number(Tag, document["review"], "periodHours", ReviewPeriodHours, 0, MaxReviewPeriodHours);
        ReviewMinCompletedLevels = ConfigFile.Integer(Tag, document["review"], "minCompletedLevels", ReviewMinCompletedLevels, 0, 1_000_000);
        MoreGamesLink = ReadString(document["links"], "moreGames") ?? string.Empty;
        FailureScript = ReadScript(document["failureScript"]);
    }

    // [{"operation": "reviewFlow", "count": 1, "code": "NoNetwork"}]: the first review-flow request fails.
    private static List<ServiceFailureStep> ReadScript(JsonValue script) =>
        ConfigFile.Steps(Tag, script, "\"operation\" reviewFlow with a review error code such as NoNetwork, consent with restricted, "
            + "or dependencyCheck with faulted or canceled, and a \"count\" of at least 0",
            step =>
            {
                var operation = step["operation"].Kind == JsonKind.String ? step["operation"].AsString : string.Empty;
                var code = step["code"].Kind == JsonKind.String ? step["code"].AsString : string.Empty;
                var count = step["count"];
                return ServiceFailureStep.IsKnown(operation, code) && (count.IsMissing || (count.IsInteger && count.AsLong >= 0))
                    ? new ServiceFailureStep(operation, count.IsMissing ? 1 : (int)Math.Min(count.AsLong, int.MaxValue), code)
                    : null;
            });

    private void ReadEventTokens(JsonValue tokens)
    {
        if (tokens.IsMissing)
        {
            Logger.LogError("ServicesConfig", "There are no \"eventTokens\"; no tracker event is sent");
            return;
        }

        foreach (var value in Enum.GetValues<AdjustTrackEvent>())
        {
            var name = value.ToString();
            var token = tokens[name];
            if (token.IsMissing)
            {
                Logger.LogError("ServicesConfig", "There is no event token for " + name + "; that event is not sent");
            }
            else if (token.Kind != JsonKind.String || !IsEventTokenForm(token.AsString))
            {
                Logger.LogError("ServicesConfig", "The event token for " + name + " is not six lowercase letters or digits; that event is not sent");
            }
            else if (!SetEventToken(value, token.AsString))
            {
                Logger.LogError("ServicesConfig", "The event token for " + name + " is used by another event too; " + name + " is not sent");
            }
        }
    }

    private static string? ReadString(JsonValue node, string key)
    {
        var v = node[key];
        if (v.IsMissing)
        {
            return null;
        }

        if (v.Kind != JsonKind.String)
        {
            Logger.LogError("ServicesConfig", "\"" + key + "\" must be a string; it is ignored");
            return null;
        }

        return v.AsString;
    }
}
