using Polyfit.Framework.Core;
using Polyfit.Platform;

namespace Polyfit.Services;

/// <summary>
/// The app-open ads' settings from "app-open.json": the unit id of the second ad service, the launch deadline,
/// the bound on timed reloads in a row, and how the desktop service behaves. Without a readable file, or without
/// a unit id of the service's form, there are no app-open ads (one error line says why) and the first scene
/// opens the game by itself; a bad value is reported and keeps its default.
/// </summary>
public sealed class AppOpenConfig
{
    public const string DefaultFileName = "app-open.json";

    private static readonly Dictionary<string, int> Codes = new(StringComparer.Ordinal)
    {
        ["InvalidRequest"] = AppOpenAdError.InvalidRequest,
        ["NetworkError"] = AppOpenAdError.NetworkError,
        ["NoFill"] = AppOpenAdError.NoFill,
        ["NotInitialized"] = AppOpenAdError.NotInitialized,
        ["DisplayFailed"] = AppOpenAdError.DisplayFailed,
    };

    private AppOpenConfig(string adUnitId) => AdUnitId = adUnitId;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "config", DefaultFileName);

    public string AdUnitId { get; }

    public float LaunchDeadlineSeconds { get; private set; } = 8f;

    public int MaxRetriesInARow { get; private set; } = 12;

    public SimulatedAppOpenSettings Service { get; private set; } = new();

    /// <summary>The configuration in <paramref name="path"/>, or null (after one error line) when app-open ads cannot run from it.</summary>
    public static AppOpenConfig? Load(string path)
    {
        var document = ConfigFile.Load(Tag, path, NoAds);
        return document == null ? null : Read(document, path);
    }

    private const string Tag = "AppOpenConfig";
    private const string NoAds = "the game runs without app-open ads";

    public static AppOpenConfig? Parse(string json, string source = "the app-open configuration")
    {
        var document = ConfigFile.Parse(Tag, json, source, NoAds);
        return document == null ? null : Read(document, source);
    }

    private static AppOpenConfig? Read(JsonValue document, string source)
    {
        var unit = document["adUnitId"];
        if (unit.Kind != JsonKind.String || !AppOpenUnitIds.IsWellFormed(unit.AsString))
        {
            // The value is not echoed: it is an account identifier.
            Logger.LogError("AppOpenConfig", source + ": \"adUnitId\" is " + (unit.IsMissing ? "missing" : "not of the form")
                + " " + AppOpenUnitIds.PublisherPrefix + "<16 digits>/<10 digits>; the game runs without app-open ads");
            return null;
        }

        var n = document["service"];
        var service = SimulatedAdConfig.Read(Tag, n, new SimulatedAppOpenSettings());
        return new AppOpenConfig(unit.AsString)
        {
            LaunchDeadlineSeconds = (float)Number(document, "launchDeadlineSeconds", 8, 0, 600),
            MaxRetriesInARow = (int)Number(document, "maxRetriesInARow", 12, 0, 100_000, whole: true),
            Service = service with
            {
                CloseAfterSeconds = (float)Number(n, "closeAfterSeconds", service.CloseAfterSeconds, 0, 600),
                ValueMicros = (long)Number(n, "valueMicros", service.ValueMicros, 0, 1e12, whole: true),
                MinAwaySeconds = Number(n, "minAwaySeconds", service.MinAwaySeconds, 0, 86_400),
                FailureScript = ReadScript(n["failureScript"]),
            },
        };
    }

    /// <summary>Copies the unit id, the deadline and the retry bound into the controller; call before it wakes.</summary>
    public void ApplyTo(AppOpenAdController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller.adUnitId = AdUnitId;
        controller.launchDeadlineSeconds = LaunchDeadlineSeconds;
        controller.maxRetriesInARow = MaxRetriesInARow;
    }

    private static double Number(JsonValue node, string key, double fallback, double min, double max, bool whole = false) =>
        ConfigFile.Number(Tag, node, key, fallback, min, max, whole);

    // [{"operation": "load", "count": 3, "code": "NoFill"}]: the first three loads fail with no fill.
    private static List<AppOpenFailureStep> ReadScript(JsonValue script) =>
        ConfigFile.Steps(Tag, script, "\"operation\" initialize, load or show, \"count\" of at least 0 and, if given, a \"code\": "
            + string.Join(", ", Codes.Keys),
            step =>
            {
                var operation = step["operation"].Kind == JsonKind.String ? step["operation"].AsString : string.Empty;
                var known = operation is AppOpenOperations.Initialize or AppOpenOperations.Load or AppOpenOperations.Show;
                var code = operation == AppOpenOperations.Show ? AppOpenAdError.DisplayFailed : AppOpenAdError.NoFill;
                var codeOk = step["code"].IsMissing || (step["code"].Kind == JsonKind.String && Codes.TryGetValue(step["code"].AsString, out code));
                return known && step["count"].IsInteger && step["count"].AsLong >= 0 && codeOk
                    ? new AppOpenFailureStep(operation, (int)Math.Min(step["count"].AsLong, int.MaxValue), code)
                    : null;
            });
}
