namespace Polyfit.Framework.Economy;

/// <summary>
/// The rewarded side of the ad service, as the coin offers use it; implemented by the ad controller. The offers
/// find it in the scene (<see cref="RewardedAds.Find"/>) and offer nothing when there is none.
/// </summary>
public interface IRewardedAdService
{
    /// <summary>A rewarded ad has finished loading since the last show request.</summary>
    bool IsRewardedAdLoaded { get; }

    /// <summary>The coins the service itself pays for every rewarded ad that pays, whoever asked for it.</summary>
    int RewardAmount { get; }

    /// <summary>Raised each time a rewarded ad finishes loading.</summary>
    event Action? RewardedAdLoaded;

    /// <summary>
    /// Shows the loaded rewarded ad; <paramref name="onClosed"/> and <paramref name="onRewardGranted"/> serve that ad
    /// only, the second after the service has paid its own reward.
    /// </summary>
    void ShowRewardedAd(Action onClosed, Action<double> onRewardGranted);

    /// <summary>Asks for a rewarded ad that pays only the service's own reward.</summary>
    void RequestRewardedAd();

    /// <summary>The reward paid since the last call (0 when none), so the reward popup can count it.</summary>
    int TakeAnnouncedReward();
}

/// <summary>Where the coin offers look for the rewarded ads.</summary>
public static class RewardedAds
{
    /// <summary>The rewarded-ad service of the scene, or null.</summary>
    public static IRewardedAdService? Find() => Polyfit.Engine.Core.SceneManager.Find<IRewardedAdService>();
}
