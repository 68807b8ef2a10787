/*
 * Checks when AnalyticsManager sends its install and app-open events across several starts of the
 * app. Start builds a ServiceFixture on a data folder, adds the manager, ends its dependency check
 * on a worker thread and steps the host so that the result is taken up. Starts on the same folder
 * share saved preferences, which is how a later start knows that the install was counted. Runs are
 * collected so that Dispose can close them before deleting the folder.
 */
using Polyfit.Engine.Services;
using Polyfit.Platform;
using Polyfit.Services;

namespace Polyfit.Tests.Services.Analytics;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// Stands for one device: xUnit makes a new instance for each test, so starts within a test
    /// share this folder and other tests get their own.
    /// </summary>
    private readonly string data = TestHost.NewDataPath();
    private readonly List<ServiceFixture> runs = [];

    public void Dispose()
    {
        // Some tests have already closed their runs, so Close is called twice on those and has to
        // allow it.
        foreach (var run in runs)
        {
            run.Close();
        }

        TestHost.DeleteData(data);
        Polyfit.Engine.Basics.Log.WriteToConsole = true;
    }

    /// <summary>A start of the app on the device of this test: the manager created, its check ended and taken up.</summary>
    private ServiceFixture Start(DependencyStatus status = DependencyStatus.Available, string? dataPath = null)
    {
        var run = new ServiceFixture(dataPath ?? data);
        runs.Add(run);
        ServiceFixture.Add<AnalyticsManager>("analytics");
        // The first step lets the manager begin its check, so there is something to complete; the
        // step after the completion takes up the result on the test's thread.
        run.Host.Step();
        run.Analytics.CompleteOnWorker(status);
        run.Host.Step();
        return run;
    }

    /// <summary>
    /// Tuples compare by value, so the list assertions check names, numbers and order together.
    /// </summary>
    private static readonly (string, string, long) Install = ("InstallCount", "install_count", 1);
    private static readonly (string, string, long) AppOpen = ("AppOpen", "app_open", 1);

    [Fact]
    public void TheFirstStart_SendsOneInstallCountThenOneAppOpen_AndLaterStartsOnlyAppOpen()
    {
        var first = Start();
        Assert.Equal([Install, AppOpen], first.Analytics.Events);
        Assert.Equal(["[AnalyticsManager] Analytics initialised", "Install Event added", "AppOpen Event added"], first.Log.Infos);
        Assert.True(AnalyticsManager.Instance!.m_initilized_analytics);
        // Ends this run before the next one opens the same folder; the second start then finds the
        // install mark there and sends only AppOpen.
        first.Close();

        var second = Start();
        Assert.Equal([AppOpen], second.Analytics.Events);
        second.Close();

        Assert.Equal([AppOpen], Start().Analytics.Events);
    }

    [Fact]
    public void APauseSavesThePreferences_SoAStartAfterACrashDoesNotCountTheInstallAgain()
    {
        var first = Start();
        first.Host.Pause();

        // The process dies while paused: the next start finds the disk as it was then.
        var crashed = data + "-crashed";
        // Copied after the pause but before Close, so nothing that Close may write can be in the
        // copy. The mark must have come from the pause.
        CopyFolder(data, crashed);
        first.Close();
        try
        {
            Assert.Equal([AppOpen], Start(dataPath: crashed).Analytics.Events);
        }
        finally
        {
            // The run on the copied folder is closed before that folder is deleted.
            runs[^1].Close();
            TestHost.DeleteData(crashed);
        }
    }

    /// <summary>
    /// Rebuilds each file's relative path below the target. Empty folders are not carried over, and
    /// File.Copy throws if a target file exists.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    [Fact]
    public void ACheckEndingOnAWorkerThread_IsTakenUpOnTheMainThread_InTheNextFrame()
    {
        var run = new ServiceFixture(data);
        runs.Add(run);
        var manager = ServiceFixture.Add<AnalyticsManager>("analytics");
        run.Host.RunFrames(3);
        run.Analytics.CompleteOnWorker(DependencyStatus.Available);

        // The completion alone changes nothing: the flag, the preference and the events all wait
        // for the next frame.
        Assert.False(manager.m_initilized_analytics);
        Assert.False(Prefs.HasKey(AnalyticsManager.FirstInstallKey));
        Assert.Empty(run.Analytics.Events);

        run.Host.Step();

        Assert.True(manager.m_initilized_analytics);
        Assert.Equal(1, Prefs.GetInt(AnalyticsManager.FirstInstallKey));
        // Step runs on the test's thread, so an event sent straight from the worker would show a
        // different thread id.
        Assert.All(run.Analytics.EventThreads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));
        Assert.Equal(1, run.Analytics.Checks);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public void UnavailableDependencies_AreOneErrorLine_AndNoEvents(DependencyStatus status)
    {
        var run = Start(status);
        // The extra frames give a repeated error or a late event the chance to appear.
        run.Host.RunFrames(5);

        Assert.Equal(["[AnalyticsManager] Could not resolve all analytics dependencies: " + status], run.Log.Errors);
        Assert.Empty(run.Analytics.Events);
        Assert.False(AnalyticsManager.Instance!.m_initilized_analytics);
        Assert.False(Prefs.HasKey(AnalyticsManager.FirstInstallKey));
    }

    [Fact]
    public void ASecondManager_DestroysItsOwnObject_AndTheFirstSurvivesSceneLoads()
    {
        var run = Start();
        var first = AnalyticsManager.Instance!;
        // The second manager is created by the scene's own builder, as happens when a scene
        // holding one is loaded while the first lives on.
        run.Host.Runtime.Scenes.Register("other", _ => ServiceFixture.Add<AnalyticsManager>("analytics_again"));

        run.Host.Runtime.Scenes.Load("other");
        run.Host.RunFrames(2);

        Assert.Same(first, AnalyticsManager.Instance);
        Assert.True(first.IsAlive);
        Assert.Single(run.Host.Runtime.FindAll<AnalyticsManager>());
        // Still one check, so the duplicate was gone before it started its own.
        Assert.Equal(1, run.Analytics.Checks);
    }

    [Fact]
    public void TheTestEvent_CountsItsCalls_AndSendsAppOpenAgain()
    {
        var run = Start();
        // Clears only the log. The events of the start remain, so the expected list begins with
        // Install and AppOpen, followed by one AppOpen for each call.
        run.Log.Clear();

        AnalyticsManager.Instance!._TestEvent();
        AnalyticsManager.Instance._TestEvent();

        Assert.Equal(2, AnalyticsManager.Instance.m_click_times);
        Assert.Equal([Install, AppOpen, AppOpen, AppOpen], run.Analytics.Events);
        Assert.Equal(["Event added", "AppOpen Event added", "Event added", "AppOpen Event added"], run.Log.Infos);
    }
}
