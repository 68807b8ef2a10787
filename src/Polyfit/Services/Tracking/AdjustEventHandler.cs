using Polyfit.Engine;

namespace Polyfit.Services.Tracking;

#pragma warning disable CA1707, IDE1006 // the tracker's value names
/// <summary>The install-attribution tracker's events that the ad controller sends.</summary>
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
#pragma warning restore CA1707, IDE1006

/// <summary>Turns a tracker value into a tracker event. Until the tracker is connected, the value is only logged.</summary>
public static class AdjustEventHandler
{
    public static void SetTrackEvent(AdjustTrackEvent adjustTrackEvent)
    {
        if (adjustTrackEvent is < AdjustTrackEvent.app_open_ad_request or > AdjustTrackEvent.reward_ad_show)
        {
            return;
        }

        Log.Info("[Adjust] Track event " + adjustTrackEvent);
    }
}
