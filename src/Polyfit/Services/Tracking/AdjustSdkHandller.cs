using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Platform;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Services;

/// <summary>
/// Starts the install-attribution tracker when the app starts and asks for the player's consent to tracking.
/// The app token is a setting filled from the configuration; one that is empty or not of the tracker's form
/// is reported and the tracker is not started.
/// </summary>
public sealed class AdjustSdkHandller : Component
{
    public const double StartDelaySeconds = 5.5;

    [Setting] public string m_app_token = string.Empty;

    /// <summary>The device's id, sent with the tracker's records.</summary>
    public string externalId = string.Empty;

    private IInstallTracker? tracker;

    /// <summary>The tracking consent lines, by status.</summary>
    public static string? StatusLine(int status) => status switch
    {
        0 => "The user has not responded to the access prompt yet.",
        1 => "Access to app-related data is blocked at the device level.",
        2 => "The user has denied access to app-related data for device tracking.",
        3 => "The user has approved access to app-related data for device tracking.",
        _ => null,
    };

    protected override void Awake()
    {
        externalId = AppInfo.DeviceId;
        Log.Info("deviceUniqueIdentifier = " + externalId);
        tracker = PlatformServices.Current?.Tracker;
        if (tracker == null)
        {
            Logger.LogError("AdjustSdkHandller", "There is no install-attribution tracker on this platform");
            return;
        }

        if (!ServicesConfig.IsAppTokenForm(m_app_token))
        {
            Logger.LogError("AdjustSdkHandller", "The tracker's app token is " + (string.IsNullOrEmpty(m_app_token) ? "empty" : "not twelve lowercase letters or digits")
                + "; the tracker is not started");
            return;
        }

        Logger.Log("AdjustSdkHandller", "Starting the tracker");
        var config = new TrackerConfig(m_app_token, TrackerEnvironment.Production)
        {
            LogLevel = TrackerLogLevel.Verbose,
            ExternalDeviceId = externalId,
            StartDelay = StartDelaySeconds,
        };
        tracker.Start(config);
    }

    protected override void Start() => tracker?.RequestTrackingAuthorization(OnTrackingStatus);

    private static void OnTrackingStatus(int status)
    {
        if (StatusLine(status) is { } line)
        {
            Log.Info(line);
        }
    }
}
