/*
 * Checks in which frame a routine resumes after each kind of wait, and what ends one early. A test
 * makes its EngineFixture first, hangs a Runner on a new object, starts an iterator or a delayed
 * call through it and then drives the host, so frames pass only when the test asks for them. The
 * iterators and callbacks write into a list, often with Time.FrameCount, and the tests compare
 * that log with the frames worked out at 60 a second.
 */
using System.Collections;
using Polyfit.Engine;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;

namespace Polyfit.Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public List<string> Log { get; } = [];
    }

    private static IEnumerator Steps(List<string> log)
    {
        log.Add($"start@{Time.FrameCount}");
        yield return null;
        log.Add($"frame@{Time.FrameCount}");
        yield return new WaitForSeconds(0.5f);
        log.Add($"seconds@{Time.FrameCount}");
        yield return Inner(log);
        log.Add($"after-nested@{Time.FrameCount}");
        yield return WaitForEndOfFrame.Instance;
        log.Add($"end-of-frame@{Time.FrameCount}");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add($"inner@{Time.FrameCount}");
        yield return null;
        log.Add($"inner-done@{Time.FrameCount}");
    }

    /// <summary>
    /// StartRoutine runs the body up to its first yield at once, hence start@1 before another step.
    /// Half a second is 30 frames, so the wait begun in frame 2 ends in frame 32. A nested iterator
    /// starts in the frame it is yielded, its parent goes on in the frame it finishes, and the end
    /// of frame 33 still counts as 33.
    /// </summary>
    [Fact]
    public void RoutineResumes_AfterFramesSecondsNestedRoutines_AndEndOfFrame()
    {
        using var f = new EngineFixture(); // 60 frames a second
        var r = new SceneObject("r").AddComponent<Runner>();
        f.Host.Step(); // frame 1
        var routine = r.StartRoutine(Steps(r.Log));
        Assert.Equal(["start@1"], r.Log);
        f.Host.RunFrames(40);
        Assert.Equal(
            ["start@1", "frame@2", "seconds@32", "inner@32", "inner-done@33", "after-nested@33", "end-of-frame@33"],
            r.Log);
        Assert.False(routine.IsRunning);
    }

    private static IEnumerator Forever(List<string> log)
    {
        while (true)
        {
            log.Add("tick");
            yield return null;
        }
    }

    [Fact]
    public void RoutineStops_WhenItsObjectIsDeactivated_And_WhenDestroyed()
    {
        using var f = new EngineFixture();
        var r = new SceneObject("r").AddComponent<Runner>();
        var routine = r.StartRoutine(Forever(r.Log));
        f.Host.RunFrames(2);
        // One tick from StartRoutine itself and one for each of the two frames.
        Assert.Equal(3, r.Log.Count);
        r.SceneObject.SetActive(false);
        f.Host.RunFrames(2);
        Assert.Equal(3, r.Log.Count);
        Assert.False(routine.IsRunning);
        r.SceneObject.SetActive(true);
        f.Host.RunFrames(2);
        Assert.Equal(3, r.Log.Count); // reactivation does not restart it

        var r2 = new SceneObject("r2").AddComponent<Runner>();
        var second = r2.StartRoutine(Forever(r2.Log));
        r2.Destroy();
        f.Host.RunFrames(3);
        Assert.False(second.IsRunning);
        // The first tick comes from StartRoutine, before Destroy; the bound leaves room for one
        // more.
        Assert.True(r2.Log.Count <= 2);
    }

    [Fact]
    public void Wait_UntilResumesOnTheFirstFrameTheConditionHolds()
    {
        using var f = new EngineFixture();
        var r = new SceneObject("r").AddComponent<Runner>();
        var flag = false;
        IEnumerator Body()
        {
            // The lambda captures the variable, not its value, so setting the flag later reaches
            // the waiting routine.
            yield return new WaitUntil(() => flag);
            r.Log.Add($"go@{Time.FrameCount}");
        }
        r.StartRoutine(Body());
        f.Host.RunFrames(5);
        Assert.Empty(r.Log);
        flag = true;
        f.Host.Step();
        Assert.Equal(["go@6"], r.Log);
    }

    /// <summary>
    /// Forever has no end of its own, so Outer can only go on because a stopped routine counts as
    /// finished for the one waiting on it.
    /// </summary>
    [Fact]
    public void WaitingOnAnotherRoutine_AndStoppingIt()
    {
        using var f = new EngineFixture();
        var r = new SceneObject("r").AddComponent<Runner>();
        var inner = r.StartRoutine(Forever([]));
        IEnumerator Outer()
        {
            yield return inner;
            r.Log.Add("inner finished");
        }
        r.StartRoutine(Outer());
        f.Host.RunFrames(3);
        Assert.Empty(r.Log);
        r.StopRoutine(inner);
        f.Host.Step();
        Assert.Equal(["inner finished"], r.Log);
    }

    [Fact]
    public void SecondsAreGameTime_AndFollowTheTimeScale()
    {
        using var f = new EngineFixture();
        var r = new SceneObject("r").AddComponent<Runner>();
        IEnumerator Body()
        {
            yield return new WaitForSeconds(1f);
            r.Log.Add("scaled");
        }
        IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            r.Log.Add("real");
        }
        Time.TimeScale = 0.5f;
        r.StartRoutine(Body());
        r.StartRoutine(Real());
        // 1.05 s is 63 frames. The real-time wait needs 60, the scaled one 120, since each frame
        // adds only half of 1/60 s; the next Advance brings the total to 123.
        f.Host.Advance(1.05f);
        Assert.Equal(["real"], r.Log);
        f.Host.Advance(1f);
        Assert.Equal(["real", "scaled"], r.Log);
        Assert.Equal(0.5f / 60f, Time.DeltaTime, 6);
        Assert.Equal(1f / 60f, Time.UnscaledDeltaTime, 6);
    }

    [Fact]
    public void Delayed_AndRepeatingCalls()
    {
        using var f = new EngineFixture();
        var r = new SceneObject("r").AddComponent<Runner>();
        r.Invoke(() => r.Log.Add($"once@{Time.FrameCount}"), 0.1f);
        r.InvokeRepeating(() => r.Log.Add($"rep@{Time.FrameCount}"), 0.05f, 0.25f);
        f.Host.Advance(0.6f);
        // 0.1 s is 6 frames. The repeating call fires after 3 frames and then every 15: 3, 18, 33.
        // The next would be 48, within the 30 frames run after CancelInvoke.
        Assert.Equal(["rep@3", "once@6", "rep@18", "rep@33"], r.Log);
        Assert.True(r.IsInvoking());
        r.CancelInvoke();
        f.Host.Advance(0.5f);
        Assert.Equal(4, r.Log.Count);
        Assert.False(r.IsInvoking());
    }
}
