using Polyfit.Platform;

namespace Polyfit.Tests.Services;

/// <summary>A tracker that records what it is given; the consent answer comes when the test gives it.</summary>
internal sealed class ScriptedTracker : IInstallTracker
{
    private readonly List<Action<int>> pending = [];

    public List<TrackerConfig> Starts { get; } = [];

    public List<string> Events { get; } = [];

    public int AuthorizationRequests { get; private set; }

    public void Start(TrackerConfig config) => Starts.Add(config);

    public void TrackEvent(TrackerEvent trackerEvent) => Events.Add(trackerEvent.EventToken);

    public void RequestTrackingAuthorization(Action<int> callback)
    {
        AuthorizationRequests++;
        pending.Add(callback);
    }

    public void Answer(int status)
    {
        Action<int>[] callbacks = [.. pending];
        pending.Clear();
        foreach (var callback in callbacks)
        {
            callback(status);
        }
    }
}

/// <summary>An analytics service whose dependency check ends when the test says, on the thread it chooses.</summary>
internal sealed class ScriptedAnalytics : IAnalyticsService
{
    private readonly TaskCompletionSource<DependencyStatus> check = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public List<(string Name, string Parameter, long Value)> Events { get; } = [];

    /// <summary>The thread of each event call.</summary>
    public List<int> EventThreads { get; } = [];

    public int Checks { get; private set; }

    public IAnalyticsApp DefaultApp { get; } = new App();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Checks++;
        return check.Task;
    }

    public void LogEvent(string name, string parameterName, long parameterValue)
    {
        Events.Add((name, parameterName, parameterValue));
        EventThreads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>Ends the check from a worker thread, as the real service may, and waits until it has ended.</summary>
    public void CompleteOnWorker(DependencyStatus status) => Task.Run(() => check.SetResult(status)).Wait();

    private sealed class App : IAnalyticsApp
    {
        public string Name => "scripted";
    }
}

/// <summary>Messaging whose permission request ends as the test scripts it; notifications are raised by the test.</summary>
internal sealed class ScriptedMessaging : IMessagingService
{
    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    public int PermissionRequests { get; private set; }

    public TaskCompletionSource Permission { get; } = new();

    public int MessageHandlers => MessageReceived?.GetInvocationList().Length ?? 0;

    public int TokenHandlers => TokenReceived?.GetInvocationList().Length ?? 0;

    public Task RequestPermissionAsync()
    {
        PermissionRequests++;
        return Permission.Task;
    }

    public void SendToken(string token) => TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token));

    public void SendMessage(string from) => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(new MessagingMessage(from)));
}

/// <summary>A review service whose steps end when the test says, with the error it scripts.</summary>
internal sealed class ScriptedReview : IStoreReviewService
{
    public List<ReviewOperation<ReviewInfo>> Requests { get; } = [];

    public List<ReviewOperation<object>> Launches { get; } = [];

    public IReviewManager CreateReviewManager() => new Manager(this);

    private sealed class Manager(ScriptedReview owner) : IReviewManager
    {
        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            var op = new ReviewOperation<ReviewInfo>();
            owner.Requests.Add(op);
            return op;
        }

        public ReviewOperation<object> LaunchReviewFlow(ReviewInfo info)
        {
            var op = new ReviewOperation<object>();
            owner.Launches.Add(op);
            return op;
        }
    }
}
