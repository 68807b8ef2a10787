using Polyfit.Engine;
using Polyfit.Engine.Services;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.Platform.Desktop;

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
                Logger.LogError("DesktopMessaging", "No registration token is configured; none is delivered");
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

    /// <summary>The largest test inbox read: far more sender ids than a test writes.</summary>
    public const int MaxInboxBytes = 64 * 1024;

    private string? inboxFault;

    private bool TryDeleteInbox()
    {
        try
        {
            File.Delete(InboxPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("DesktopMessaging", "Cannot remove the test inbox " + InboxPath + ": " + e.Message);
            return false;
        }
    }

    private void DeliverInbox()
    {
        var read = Storage.Read(InboxPath, MaxInboxBytes);
        if (read.Status == Formats.ReadStatus.Missing)
        {
            inboxFault = null;
            return;
        }

        if (read.Status == Formats.ReadStatus.Unreadable)
        {
            // Said once per fault, not at every poll; a regular file over the bound is a test inbox gone wrong and goes.
            if (inboxFault != read.Error)
            {
                inboxFault = read.Error;
                Logger.LogError("DesktopMessaging", "Cannot read the test inbox " + InboxPath + ": " + read.Error);
            }

            if (Formats.SafeFile.KindOf(InboxPath) == Formats.PathKind.Regular)
            {
                TryDeleteInbox();
            }

            return;
        }

        inboxFault = null;
        if (!TryDeleteInbox())
        {
            return;
        }

        foreach (var line in read.Text!.Split('\n'))
        {
            var from = line.Trim();
            if (from.Length > 0)
            {
                MessageReceived?.Invoke(this, new MessageReceivedEventArgs(new MessagingMessage(from)));
            }
        }
    }
}
