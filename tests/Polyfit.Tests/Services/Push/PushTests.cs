/*
 * Checks that a push component asks for permission and registers its messaging handlers once,
 * after analytics has become available, and removes the handlers when it is destroyed. Each test
 * has a ServiceFixture whose analytics and messaging services are answered by hand. Analytics
 * completes on a worker and the permission request through a task, so frames are run after each of
 * these answers before the outcome is checked. What the component reports is read from the
 * captured log.
 */
using Polyfit.Platform;
using Polyfit.Services;

namespace Polyfit.Tests.Services.Push;

public sealed class PushTests : IDisposable
{
    private readonly ServiceFixture run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Adds both components, runs a frame for them to start, completes the analytics check and runs
    /// one more frame, in which messaging is set up. A test that starts here can count on one
    /// permission request and one handler of each kind.
    /// </summary>
    private PushNotificationScript ReadyPush()
    {
        ServiceFixture.Add<AnalyticsManager>("analytics");
        var push = ServiceFixture.Add<PushNotificationScript>("push");
        run.Host.Step();
        run.Analytics.CompleteOnWorker(DependencyStatus.Available);
        run.Host.Step();
        return push;
    }

    [Fact]
    public void WhileAnalyticsIsNotReady_NothingIsSetUp_AndOneFrameAfterItIs_MessagingIsSetUpOnce()
    {
        ServiceFixture.Add<AnalyticsManager>("analytics");
        var push = ServiceFixture.Add<PushNotificationScript>("push");
        // Thirty frames without an answer show that the component goes on waiting and does not set
        // up messaging after a while.
        run.Host.RunFrames(30);
        Assert.Equal(0, run.Messaging.PermissionRequests);
        Assert.Equal(0, run.Messaging.TokenHandlers);

        run.Analytics.CompleteOnWorker(DependencyStatus.Available);
        run.Host.Step();

        Assert.True(push.MessagingSetUp);
        Assert.Equal(1, run.Messaging.PermissionRequests);
        Assert.Equal((1, 1), (run.Messaging.MessageHandlers, run.Messaging.TokenHandlers));
        Assert.Contains("[PushNotificationScript] Messaging initialised", run.Log.Infos);

        // More frames after the set-up show that it is not repeated while the component lives.
        run.Host.RunFrames(30);
        Assert.Equal(1, run.Messaging.PermissionRequests);
        Assert.Equal((1, 1), (run.Messaging.MessageHandlers, run.Messaging.TokenHandlers));
    }

    [Fact]
    public void ASecondPushComponent_IsDestroyed_WithoutAskingForPermissionAgain()
    {
        var first = ReadyPush();
        Assert.Equal(1, run.Messaging.PermissionRequests);

        // The duplicate goes within three frames. The handler counts must stay at (1, 1), so its
        // removal may not take away those of the first component.
        var second = ServiceFixture.Add<PushNotificationScript>("push_again");
        run.Host.RunFrames(3);

        Assert.Equal(1, run.Messaging.PermissionRequests);
        Assert.Equal((1, 1), (run.Messaging.MessageHandlers, run.Messaging.TokenHandlers));
        Assert.False(second.SceneObject.IsAlive);
        Assert.Same(first, PushNotificationScript.Instance);
    }

    [Fact]
    public void WithoutAnAnalyticsManager_ThePushComponentWaits_AndSaysSoOnce()
    {
        ServiceFixture.Add<PushNotificationScript>("push");
        run.Host.RunFrames(20);

        // The component looks for the manager over 20 frames but may report its absence just once,
        // and as information.
        Assert.Single(run.Log.Infos, l => l.Contains("no analytics manager", StringComparison.Ordinal));
        Assert.Empty(run.Log.Errors);
        Assert.Equal(0, run.Messaging.PermissionRequests);

        // One that comes later is waited for.
        ServiceFixture.Add<AnalyticsManager>("analytics");
        run.Host.Step();
        run.Analytics.CompleteOnWorker(DependencyStatus.Available);
        run.Host.RunFrames(2);
        Assert.Equal(1, run.Messaging.PermissionRequests);
    }

    [Fact]
    public void APermissionRequestThatCompletes_LogsRequestPermissionAsyncCompleted()
    {
        ReadyPush();
        run.Host.RunFrames(3);
        Assert.DoesNotContain("RequestPermissionAsync completed", run.Log.Infos);

        // Until this call the permission task is pending, and the three frames above must not log
        // a completion.
        run.Messaging.Permission.SetResult();
        run.Host.Step();

        Assert.Single(run.Log.Infos, "RequestPermissionAsync completed");
    }

    [Fact]
    public void LogTaskCompletion_ReportsEachOutcome()
    {
        Assert.True(PushNotificationScript.LogTaskCompletion(Task.CompletedTask, "Op"));
        // Task.FromCanceled accepts only a token that is already cancelled, hence the true.
        Assert.False(PushNotificationScript.LogTaskCompletion(Task.FromCanceled(new CancellationToken(true)), "Op"));
        var messagingError = new MessagingException(MessagingErrorCode.PermissionDenied, "no notifications");
        var otherError = new InvalidOperationException("broken");
        // WhenAll collects both exceptions in one faulted task, so the method has to log each
        // inner exception, not just the first.
        var faulted = Task.WhenAll(Task.FromException(messagingError), Task.FromException(otherError));
        Assert.False(PushNotificationScript.LogTaskCompletion(faulted, "Op"));
        // A task that has not finished gives false and logs nothing. The five expected lines are
        // one for success, one for the cancellation and three for the faulted task; only the
        // messaging error gets a code in front.
        Assert.False(PushNotificationScript.LogTaskCompletion(new TaskCompletionSource().Task, "Op"));

        Assert.Equal(
            ["Op completed", "Op canceled.", "Op encounted an error.", "Error.PermissionDenied: " + messagingError, otherError.ToString()],
            run.Log.Infos);
    }

    [Fact]
    public void TheToken_IsNeverLogged_AndAMessageLogsItsSenderOnOneLine()
    {
        ReadyPush();
        // Drops the lines logged during set-up, so that the whole list can be compared below.
        run.Log.Clear();

        run.Messaging.SendToken("secret-registration-token");
        run.Messaging.SendMessage("sender-42");
        // A line break in the sender would let it write a log line of its own; it has to come out
        // as "?" within the same line.
        run.Messaging.SendMessage("evil\nerror: forged line");

        Assert.Equal(
            ["[PushNotificationScript] Received a registration token", "Received a new message from: sender-42",
                "Received a new message from: evil?error: forged line"],
            run.Log.Infos);
        Assert.DoesNotContain(run.Lines, l => l.Contains("secret-registration-token", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyingThePushComponent_RemovesBothHandlers()
    {
        var push = ReadyPush();

        push.SceneObject.Destroy();
        // The counts are read after a frame has run, and both must be back at 0.
        run.Host.Step();

        Assert.Equal((0, 0), (run.Messaging.MessageHandlers, run.Messaging.TokenHandlers));
    }
}
