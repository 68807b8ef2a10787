using System.Collections;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Platform;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Services;

/// <summary>
/// Sets up push messaging once the analytics service is ready: installs the message and token handlers, asks
/// for permission to notify and logs how the request ended. Incoming messages are only logged; the
/// registration token is never written anywhere.
/// </summary>
public sealed class PushNotificationScript : Component
{
    private const int MaxSenderLength = 120;

    private static PushNotificationScript? instance;

    private IMessagingService? messaging;

    /// <summary>The single push component, or null when there is none.</summary>
    public static PushNotificationScript? Instance => IsLive(instance) ? instance : null;

    /// <summary>True once messaging is set up (it is set up once per run).</summary>
    public bool MessagingSetUp => messaging != null;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(SceneObject);
            return;
        }

        instance = this;
        SceneObject.KeepAcrossLoads();
    }

    // A later copy is on its way out (its object is destroyed at the end of the frame): it sets nothing up.
    protected override void Start()
    {
        if (ReferenceEquals(Instance, this))
        {
            StartRoutine(WaitForAnalytics());
        }
    }

    private IEnumerator WaitForAnalytics()
    {
        var toldMissing = false;
        while (true)
        {
            var analytics = AnalyticsManager.Instance;
            if (analytics == null && !toldMissing)
            {
                toldMissing = true;
                Logger.Log("PushNotificationScript", "There is no analytics manager yet; messaging waits for it");
            }

            if (analytics is { m_initilized_analytics: true })
            {
                break;
            }

            yield return null;
        }

        SetUpMessaging();
    }

    private void SetUpMessaging()
    {
        var service = PlatformServices.Current?.Messaging;
        if (service == null)
        {
            Logger.LogError("PushNotificationScript", "There is no messaging service on this platform");
            return;
        }

        messaging = service;
        service.MessageReceived += OnMessageReceived;
        service.TokenReceived += OnTokenReceived;
        Logger.Log("PushNotificationScript", "Messaging initialised");
        var request = service.RequestPermissionAsync();
        StartRoutine(WaitForPermission(request));
    }

    // The request's continuation runs here, on the main thread, in the first frame after it ended.
    private IEnumerator WaitForPermission(Task request)
    {
        yield return new WaitUntil(() => request.IsCompleted);
        LogTaskCompletion(request, "RequestPermissionAsync");
    }

    private void OnTokenReceived(object? sender, TokenReceivedEventArgs e) =>
        Logger.Log("PushNotificationScript", "Received a registration token");

    private void OnMessageReceived(object? sender, MessageReceivedEventArgs e) =>
        Log.Info("Received a new message from: " + Printable(e.Message.From));

    /// <summary>Logs how an asynchronous request ended; true only when it completed.</summary>
    public static bool LogTaskCompletion(Task task, string operation)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCanceled)
        {
            Log.Info(operation + " canceled.");
            return false;
        }

        if (task.IsFaulted)
        {
            Log.Info(operation + " encounted an error.");
            foreach (var error in task.Exception!.Flatten().InnerExceptions)
            {
                Log.Info(error is MessagingException messagingError
                    ? "Error." + messagingError.ErrorCode + ": " + error
                    : error.ToString());
            }

            return false;
        }

        if (task.IsCompleted)
        {
            Log.Info(operation + " completed");
            return true;
        }

        return false;
    }

    // The sender id comes from outside: one line, printable, bounded.
    private static string Printable(string? from)
    {
        if (string.IsNullOrEmpty(from))
        {
            return "(unknown)";
        }

        var clean = new string([.. from.Take(MaxSenderLength).Select(static c => char.IsControl(c) ? '?' : c)]);
        return from.Length > MaxSenderLength ? clean + "…" : clean;
    }

    protected override void OnDestroy()
    {
        if (messaging != null)
        {
            messaging.MessageReceived -= OnMessageReceived;
            messaging.TokenReceived -= OnTokenReceived;
            messaging = null;
        }

        if (instance == this)
        {
            instance = null;
        }
    }
}
