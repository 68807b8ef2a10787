using Polyfit.Engine;

namespace Polyfit.Platform.Desktop;

/// <summary>How the desktop messaging service answers the permission request.</summary>
public enum PermissionOutcome
{
    Granted,
    Refused,
    Canceled,
}

/// <summary>
/// Push messaging on the desktop. The permission request ends on the next frame as configured (granted,
/// refused with the service's "permission denied" error, or canceled); the configured registration token is
/// handed to the token handlers once, on the frame after the first one is added. Messages come only from the
/// local test trigger: each line of "services/push-inbox.txt" in the data folder is the sender of one message;
/// the file is read and removed about twice a second.
/// </summary>
public sealed class DesktopMessagingService(string dataPath, PermissionOutcome permission, string registrationToken) : IMessagingService, IFrameService
{
    public const string InboxFileName = FileNames.PushInbox;
    private const double InboxPollSeconds = 0.5;

    private readonly List<TaskCompletionSource> pendingRequests = [];
    private EventHandler<TokenReceivedEventArgs>? tokenReceived;
    private bool tokenDue;
    private bool tokenDelivered;
    private double nextInboxPoll;

    public string InboxPath { get; } = Path.Combine(dataPath, ServiceRecordFile.FolderName, InboxFileName);

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            tokenReceived += value;
            tokenDue = !tokenDelivered;
        }

        remove => tokenReceived -= value;
    }

    public Task RequestPermissionAsync()
    {
        var request = new TaskCompletionSource();
        pendingRequests.Add(request);
        return request.Task;
    }

    public void Tick()
    {
        foreach (var request in pendingRequests)
        {
            switch (permission)
            {
                case PermissionOutcome.Granted:
                    request.SetResult();
                    break;
                case PermissionOutcome.Canceled:
                    request.SetCanceled();
                    break;
                default:
                    request.SetException(new MessagingException(MessagingErrorCode.PermissionDenied, "The player did not allow notifications"));
                    break;
            }
        }

        pendingRequests.Clear();
        if (tokenDue && tokenReceived != null)
        {
            tokenDue = false;
            tokenDelivered = true;
            if (string.IsNullOrEmpty(registrationToken))
            {
                Log.Error("[DesktopMessaging] No registration token is configured; none is delivered");
            }
            else
            {
                tokenReceived.Invoke(this, new TokenReceivedEventArgs(registrationToken));
            }
        }

        var now = Runtime.Current.Clock.UnscaledTime;
        if (now >= nextInboxPoll)
        {
            nextInboxPoll = now + InboxPollSeconds;
            DeliverInbox();
        }
    }

    private void DeliverInbox()
    {
        if (!File.Exists(InboxPath))
        {
            return;
        }

        string[] senders;
        try
        {
            senders = File.ReadAllLines(InboxPath);
            File.Delete(InboxPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[DesktopMessaging] Cannot read the test inbox " + InboxPath + ": " + e.Message);
            return;
        }

        foreach (var line in senders)
        {
            var from = line.Trim();
            if (from.Length > 0)
            {
                MessageReceived?.Invoke(this, new MessageReceivedEventArgs(new MessagingMessage(from)));
            }
        }
    }
}
