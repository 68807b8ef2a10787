using Polyfit.Platform;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Services;

/// <summary>Turns an ad step into a tracker event carrying that step's configured token.</summary>
public static class AdjustEventHandler
{
    /// <summary>
    /// Sends the tracker event of <paramref name="adjustTrackEvent"/>. A value outside the enumeration does
    /// nothing; without a tracker, or without a valid token for the value, nothing is sent.
    /// </summary>
    public static void SetTrackEvent(AdjustTrackEvent adjustTrackEvent)
    {
        if (adjustTrackEvent is < AdjustTrackEvent.app_open_ad_request or > AdjustTrackEvent.reward_ad_show)
        {
            return;
        }

        Logger.Log("Adjust", "Track event " + adjustTrackEvent);
        var tracker = PlatformServices.Current?.Tracker;
        if (tracker == null)
        {
            return;
        }

        var token = ServicesConfig.Current?.EventToken(adjustTrackEvent);
        if (token == null)
        {
            Logger.LogError("Adjust", "There is no valid event token for " + adjustTrackEvent + "; the event is not sent");
            return;
        }

        tracker.TrackEvent(new TrackerEvent(token));
    }
}
