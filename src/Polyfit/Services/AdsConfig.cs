using Polyfit.Engine.Services;
using Polyfit.Framework.Core;
using Polyfit.Platform;

namespace Polyfit.Services;

/// <summary>
/// The ads' settings from "ads.json": the platform the desktop presents itself as, the controller's SDK key and
/// unit ids per platform and its reward, and how the desktop ad network behaves. Without a readable file, or
/// without the key and ids, there are no ads (one error line says why); a bad network value is reported and
/// keeps its default.
/// </summary>
public sealed class AdsConfig
{
    public const string DefaultFileName = "ads.json";

    /// <summary>
    /// Parse requires each name here to be text and stores it under the same name. ApplyTo looks
    /// the names up one by one, so removing one here without changing ApplyTo makes its lookup
    /// throw KeyNotFoundException.
    /// </summary>
    private static readonly string[] ControllerKeys =
    [
        "maxSdkKey_IOS", "maxSdkKey_Android", "interstialKey_IOS", "interstialKey_Android", "rewardedKey_IOS", "rewardedKey_Android",
        "app_open_IOS", "app_open_Android",
    ];

    /// <summary>
    /// Filled by Parse before it returns the instance, with an entry for each name in
    /// ControllerKeys.
    /// </summary>
    private readonly Dictionary<string, string> controller = [];

    private AdsConfig()
    {
    }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "config", DefaultFileName);

    /// <summary>The platform whose ids the controller picks.</summary>
    public RuntimePlatform Platform { get; private set; } = RuntimePlatform.Android;

    /// <summary>Coins per rewarded ad; 0 when the file gives no positive whole number (then rewards pay nothing).</summary>
    public int RewardValue { get; private set; }

    public SimulatedMediationSettings Network { get; private set; } = new();

    /// <summary>The configuration in <paramref name="path"/>, or null (after one error line) when ads cannot run from it.</summary>
    public static AdsConfig? Load(string path)
    {
        var document = ConfigFile.Load(Tag, path, NoAds);
        return document == null ? null : Read(document, path);
    }

    private const string Tag = "AdsConfig";
    private const string NoAds = "the game runs without ads";

    public static AdsConfig? Parse(string json, string source = "the ads configuration")
    {
        var document = ConfigFile.Parse(Tag, json, source, NoAds);
        return document == null ? null : Read(document, source);
    }

    private static AdsConfig? Read(JsonValue document, string source)
    {
        var values = document["controller"];
        var missing = ControllerKeys.Where(k => values[k].Kind != JsonKind.String).ToList();
        if (missing.Count > 0)
        {
            Logger.LogError("AdsConfig", source + " lacks the text values " + string.Join(", ", missing) + " of \"controller\"; the game runs without ads");
            return null;
        }

        var config = new AdsConfig();
        foreach (var key in ControllerKeys)
        {
            config.controller[key] = values[key].AsString;
        }

        config.ReadPlatform(document["platform"]);
        var reward = values["reward_Value"];
        if (reward.IsInteger && reward.AsLong is > 0 and <= int.MaxValue)
        {
            config.RewardValue = reward.AsInt;
        }
        else
        {
            Logger.LogError("AdsConfig", "\"reward_Value\" must be a positive whole number of coins, not " + (reward.IsMissing ? "missing" : reward.ToString())
                + "; rewarded ads pay no coins");
        }

        config.Network = ReadNetwork(document["network"]);
        return config;
    }

    /// <summary>Copies the key, the ids and the reward into the controller; call before it wakes.</summary>
    public void ApplyTo(AdControllerMax controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller.maxSdkKey_IOS = this.controller["maxSdkKey_IOS"];
        controller.maxSdkKey_Android = this.controller["maxSdkKey_Android"];
        controller.interstialKey_IOS = this.controller["interstialKey_IOS"];
        controller.interstialKey_Android = this.controller["interstialKey_Android"];
        controller.rewardedKey_IOS = this.controller["rewardedKey_IOS"];
        controller.rewardedKey_Android = this.controller["rewardedKey_Android"];
        controller.app_open_IOS = this.controller["app_open_IOS"];
        controller.app_open_Android = this.controller["app_open_Android"];
        controller.reward_Value = RewardValue;
        // Without this the controller would have the ids of both platforms but not the configured
        // choice between them.
        controller.PlatformOverride = Platform;
    }

    private void ReadPlatform(JsonValue value)
    {
        if (value.IsMissing)
        {
            return;
        }

        if (value.Kind == JsonKind.String && Enum.TryParse(value.AsString, ignoreCase: false, out RuntimePlatform platform) && Enum.IsDefined(platform))
        {
            Platform = platform;
            return;
        }

        Logger.LogError("AdsConfig", "\"platform\" names no platform (" + value + "); Android is emulated");
    }

    private static SimulatedMediationSettings ReadNetwork(JsonValue n)
    {
        var network = SimulatedAdConfig.Read(Tag, n, new SimulatedMediationSettings());
        return network with
        {
            InterstitialCloseAfterSeconds = (float)Number(n, "interstitialCloseAfterSeconds", network.InterstitialCloseAfterSeconds, 0, 600),
            RewardedSeconds = (float)Number(n, "rewardedSeconds", network.RewardedSeconds, 0.1, 600),
            FailureScript = ReadScript(n["failureScript"]),
        };
    }

    private static double Number(JsonValue node, string key, double fallback, double min, double max, bool whole = false) =>
        ConfigFile.Number(Tag, node, key, fallback, min, max, whole);

    // [{"format": "interstitial", "loads": 6, "code": "NoFill"}]: the first six interstitial loads fail with no fill.
    private static List<AdFailureScript> ReadScript(JsonValue script) =>
        ConfigFile.Steps(Tag, script, "\"format\" interstitial, rewarded or app_open, \"loads\" of at least 0 and, if given, a \"code\" such as NoFill",
            step =>
            {
                var format = step["format"].Kind == JsonKind.String ? step["format"].AsString : string.Empty;
                var known = format is AdFormats.Interstitial or AdFormats.Rewarded or AdFormats.AppOpen;
                var code = AdErrorCode.NoFill;
                var codeOk = step["code"].IsMissing
                    || (step["code"].Kind == JsonKind.String && Enum.TryParse(step["code"].AsString, ignoreCase: false, out code) && Enum.IsDefined(code));
                return known && step["loads"].IsInteger && step["loads"].AsLong >= 0 && codeOk
                    ? new AdFailureScript(format, (int)Math.Min(step["loads"].AsLong, int.MaxValue), code)
                    : null;
            });
}
