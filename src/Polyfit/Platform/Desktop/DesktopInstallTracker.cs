using Polyfit.Engine;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Platform.Desktop;

/// <summary>
/// The install-attribution tracker on the desktop: what it would send goes to "services/tracker.jsonl" in the
/// data folder instead. Events tracked before the start delay has passed wait and are written in order once
/// it has. The consent question is asked once, through <see cref="IConsentPrompt"/>, and the answer is kept
/// in the preference store; until it is answered the status is 0. The app token is never written anywhere.
/// </summary>
public sealed class DesktopInstallTracker : IInstallTracker, IFrameService
{
    public const string FileName = FileNames.TrackerRecords;

    /// <summary>The preference entry with the player's answer: 2 (denied) or 3 (authorised).</summary>
    public const string ConsentKey = "tracking_consent";

    private readonly ServiceRecordFile file;
    private readonly PreferenceStore prefs;
    private readonly IConsentPrompt? prompt;
    private readonly ServiceFailures failures;
    private readonly List<(DateTime Time, string Token)> waiting = [];
    private readonly List<Action<int>> consentCallbacks = [];
    private TrackerConfig? config;
    private double sendFrom;
    private bool sending;
    private bool droppedLogged;

    public DesktopInstallTracker(string dataPath, PreferenceStore prefs, IConsentPrompt? prompt, ServiceFailures? failures = null)
    {
        this.failures = failures ?? ServiceFailures.None;
        file = new ServiceRecordFile(dataPath, FileName);
        this.prefs = prefs;
        this.prompt = prompt;
    }

    public string RecordPath => file.Path;

    public bool Started => config != null;

    public int WaitingEvents => waiting.Count;

    public void Start(TrackerConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (this.config != null)
        {
            Logger.LogWarning("DesktopTracker", "Start | The tracker is already started");
            return;
        }

        this.config = config;
        sendFrom = Now + config.StartDelay;
        Logger.Log("DesktopTracker", "Started (" + config.Environment + ", log level " + config.LogLevel + "); sending after "
            + config.StartDelay.ToString("0.0##", System.Globalization.CultureInfo.InvariantCulture) + " s");
        Tick();
    }

    public void TrackEvent(TrackerEvent trackerEvent)
    {
        ArgumentNullException.ThrowIfNull(trackerEvent);
        if (config == null)
        {
            if (!droppedLogged)
            {
                droppedLogged = true;
                Logger.LogError("DesktopTracker", "TrackEvent | The tracker was not started; its events are dropped");
            }

            return;
        }

        waiting.Add((Clock.UtcNow, trackerEvent.EventToken));
        Tick();
    }

    public void RequestTrackingAuthorization(Action<int> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);

        // A device that blocks tracking answers for itself; nothing is asked and nothing is kept.
        if (failures.Next(ServiceFailureStep.Consent) == ServiceFailureStep.Restricted)
        {
            callback(1);
            return;
        }

        if (prefs.HasKey(ConsentKey))
        {
            callback(prefs.GetInt(ConsentKey));
            return;
        }

        if (prompt == null)
        {
            callback(0);
            return;
        }

        consentCallbacks.Add(callback);
        if (consentCallbacks.Count > 1)
        {
            return;
        }

        prompt.Show(OnAnswered);
    }

    private void OnAnswered(bool allowed)
    {
        var status = allowed ? 3 : 2;
        prefs.SetInt(ConsentKey, status);
        prefs.Save();
        Action<int>[] callbacks = [.. consentCallbacks];
        consentCallbacks.Clear();
        foreach (var callback in callbacks)
        {
            callback(status);
        }
    }

    public void Tick()
    {
        if (config == null)
        {
            return;
        }

        if (!sending)
        {
            if (Now < sendFrom)
            {
                return;
            }

            sending = true;
            file.Append(Clock.UtcNow, "event", "session_start",
            [
                new("environment", config.Environment.ToString().ToLowerInvariant()),
                new("external_device_id", config.ExternalDeviceId ?? string.Empty),
            ]);
        }

        foreach ((var time, var token) in waiting)
        {
            file.Append(time, "token", token);
        }

        waiting.Clear();
    }

    private static double Now => Runtime.Current.Clock.UnscaledTime;
}
