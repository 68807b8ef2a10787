/*
 * Feeds one out-of-range number at a time to the parsers of three configuration files and checks
 * the fallback. Each row of OutOfRange gives a file name, which selects the parser, then the text
 * and the offending key. Results from services.json and app-open.json are read off the parsed
 * object, those from game.json off the components the config is applied to. The captured log must
 * then hold one error line naming the key.
 */
using Polyfit.Game.Flow;
using Polyfit.Services;

namespace Polyfit.Tests.Framework.Core;

/// <summary>Every number a configuration file gives has a range: out of it (or not a number) is one error line and the default.</summary>
public sealed class ConfigFileTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A bare JSON member without braces, so that a row can join it with others in one object.
    /// Parse may return null, which the app-open case does not expect, so its rows all carry this
    /// id.
    /// </summary>
    private const string UnitId = "\"adUnitId\": \"pf-app-pub-1111111111111111/2222222222\"";

    public static TheoryData<string, string, string> OutOfRange => new()
    {
        // which file, its text, the key named in the error
        { "services.json", """{"tracker": {"eventTokens": {}}, "review": {"periodHours": 1e9}}""", "periodHours" },
        { "services.json", """{"tracker": {"eventTokens": {}}, "analytics": {"dependencyCheckSeconds": 1e15}}""", "dependencyCheckSeconds" },
        { "services.json", """{"tracker": {"eventTokens": {}}, "review": {"periodHours": -1}}""", "periodHours" },
        { "app-open.json", "{" + UnitId + ", \"launchDeadlineSeconds\": 1e15}", "launchDeadlineSeconds" },
        { "app-open.json", "{" + UnitId + ", \"service\": {\"expirySeconds\": 1e300}}", "expirySeconds" },
        { "game.json", """{"game": {"minTimeBetweenAds": 2147483647}}""", "minTimeBetweenAds" },
        { "game.json", """{"game": {"numLevelsForGift": 1e12}}""", "numLevelsForGift" },
        { "game.json", """{"currencies": [{"id": "coins", "settings": {"rewardAmount": 2147483647}}]}""", "rewardAmount" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void ANumberOutOfItsRange_IsOneErrorLine_AndTheDefault(string file, string json, string key)
    {
        switch (file)
        {
            case "services.json":
                var services = ServicesConfig.Parse(json);
                // Both values are compared for each services row, so a bad periodHours must leave
                // the analytics value at its default too, and the reverse.
                Assert.Equal((new ServicesConfig().ReviewPeriodHours, new ServicesConfig().AnalyticsCheckSeconds),
                    (services.ReviewPeriodHours, services.AnalyticsCheckSeconds));
                break;
            case "app-open.json":
                var appOpen = AppOpenConfig.Parse(json)!;
                // The deadline's default is written out as 8 here, so changing it in the config
                // means changing this line; the expiry follows a fresh settings object.
                Assert.Equal((8f, new Polyfit.Platform.SimulatedAppOpenSettings().ExpirySeconds),
                    (appOpen.LaunchDeadlineSeconds, appOpen.Service.ExpirySeconds));
                break;
            default:
                var config = GameConfig.FromJson(json);
                var game = new Engine.Core.SceneObject("g").AddComponent<GameManager>();
                // Read before ApplyTo, which may overwrite these fields; read afterwards, they
                // would be compared with themselves.
                var defaults = (game.minTimeBetweenAds, game.numLevelsForGift);
                config.ApplyTo(game);
                var currency = new Engine.Core.SceneObject("c").AddComponent<Polyfit.Framework.Economy.CurrencyManager>();
                config.ApplyTo(currency);
                Assert.Equal(defaults, (game.minTimeBetweenAds, game.numLevelsForGift));
                // The reward row expects 0 in place of 2147483647. Assert.All also accepts an
                // empty list, which suits rows that give no currencies.
                Assert.All(currency.currencyInfos, c => Assert.Equal(0, c.settings.rewardAmount));
                break;
        }

        // (services.json without its tokens also says that each event goes unsent)
        Assert.Contains("\"" + key + "\" must be", Assert.Single(host.Log.Errors, e => !e.Contains("event token", StringComparison.Ordinal)), StringComparison.Ordinal);
    }
}
