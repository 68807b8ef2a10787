using Polyfit.App.Views;
using Polyfit.Engine.Core;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Localisation;
using Polyfit.Game.Flow;
using Polyfit.Platform.Desktop;
using Polyfit.Services;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.App.Scenes;

/// <summary>
/// The ad services of the run: the desktop ad network and the ad controller on one object kept across scene
/// loads. A later build finds the controller already there; its own copy then removes itself.
/// </summary>
public static class AdServices
{
    /// <summary>"off" in this variable does what --no-ads does (CI runs that are about something else).</summary>
    public const string AdsVariable = "POLYFIT_ADS";

    /// <summary>
    /// Creates the network and the controller from <paramref name="config"/>; none (no ads) without a config.
    /// With <paramref name="noAds"/> every load fails with no fill, as if no ad ever loaded.
    /// </summary>
    public static AdControllerMax? Create(AdsConfig? config, bool noAds, IReadOnlyList<BundleInfo> bundles)
    {
        if (config == null)
        {
            return null;
        }

        var obj = new SceneObject("ad_services");
        obj.SetActive(false);
        var network = obj.AddComponent<DesktopAdNetwork>();
        var settings = config.Network;
        network.Settings = noAds ? settings with { NoFill = true } : settings;
        network.Creatives = Creatives(bundles);
        network.MuteMusic = static () => MusicPlayer.Instance?.MuteMusicForAd();
        network.UnmuteMusic = static () => MusicPlayer.Instance?.UnMuteMusicForAd();
        var controller = obj.AddComponent<AdControllerMax>();
        config.ApplyTo(controller);
        controller.Service = network;
        obj.SetActive(true);
        if (noAds)
        {
            Logger.Log("AdServices", "Ads are off for this run (--no-ads or " + AdsVariable + "=off): no ad will load");
        }

        return AdControllerMax.Instance;
    }

    /// <summary>One house ad per bundle: its name, its size and the kind of its boards.</summary>
    public static List<HouseAdCreative> Creatives(IReadOnlyList<BundleInfo> bundles)
    {
        var creatives = new List<HouseAdCreative>();
        for (var i = 0; i < bundles.Count; i++)
        {
            var bundle = bundles[i];
            var levels = bundle.packInfos.Sum(p => p.LevelDatas.Count);
            var kind = ViewParts.KindOf(bundle);
            var grid = kind switch
            {
                BundleKind.Triangle => HouseAdGrid.Triangle,
                BundleKind.HexagonFlat => HouseAdGrid.HexagonFlat,
                BundleKind.HexagonPointy => HouseAdGrid.Hexagon,
                _ => HouseAdGrid.Square,
            };
            var shapes = grid switch
            {
                HouseAdGrid.Triangle => "ad.caption.triangles",
                HouseAdGrid.Hexagon or HouseAdGrid.HexagonFlat => "ad.caption.hexagons",
                _ => "ad.caption.squares",
            };
            var caption = Texts.Format(shapes, Texts.Count("ad.packs", bundle.packInfos.Count), Texts.Count("ad.levels", levels));
            creatives.Add(new HouseAdCreative(bundle.DisplayName(), caption, grid, i));
        }

        return creatives.Count > 0 ? creatives : [HouseAdCreative.Default];
    }
}
