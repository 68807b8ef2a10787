using Polyfit.Board;
using Polyfit.Framework.Core;
using Polyfit.Framework.Economy;

namespace Polyfit.Game.Flow;

/// <summary>
/// The game scene's settings from "game.json": the game manager's numbers and flags and the currencies.
/// A key the file leaves out keeps the component's own default; a value of the wrong kind is reported and
/// ignored.
/// </summary>
public sealed class GameConfig
{
    /// <summary>The shipped configuration, next to the binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "config", FileNames.GameConfig);

    private readonly JsonValue game;
    private readonly JsonValue currencies;
    private readonly JsonValue links;

    private GameConfig(JsonValue document)
    {
        game = document["game"];
        currencies = document["currencies"];
        links = document["links"];
    }

    /// <summary>The publisher's support page ("links"."contact"), opened from the settings popup; empty when not given.</summary>
    public string ContactUrl
    {
        get
        {
            var url = "";
            ReadString(links, "contact", ref url);
            return url;
        }
    }

    /// <summary>The configuration read from <paramref name="path"/>; a missing or unreadable file gives an empty one (all defaults).</summary>
    public static GameConfig Load(string path)
    {
        return new GameConfig(ConfigFile.Load(Tag, path, "the code defaults are used") ?? JsonValue.Missing);
    }

    /// <summary>A configuration over JSON text (for tests and tools).</summary>
    public static GameConfig FromJson(string json) => new(Json.Parse(json) ?? JsonValue.Missing);

    /// <summary>Sets the game manager's settings that the file gives; call before the manager's creation runs.</summary>
    public void ApplyTo(GameManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ReadInt(game, "numLevelsForGift", ref manager.numLevelsForGift, 0, MaxCount);
        ReadInt(game, "numCoinsPerGift", ref manager.numCoinsPerGift, 0, MaxCoins);
        ReadInt(game, "hintCoinCost", ref manager.hintCoinCost, 0, MaxCoins);
        ReadInt(game, "targetFrameRate", ref manager.targetFrameRate, 1, 1000);
        ReadInt(game, "numLevelsBetweenAds", ref manager.numLevelsBetweenAds, 0, MaxCount);
        ReadInt(game, "minTimeBetweenAds", ref manager.minTimeBetweenAds, 0, MaxAdSpacingSeconds);
        ReadBool(game, "unlockAllPacks", ref manager.unlockAllPacks);
        ReadBool(game, "unlockAllLevels", ref manager.unlockAllLevels);
        ReadBool(game, "freeHints", ref manager.freeHints);
    }

    /// <summary>Replaces the currency list when the file has one; call before the manager's creation runs.</summary>
    public void ApplyTo(CurrencyManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        if (currencies.IsMissing)
        {
            return;
        }

        if (!currencies.IsArray)
        {
            Logger.LogError("GameConfig", "\"currencies\" is not an array; the scene's currencies are kept");
            return;
        }

        var infos = new List<CurrencyManager.CurrencyInfo>();
        foreach (var node in currencies.Items)
        {
            if (node["id"].Kind != JsonKind.String || node["id"].AsString.Length == 0)
            {
                Logger.LogError("GameConfig", "A currency without an \"id\" is skipped");
                continue;
            }

            // The id is written into the save file unescaped.
            if (!CatalogueReader.IsValidId(node["id"].AsString))
            {
                Logger.LogError("GameConfig", "The currency \"" + node["id"].AsString + "\" is skipped: an id is letters, digits, '_' and '-'");
                continue;
            }

            var info = new CurrencyManager.CurrencyInfo { id = node["id"].AsString };
            ReadInt(node, "startingAmount", ref info.startingAmount, 0, int.MaxValue);
            var s = node["settings"];
            var settings = info.settings;
            ReadBool(s, "showNotEnoughCurrencyPopup", ref settings.showNotEnoughCurrencyPopup);
            ReadString(s, "notEnoughCurrencyPopupId", ref settings.notEnoughCurrencyPopupId);
            ReadBool(s, "popupHasRewardAdButton", ref settings.popupHasRewardAdButton);
            ReadString(s, "rewardCurrencyId", ref settings.rewardCurrencyId);
            ReadInt(s, "rewardAmount", ref settings.rewardAmount, 0, MaxCoins);
            ReadString(s, "rewardAdGrantedPopupId", ref settings.rewardAdGrantedPopupId);
            ReadString(s, "rewardAdGrantedPopupTitle", ref settings.rewardAdGrantedPopupTitle);
            ReadString(s, "rewardAdGrantedPopupMessage", ref settings.rewardAdGrantedPopupMessage);
            infos.Add(info);
        }

        manager.currencyInfos = infos;
    }

    private const string Tag = "GameConfig";

    // The ranges of the numbers: far beyond any sensible setting, well inside what the game can add up.
    private const int MaxCount = 100_000;
    private const int MaxCoins = 1_000_000_000;
    private const int MaxAdSpacingSeconds = 7 * 24 * 3600;

    // A value out of its range, or of the wrong kind, is reported and the default kept.
    private static void ReadInt(JsonValue node, string key, ref int value, int min, int max) =>
        value = ConfigFile.Integer(Tag, node, key, value, min, max);

    private static void ReadBool(JsonValue node, string key, ref bool value)
    {
        if (TryRead(node, key, JsonKind.Bool, "true or false", out var v))
        {
            value = v.AsBool;
        }
    }

    private static void ReadString(JsonValue node, string key, ref string value)
    {
        if (TryRead(node, key, JsonKind.String, "a string", out var v))
        {
            value = v.AsString;
        }
    }

    // False when the key is absent (silently) or holds another kind of value (reported).
    private static bool TryRead(JsonValue node, string key, JsonKind kind, string what, out JsonValue value)
    {
        value = node[key];
        if (value.IsMissing)
        {
            return false;
        }

        if (value.Kind != kind)
        {
            Logger.LogError("GameConfig", "\"" + key + "\" must be " + what + ", not " + value + "; the default is kept");
            return false;
        }

        return true;
    }
}
