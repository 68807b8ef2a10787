using Polyfit.Engine.Core;


namespace Polyfit.Framework.Economy;

/// <summary>A button that asks for a rewarded ad; the ad service pays that ad's reward.</summary>
public sealed class RewardedAdButton : Component
{
    /// <summary>Bound to the button's click.</summary>
    public void ShowRewardedAd() => RewardedAds.Find()?.RequestRewardedAd();
}
