/*
 * Checks background workers and the ways their results get back to the main thread. A Worker runs
 * Begin and then repeats DoWork on its own thread until Stop; WorkerBehaviour watches it from the
 * scene and calls back during a frame. InvokeOnMainThread queues actions from other threads for
 * the next frame, and RoutineStarter gives a coroutine a temporary object. The tests wait for
 * threads first and step the host afterwards, so frame work happens at a known point.
 */
using System.Collections;
using Polyfit.Engine;
using Polyfit.Engine.Core;
using Polyfit.Framework.Core;

namespace Polyfit.Tests.Framework.Core;

public sealed class WorkerTests : HostedTest
{
    /// <summary>
    /// Upper limit for each wait on another thread, so that a stuck worker fails a test rather than
    /// hanging the run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private sealed class FailingBegin : Worker
    {
        public int steps;

        protected override void Begin() => throw new InvalidOperationException("no set-up");

        protected override void DoWork() => steps++;
    }

    /// <summary>Counts to a target, one step at a time, then stops itself.</summary>
    private sealed class Counter(int target) : Worker
    {
        public int count;
        public int stoppedThread;

        /// <summary>
        /// The default 0 in stoppedThread means the callback has not run, since managed thread ids
        /// are not zero.
        /// </summary>
        protected override void Begin() => OnStopped = () => stoppedThread = Environment.CurrentManagedThreadId;

        protected override void DoWork()
        {
            count++;
            // Set before the Stop check, so the last step leaves Progress at target / target,
            // exactly 1.
            Progress = count / (float)target;
            if (count == target)
            {
                Stop();
            }
        }
    }

    /// <summary>Each step waits until the test lets it finish.</summary>
    private sealed class Gated : Worker
    {
        /// <summary>
        /// The worker signals entered once it is inside a step, then blocks on release. This lets a
        /// test act at a moment when a step is certainly in progress.
        /// </summary>
        public readonly SemaphoreSlim entered = new(0);
        public readonly SemaphoreSlim release = new(0);
        public int started;
        public int finished;

        protected override void Begin()
        {
        }

        protected override void DoWork()
        {
            Interlocked.Increment(ref started);
            entered.Release();
            release.Wait(Patience);
            Interlocked.Increment(ref finished);
        }
    }

    /// <summary>
    /// Taken while the test object is constructed, and compared with the thread ids that callbacks
    /// record.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Polls without stepping the host, so a watcher's callback is still outstanding when this
    /// returns.
    /// </summary>
    private static void WaitUntilStopped(Worker worker) =>
        Assert.True(SpinWait.SpinUntil(() => worker.Stopped, Patience), "worker did not stop");

    private static bool HasRoot(string name) => Runtime.Current.Roots.Any(r => r.Name == name && r.IsAlive);

    [Fact]
    public void BeginThatThrows_RunsNoStep_RecordsTheError_AndTheWatcherCallsBackNextFrame()
    {
        var worker = new FailingBegin();
        var calls = new List<(Worker Worker, int Thread)>();
        WorkerBehaviour.StartWorker(worker, w => calls.Add((w, Environment.CurrentManagedThreadId)));
        Assert.True(HasRoot("worker"));

        WaitUntilStopped(worker);
        Assert.Equal(0, worker.steps);
        // The error text is the exception message, a line feed, and then details that mention the
        // failing class.
        Assert.StartsWith("no set-up\n", worker.error, StringComparison.Ordinal);
        Assert.Contains(nameof(FailingBegin), worker.error!.Split('\n', 2)[1], StringComparison.Ordinal);
        Assert.Empty(calls);

        host.Host.Step();
        Assert.Equal([(worker, mainThread)], calls.Select(c => ((Worker)c.Worker, c.Thread)));
        Assert.False(HasRoot("worker"));

        // More frames must not repeat the callback, because the watcher removed its object after
        // the first one.
        host.Host.RunFrames(2);
        Assert.Single(calls);
    }

    [Fact]
    public void FinishedJob_ReportsProgress_AndCallsOnStoppedOnItsOwnThread()
    {
        var worker = new Counter(5);
        Worker? finished = null;
        WorkerBehaviour.StartWorker(worker, w => finished = w);
        WaitUntilStopped(worker);

        Assert.Equal(5, worker.count);
        Assert.Equal(1f, worker.Progress);
        Assert.Null(worker.error);
        // Read straight after Stopped turns true, so OnStopped has to finish before the worker
        // reports itself stopped.
        Assert.NotEqual(0, worker.stoppedThread);
        Assert.NotEqual(mainThread, worker.stoppedThread);

        host.Host.Step();
        Assert.Same(worker, finished);
    }

    [Fact]
    public void StopDuringAStep_LetsThatStepFinishAndStartsNoOther()
    {
        var worker = new Gated();
        worker.StartWorker();
        // Without this wait, Stop could arrive before the first step and the count of one started
        // step would not hold.
        Assert.True(worker.entered.Wait(Patience));

        worker.Stop();
        Assert.True(worker.Stopping);
        Assert.False(worker.Stopped);
        worker.release.Release();
        WaitUntilStopped(worker);

        Assert.Equal(1, worker.started);
        Assert.Equal(1, worker.finished);
    }

    [Fact]
    public void ActionsFromTwoThreads_AllRunOnTheMainThreadInEachThreadsOrder()
    {
        InvokeOnMainThread.CreateInstance();
        var ran = new List<(int Source, int Index, int Thread)>();
        var threads = Enumerable.Range(0, 2).Select(source => new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // The copy is needed because the lambdas share the loop variable; by the time they
                // run it would be 100 for each of them.
                var index = i;
                InvokeOnMainThread.Action(_ => ran.Add((source, index, Environment.CurrentManagedThreadId)), null);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Both threads have finished, yet nothing has run: queued actions wait for a frame. That
        // also lets the plain list go without a lock, since the main thread alone adds to it.
        Assert.Empty(ran);

        host.Host.Step();

        Assert.Equal(200, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        // How the two threads interleave is left open, so order is checked within each source.
        for (var source = 0; source < 2; source++)
        {
            Assert.Equal(Enumerable.Range(0, 100), ran.Where(r => r.Source == source).Select(r => r.Index));
        }
    }

    [Fact]
    public void ActionQueuedByAnAction_RunsInTheSameFrameAfterIt()
    {
        InvokeOnMainThread.CreateInstance();
        var ran = new List<string>();
        InvokeOnMainThread.Action(arg =>
        {
            ran.Add("first:" + arg);
            InvokeOnMainThread.Action(inner => ran.Add("second:" + inner + "@" + Time.FrameCount), "b");
        }, "a");
        InvokeOnMainThread.Action(_ => ran.Add("queued earlier"), null);

        host.Host.Step();
        // The nested action goes to the back of the queue, behind the one already waiting, but
        // still runs in frame 1, the first stepped frame.
        Assert.Equal(["first:a", "queued earlier", "second:b@1"], ran);
    }

    [Fact]
    public void FailingAction_IsLoggedAndDropped_AndTheRestStillRun()
    {
        InvokeOnMainThread.CreateInstance();
        var ran = new List<int>();
        InvokeOnMainThread.Action(_ => ran.Add(1), null);
        InvokeOnMainThread.Action(_ => throw new InvalidOperationException("bad action"), null);
        InvokeOnMainThread.Action(_ => ran.Add(3), null);

        host.Host.Step();
        // A second frame would show a failed action being retried, as a second error in the log.
        host.Host.Step();

        Assert.Equal([1, 3], ran);
        Assert.Single(log.Errors, e => e.StartsWith("[InvokeOnMainThread] Action failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Dispatcher_IsCreatedOnce_AndSurvivesSceneLoads()
    {
        SceneManager.Register("next", _ => new SceneObject("content"));
        InvokeOnMainThread.CreateInstance();
        InvokeOnMainThread.CreateInstance();
        Assert.Single(Runtime.Current.Roots, r => r.Name == "InvokeOnMainThread");

        SceneManager.Load("next");
        var ran = false;
        // Queued after the scene load, so it runs only if the dispatcher outlived the old scene.
        InvokeOnMainThread.Action(_ => ran = true, null);
        host.Host.Step();
        Assert.True(ran);
    }

    [Fact]
    public void ActionBeforeTheDispatcherExists_IsReportedNotThrown()
    {
        InvokeOnMainThread.Action(_ => { }, null);
        Assert.Single(log.Errors, e => e.StartsWith("[InvokeOnMainThread] Action | No dispatcher", StringComparison.Ordinal));
    }

    [Fact]
    public void RoutineStarter_KeepsItsObjectForTheRoutinesFramesOnly()
    {
        var frames = new List<int>();
        IEnumerator ThreeFrames()
        {
            for (var i = 0; i < 3; i++)
            {
                frames.Add(Time.FrameCount);
                yield return null;
            }
        }

        RoutineStarter.Start(ThreeFrames());
        var alive = new List<bool> { HasRoot("routine") };
        for (var i = 0; i < 4; i++)
        {
            host.Host.Step();
            alive.Add(HasRoot("routine"));
        }

        // The routine runs up to its first yield inside Start, in frame 0, and resumes in frames 1
        // and 2. The third step moves past the last yield and ends it, so the object is gone from
        // then on.
        Assert.Equal([0, 1, 2], frames);
        Assert.Equal([true, true, true, false, false], alive);
    }
}
