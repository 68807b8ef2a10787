namespace Polyfit.Services;

/// <summary>The ad steps reported to the install-attribution tracker; each has an event token of its own.</summary>
public enum AdjustTrackEvent
{
    app_open_ad_request = 0,
    app_open_ad_load = 1,
    app_open_ad_fail = 2,
    app_open_ad_show = 3,
    interstitial_ad_request = 4,
    interstitial_ad_load = 5,
    interstitial_ad_fail = 6,
    interstitial_ad_show = 7,
    reward_ad_request = 8,
    reward_ad_load = 9,
    reward_ad_fail = 10,
    reward_ad_show = 11,
}
