/*
 * Plays the "Main" scene with the desktop ad network and follows an ad from its trigger to what it
 * changes in the game: the screen, the coins, the music and the popups. Scene writes a
 * configuration with short, certain network behaviour and starts the host on it. A test that
 * expects an ad must then call UntilBothAdsLoaded, which advances the host's clock.
 * HouseAdScreen.Current is static and holds the ad on screen, or null.
 */
using Polyfit.Engine.Core;
using Polyfit.Framework.Ui;
using Polyfit.Game.Flow;
using Polyfit.Platform.Desktop;
using Polyfit.Services;

namespace Polyfit.App.Tests.Scenes;

/// <summary>The "Main" scene with the desktop ad network, over the fixture catalogue.</summary>
public sealed class AdsInTheGameTests : IDisposable
{
    /// <summary>
    /// Goes into the configuration and into the wait of the rewarded test, so the two agree. Keep
    /// it whole: it is joined into the JSON in the current culture, which may write a decimal
    /// comma.
    /// </summary>
    private const float RewardedSeconds = 3f;
    private readonly string configDir = TestHost.NewDataPath();
    private MainSceneHost? scene;

    public void Dispose()
    {
        scene?.Dispose();
        TestHost.DeleteData(configDir);
    }

    /// <summary>
    /// Call it once per test, since Dispose closes only the host held in the field. With
    /// missingConfig the folder exists and the path is still passed on, but no file is there.
    /// </summary>
    private MainSceneHost Scene(Action<GameManager>? configure = null, bool missingConfig = false)
    {
        Directory.CreateDirectory(configDir);
        var path = Path.Combine(configDir, AdsConfig.DefaultFileName);
        if (!missingConfig)
        {
            var shipped = File.ReadAllText(RepoFiles.Require("assets/config/" + AdsConfig.DefaultFileName));
            var document = Json.Parse(shipped)!;
            // The fixed seed, full fill rate and zero failure rate take chance out of the run.
            var fast = "{\"platform\": \"Android\", \"controller\": " + Controller(document["controller"]) + ", \"network\": {\"seed\": 3, "
                + "\"initDelaySeconds\": 0.5, \"loadDelaySeconds\": {\"min\": 0.2, \"max\": 0.4}, \"fillRate\": 1.0, \"displayFailRate\": 0, "
                + "\"interstitialCloseAfterSeconds\": 1, \"rewardedSeconds\": " + RewardedSeconds + "}}";
            File.WriteAllText(path, fast);
        }

        scene = new MainSceneHost(configure, adsConfigPath: path);
        return scene;
    }

    /// <summary>
    /// Copies the eight text settings from the shipped file but fixes the reward at 25, so the
    /// expected payout does not change with that file.
    /// </summary>
    private static string Controller(JsonValue c) =>
        "{" + string.Join(", ", new[] { "maxSdkKey_IOS", "maxSdkKey_Android", "interstialKey_IOS", "interstialKey_Android", "rewardedKey_IOS",
            "rewardedKey_Android", "app_open_IOS", "app_open_Android" }.Select(k => "\"" + k + "\": \"" + c[k].AsString + "\"")) + ", \"reward_Value\": 25}";

    // Initialisation, the 7 s and 5 s of the set-up, and the loads.
    private void UntilBothAdsLoaded() => scene!.Host.Advance(13.5f);

    [Fact]
    public void ThePacingOfTheGameManager_ShowsARealInterstitialOverTheGame()
    {
        var s = Scene(g =>
        {
            // An ad after each level and no minimum time, so the first start below is already due
            // one.
            g.numLevelsBetweenAds = 1;
            g.minTimeBetweenAds = 0;
        });
        // One after another, 0.5 s for initialisation, 7 s, 5 s and at most 0.4 s for a load make
        // 12.9 s, within the 13.5 s advanced.
        UntilBothAdsLoaded();

        s.Start("squares", 0);

        var ad = HouseAdScreen.Current;
        Assert.NotNull(ad);
        Assert.Equal(HouseAdKind.Interstitial, ad.Request.Kind);
        Assert.Equal(1, s.Game.NumLevelsTillAd);
        Assert.Contains("Showing Interstial.", s.Log.Infos);
        // The configuration lets an interstitial close after 1 s, so the click comes just past
        // that.
        s.Host.Advance(1.1f);
        ad.OnCloseClicked();
        s.Host.Step();
        Assert.Null(HouseAdScreen.Current);
        Assert.Contains(s.Log.Infos, l => l.StartsWith("Interstitial dismissed = ", StringComparison.Ordinal));
    }

    [Fact]
    public void ARewardedAdFromTheFreeCoinsButton_WatchedToTheEnd_PaysTheRewardAndSaysSo()
    {
        var s = Scene();
        UntilBothAdsLoaded();
        var before = s.Parts.Currency.GetAmount("coins");
        Assert.True(s.Parts.FreeCoinsButton.SceneObject.ActiveInHierarchy);

        var music = s.Parts.Music!.Source!;
        Assert.False(music.Mute);

        s.Host.Click(s.Parts.FreeCoinsButton.Rect.Position);
        var ad = HouseAdScreen.Current!;
        Assert.Equal(HouseAdKind.Rewarded, ad.Request.Kind);
        // Goes past the full reward time while the ad is still open, so the mute is checked during
        // the ad and its end after closing.
        s.Host.Advance(RewardedSeconds + 0.2f);
        Assert.True(music.Mute);
        ad.OnCloseClicked();
        s.Host.Advance(0.5f);

        Assert.False(music.Mute);
        Assert.Equal(before + 25, s.Parts.Currency.GetAmount("coins"));
        Assert.Equal(Popup.State.Shown, s.Parts.RewardGrantedView.Popup.CurrentState);
        Assert.Equal("+25", s.Parts.RewardGrantedView.Popup.amountText!.Text);
    }

    [Fact]
    public void AHintWithTooFewCoins_OpensTheNotEnoughPopup_WhichOffersTheLoadedAd()
    {
        var s = Scene();
        UntilBothAdsLoaded();
        // Spends the whole balance, so the hint cannot be paid for whatever its price.
        s.Parts.Currency.TrySpend("coins", s.Parts.Currency.GetAmount("coins"));
        s.Start("squares", 0);

        s.Parts.GameScreen.OnHintClicked();
        s.Host.Advance(0.5f);

        Assert.Equal([s.Parts.NotEnoughView.Popup], s.Parts.Popups.ActivePopups);
        Assert.True(s.Parts.NotEnoughView.RewardButton.SceneObject.ActiveInHierarchy);
        Assert.Empty(s.Game.ActiveLevelSaveData!.hintsPlaced);
    }

    [Fact]
    public void BuyingAPackWithTooFewCoins_OpensTheNotEnoughPopup()
    {
        var s = Scene();
        var pack = s.Pack("triangles");
        // One coin more than the balance, whatever the scene starts with. No time is advanced in
        // this test, so no ad has loaded and the popup must not offer one.
        pack.unlockCoinsAmount = s.Parts.Currency.GetAmount("coins") + 1;

        Assert.False(s.Game.TryUnlockPackWithCoins(pack));

        Assert.Equal([s.Parts.NotEnoughView.Popup], s.Parts.Popups.ActivePopups);
        Assert.False(s.Parts.NotEnoughView.RewardButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WithoutTheAdsConfiguration_OneErrorLineSaysSo_AndTheGamePlaysOn()
    {
        var s = Scene(g =>
        {
            // The same pacing as in the interstitial test, so an ad would be due here and its
            // absence comes from the missing configuration.
            g.numLevelsBetweenAds = 1;
            g.minTimeBetweenAds = 0;
        }, missingConfig: true);
        UntilBothAdsLoaded();

        s.Host.Click(s.Parts.FreeCoinsButton.Rect.Position);
        s.Start("squares", 0);

        Assert.Null(s.Parts.Ads);
        Assert.Single(s.Log.Errors, l => l.StartsWith("[AdsConfig]", StringComparison.Ordinal));
        Assert.Null(HouseAdScreen.Current);
        Assert.Equal(Polyfit.ScreenIds.Game, s.Parts.Screens.CurrentScreenId);
    }
}
