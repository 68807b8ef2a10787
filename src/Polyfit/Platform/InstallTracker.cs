using Polyfit.Engine.Basics;

namespace Polyfit.Platform;

/// <summary>Where the tracker sends its records: a test account or the live one.</summary>
public enum TrackerEnvironment
{
    Sandbox,
    Production,
}

/// <summary>How much the tracker itself writes about its work, most verbose first.</summary>
public enum TrackerLogLevel
{
    Verbose,
    Debug,
    Info,
    Warn,
    Error,
    Assert,
    Suppress,
}

/// <summary>What the install-attribution tracker is started with.</summary>
public sealed class TrackerConfig(string appToken, TrackerEnvironment environment)
{
    /// <summary>The app's token of the tracker: twelve lowercase letters and digits.</summary>
    public string AppToken { get; } = appToken;

    public TrackerEnvironment Environment { get; } = environment;

    public TrackerLogLevel LogLevel { get; set; } = TrackerLogLevel.Info;

    /// <summary>The device's own id, sent with every record.</summary>
    public string? ExternalDeviceId { get; set; }

    /// <summary>Seconds after the start before the tracker sends anything; events tracked meanwhile wait in order.</summary>
    public double StartDelay { get; set; }
}

/// <summary>One tracker event: the event's token and nothing else.</summary>
public sealed class TrackerEvent(string eventToken)
{
    public string EventToken { get; } = eventToken;
}

/// <summary>
/// The install-attribution tracker. Every call and callback is on the main thread.
/// </summary>
public interface IInstallTracker
{
    /// <summary>Starts the tracker; it begins sending on its own once the configured delay has passed.</summary>
    void Start(TrackerConfig config);

    /// <summary>Fire and forget.</summary>
    void TrackEvent(TrackerEvent trackerEvent);

    /// <summary>Asks for the player's consent to tracking; the callback later gets the status 0 to 3
    /// (0 not answered yet, 1 restricted on the device, 2 denied, 3 authorised).</summary>
    void RequestTrackingAuthorization(Action<int> callback);
}
