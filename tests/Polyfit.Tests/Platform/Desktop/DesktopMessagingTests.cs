/*
 * Checks the desktop messaging service, which delivers its answers from Tick: each test prepares a
 * permission request or an inbox file, ticks, and then looks at the task, the raised events and
 * the file.
 */
using Polyfit.Platform;
using Polyfit.Platform.Desktop;

namespace Polyfit.Tests.Platform.Desktop;

public sealed class DesktopMessagingTests : HostedTest
{
    [Theory]
    [InlineData(PermissionOutcome.Granted, TaskStatus.RanToCompletion)]
    [InlineData(PermissionOutcome.Canceled, TaskStatus.Canceled)]
    [InlineData(PermissionOutcome.Refused, TaskStatus.Faulted)]
    public void ThePermissionRequest_EndsOnTheNextTick_AsConfigured(PermissionOutcome outcome, TaskStatus status)
    {
        var messaging = new DesktopMessagingService(host.DataPath, outcome, "token");
        var request = messaging.RequestPermissionAsync();
        Assert.False(request.IsCompleted);

        messaging.Tick();

        Assert.Equal(status, request.Status);
        if (outcome == PermissionOutcome.Refused)
        {
            // A faulted task wraps its error in an AggregateException, so the messaging error is
            // the inner one.
            Assert.Equal(MessagingErrorCode.PermissionDenied, Assert.IsType<MessagingException>(request.Exception!.InnerException).ErrorCode);
        }
    }

    [Fact]
    public void TheToken_IsDeliveredOnce_AndTheInboxLinesArriveAsMessages()
    {
        var messaging = new DesktopMessagingService(host.DataPath, PermissionOutcome.Granted, "local-token");
        var tokens = new List<string>();
        var senders = new List<string>();
        messaging.TokenReceived += (_, e) => tokens.Add(e.Token);
        messaging.MessageReceived += (_, e) => senders.Add(e.Message.From);
        // WriteAllLines does not create missing folders, so the inbox folder has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(messaging.InboxPath)!);
        File.WriteAllLines(messaging.InboxPath, ["sender-1", "", "  sender-2  "]);

        messaging.Tick();
        host.Host.Step();
        // The second tick shows that nothing repeats: the token was already delivered and the
        // inbox file is deleted once read. Blank lines are skipped and the spaces around sender-2
        // are trimmed.
        messaging.Tick();

        Assert.Equal(["local-token"], tokens);
        Assert.Equal(["sender-1", "sender-2"], senders);
        Assert.False(File.Exists(messaging.InboxPath));
    }
}
