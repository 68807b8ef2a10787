/*
 * Checks how game configuration JSON turns into settings on the game and currency managers, and
 * what is logged when a value is unusable. Most tests parse a text or load a file, pass the result
 * through Apply and compare the managers' fields with the code defaults. The log capture lives as
 * long as the test object, so errors from parsing and from applying are both seen.
 */
using Polyfit.Engine.Core;
using Polyfit.Engine.Hosts;
using Polyfit.Framework.Economy;
using Polyfit.Game.Flow;

namespace Polyfit.Tests.Game.Flow;

public sealed class GameConfigTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // Released in the reverse order of creation: the log capture first, then the host it was
        // created under.
        log.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// Applies the configuration to two bare managers and returns them for inspection.
    /// </summary>
    private static (GameManager Game, CurrencyManager Currency) Apply(GameConfig config)
    {
        // Components made inactive, so their creation hooks never run: only the settings are looked at.
        var obj = new SceneObject("managers");
        obj.SetActive(false);
        var game = obj.AddComponent<GameManager>();
        var currency = obj.AddComponent<CurrencyManager>();
        // A marker entry: if it is still there after ApplyTo, the configuration left the currency
        // list alone; if it is gone, the list was replaced.
        currency.currencyInfos = [new() { id = "scene" }];
        config.ApplyTo(game);
        config.ApplyTo(currency);
        return (game, currency);
    }

    [Fact]
    public void ASilentFile_KeepsTheCodeDefaults()
    {
        (var game, var currency) = Apply(GameConfig.FromJson("{}"));

        Assert.Equal((25, 50, 50, 60, 0, 0), (game.numLevelsForGift, game.numCoinsPerGift, game.hintCoinCost, game.targetFrameRate, game.numLevelsBetweenAds, game.minTimeBetweenAds));
        Assert.Equal((false, false, false), (game.unlockAllPacks, game.unlockAllLevels, game.freeHints));
        // With no "currencies" key the scene's own list stays, rather than being emptied.
        Assert.Equal(["scene"], currency.currencyInfos.Select(c => c.id));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void GivenValues_AreApplied_AndLeftOutOnesKeepTheirDefaults()
    {
        (var game, var currency) = Apply(GameConfig.FromJson(
            "{\"game\":{\"numLevelsForGift\":0,\"hintCoinCost\":10,\"freeHints\":true,\"minTimeBetweenAds\":90}," +
            "\"currencies\":[{\"id\":\"coins\",\"startingAmount\":70,\"settings\":{\"showNotEnoughCurrencyPopup\":true,\"notEnoughCurrencyPopupId\":\"nec\",\"rewardAmount\":5}}]}"));

        // The explicit 0 for numLevelsForGift must win over the default 25, so zero is not treated
        // as missing. The coins per gift are left out and stay at 50.
        Assert.Equal((0, 50, 10, 90), (game.numLevelsForGift, game.numCoinsPerGift, game.hintCoinCost, game.minTimeBetweenAds));
        Assert.True(game.freeHints);
        // The given list replaces the marker entry instead of being added to it, hence a single
        // currency.
        var coins = Assert.Single(currency.currencyInfos);
        Assert.Equal(("coins", 70, true, "nec", 5, false, ""), (coins.id, coins.startingAmount, coins.settings.showNotEnoughCurrencyPopup, coins.settings.notEnoughCurrencyPopupId, coins.settings.rewardAmount, coins.settings.popupHasRewardAdButton, coins.settings.rewardAdGrantedPopupId));
    }

    /// <summary>
    /// Each row holds exactly one unusable value and expects exactly one error. The ranges differ
    /// per setting: hintCoinCost accepts 0 and refuses -1, while targetFrameRate already refuses 0.
    /// </summary>
    [Theory]
    [InlineData("{\"game\":{\"hintCoinCost\":\"ten\"}}", "\"hintCoinCost\" must be a whole number")]
    [InlineData("{\"game\":{\"hintCoinCost\":-1}}", "\"hintCoinCost\" must be a whole number from 0 to 1000000000")]
    [InlineData("{\"game\":{\"targetFrameRate\":0}}", "\"targetFrameRate\" must be a whole number from 1 to 1000")]
    [InlineData("{\"game\":{\"freeHints\":1}}", "\"freeHints\" must be true or false")]
    [InlineData("{\"currencies\":{}}", "\"currencies\" is not an array")]
    [InlineData("{\"currencies\":[{\"startingAmount\":5}]}", "A currency without an \"id\" is skipped")]
    [InlineData("{\"currencies\":[{\"id\":\"coins\",\"settings\":{\"notEnoughCurrencyPopupId\":3}}]}", "\"notEnoughCurrencyPopupId\" must be a string")]
    public void AValueOfTheWrongKind_IsReported_AndTheDefaultKept(string json, string error)
    {
        (var game, _) = Apply(GameConfig.FromJson(json));

        Assert.Contains(error, Assert.Single(log.Errors), StringComparison.Ordinal);
        // The same three defaults fit all rows, because no row supplies a usable value for any of
        // them.
        Assert.Equal((50, 60, false), (game.hintCoinCost, game.targetFrameRate, game.freeHints));
    }

    /// <summary>
    /// The random name makes sure that the path does not exist, so Load has to report it and still
    /// return a usable configuration.
    /// </summary>
    [Fact]
    public void AMissingFile_IsReported_AndGivesTheDefaults()
    {
        (var game, _) = Apply(GameConfig.Load(Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N") + ".json")));

        Assert.Contains("[GameConfig] Cannot read ", Assert.Single(log.Errors), StringComparison.Ordinal);
        Assert.Equal(25, game.numLevelsForGift);
    }

    [Fact]
    public void TheShippedFile_AppliesCleanly_WithCoinsAndTheirNotEnoughPopup()
    {
        (var game, var currency) = Apply(GameConfig.Load(RepoFiles.Require("assets/config/game.json")));

        Assert.Empty(log.Errors);
        var coins = Assert.Single(currency.currencyInfos);
        Assert.Equal("coins", coins.id);
        Assert.True(coins.settings.showNotEnoughCurrencyPopup);
        Assert.False(string.IsNullOrEmpty(coins.settings.notEnoughCurrencyPopupId));
        // The code default is 0, so a positive number can only come from the shipped file.
        Assert.True(game.numLevelsBetweenAds > 0);
    }

    [Theory]
    [InlineData("{}", "", false)]
    [InlineData("{\"links\":{\"contact\":\"https://support.polyfit.invalid/\"}}", "https://support.polyfit.invalid/", false)]
    [InlineData("{\"links\":{\"contact\":42}}", "", true)]
    public void TheContactLink_IsReadFromLinks_AndAWrongValueIsReported(string json, string url, bool error)
    {
        // Parsing and reading the link both happen here, before the log is searched below. A
        // missing link and one of the wrong kind both give an empty text, and only the logged
        // error tells them apart.
        Assert.Equal(url, GameConfig.FromJson(json).ContactUrl);
        Assert.Equal(error, log.Errors.Any(e => e.StartsWith("[GameConfig] \"contact\"", StringComparison.Ordinal)));
    }
}
