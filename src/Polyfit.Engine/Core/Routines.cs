/*
 * Runs enumerators as routines spread over frames, plus delayed and repeating calls, for one
 * SceneGraph. Start steps a body to its first wait; after that RunFrame resumes routines whose
 * wait is over and then fires due calls, while RunEndOfFrame resumes those that yielded
 * WaitForEndOfFrame. Step advances a routine and records its next wait in the Routine's fields,
 * which the two run methods test. Stopping and cancelling only set flags, and the run methods
 * remove flagged entries after their loops, so both are possible from inside a running body.
 */
using System.Collections;
using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Core;

/// <summary>Yield to wait a number of seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to wait a number of seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to resume at the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>
    /// Carries no state, so one instance can serve all routines; Step looks only at the type.
    /// </summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield to resume on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running frame routine. Yielding a routine from another waits for it to finish.</summary>
public sealed class Routine
{
    /// <summary>
    /// Nested enumerators, innermost on top. Only the top one advances, and the routine ends when
    /// the stack is empty.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal Component? owner;
    /// <summary>
    /// Earliest time to resume, measured on the unscaled clock if realtime is set and on the scaled
    /// one otherwise.
    /// </summary>
    internal double resumeAt;
    internal bool realtime;
    internal Func<bool>? until;
    internal Routine? waitFor;
    internal bool endOfFrame;
    /// <summary>
    /// First frame in which RunFrame may resume this routine, whatever its wait is.
    /// </summary>
    internal int resumeFrame;

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Takes effect at the next check of the flag. A routine waiting for this one then continues as
    /// if it had finished.
    /// </summary>
    public void Stop() => IsRunning = false;
}

internal sealed class DelayedCall
{
    public Component Owner = null!;
    public Action Action = null!;
    public double At;
    /// <summary>
    /// Seconds between repeats; zero or less means the call fires once.
    /// </summary>
    public float Interval;
    public bool Cancelled;
}

/// <summary>Runs the frame routines and delayed calls of one runtime.</summary>
public sealed class RoutineRunner
{
    private readonly SceneGraph runtime;
    private readonly List<Routine> routines = [];
    /// <summary>
    /// Snapshot to iterate over, since a stepped routine may start others and adding to a list
    /// during its foreach throws.
    /// </summary>
    private readonly List<Routine> scratch = [];
    private readonly List<DelayedCall> calls = [];
    private readonly List<DelayedCall> callScratch = [];

    internal RoutineRunner(SceneGraph runtime) => this.runtime = runtime;

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine { owner = owner };
        // Only an inactive object refuses; a disabled component on an active object may still
        // start routines.
        if (!owner.IsActiveAndEnabled && !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"[Routine] Cannot start a routine on inactive object {owner.SceneObject.Name}");
            r.IsRunning = false;
            // A stopped routine instead of null, so a caller that yields it simply carries on.
            return r;
        }
        r.stack.Push(body);
        // Listed before the first step so that StopAll called from within the body already finds
        // it.
        routines.Add(r);
        // Like a method call: runs at once up to its first yield.
        Step(r);
        return r;
    }

    /// <summary>
    /// Leaves the owner's delayed calls alone; StopAllOn ends both kinds for a whole object.
    /// </summary>
    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
        {
            if (r.owner == owner)
            {
                r.IsRunning = false;
            }
        }
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in routines)
        {
            if (r.owner != null && r.owner.SceneObject == obj)
            {
                r.IsRunning = false;
            }
        }

        foreach (var c in calls)
        {
            if (c.Owner.SceneObject == obj)
            {
                c.Cancelled = true;
            }
        }
    }

    internal void Invoke(Component owner, Action action, float delay, float interval)
    {
        // A negative delay counts as zero. A call added by another delayed call misses the current
        // snapshot and fires in the next RunFrame at the earliest.
        calls.Add(new DelayedCall
        {
            Owner = owner,
            Action = action,
            At = runtime.Clock.Time + Math.Max(0f, delay),
            Interval = interval,
        });
    }

    internal void CancelInvokes(Component owner, Action? action)
    {
        foreach (var c in calls)
        {
            // Delegates compare by target and method, so passing the same method group again
            // matches the earlier call.
            if (c.Owner == owner && (action == null || c.Action == action))
            {
                c.Cancelled = true;
            }
        }
    }

    internal bool IsInvoking(Component owner)
    {
        foreach (var c in calls)
        {
            if (c.Owner == owner && !c.Cancelled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Resumes the routines whose wait is over (after Update), then the due delayed calls.</summary>
    internal void RunFrame()
    {
        scratch.Clear();
        scratch.AddRange(routines);
        foreach (var r in scratch)
        {
            // Alive comes first because it also ends routines whose owner is gone. End-of-frame
            // waits are left to RunEndOfFrame.
            if (!Alive(r) || r.endOfFrame || runtime.Clock.FrameCount < r.resumeFrame)
            {
                continue;
            }

            if (r.waitFor != null)
            {
                if (r.waitFor.IsRunning)
                {
                    continue;
                }

                r.waitFor = null;
            }
            else if (r.until != null)
            {
                bool done;
                try
                { done = r.until(); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error($"[Routine] Condition failed: {e}");
                    r.IsRunning = false;
                    continue;
                }
                if (!done)
                {
                    continue;
                }

                // Cleared before stepping, otherwise the old condition would be tested ahead of
                // the next wait's time.
                r.until = null;
            }
            else
            {
                var now = r.realtime ? runtime.Clock.UnscaledTime : runtime.Clock.Time;
                // A 0.5 s wait begun at time 10 resumes in the first frame whose clock reads 10.5
                // or more.
                if (now < r.resumeAt)
                {
                    continue;
                }
            }
            Step(r);
        }
        routines.RemoveAll(static r => !r.IsRunning);

        callScratch.Clear();
        callScratch.AddRange(calls);
        foreach (var c in callScratch)
        {
            if (c.Cancelled || !c.Owner.IsAlive || !c.Owner.SceneObject.ActiveInHierarchy)
            {
                // Deactivation drops a call for good instead of pausing it; activating the object
                // again does not bring it back.
                c.Cancelled = true;
                continue;
            }
            if (runtime.Clock.Time < c.At)
            {
                continue;
            }

            if (c.Interval > 0f)
            {
                // Counts from the due time, not from now, so repeats do not drift. Each pass fires
                // a call at most once: due at 1.0 with interval 0.1 and the clock at 1.35, it runs
                // now and catches up over the following frames.
                c.At += c.Interval;
            }
            else
            {
                // Set before the action runs, so IsInvoking no longer counts this call from inside
                // it.
                c.Cancelled = true;
            }

            try
            { c.Action(); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error($"[Invoke] {c.Owner}: {e}"); }
        }
        calls.RemoveAll(static c => c.Cancelled);
    }

    /// <summary>
    /// Does not look at resumeFrame, so a routine that yields WaitForEndOfFrame during RunFrame
    /// resumes at the end of that same frame.
    /// </summary>
    internal void RunEndOfFrame()
    {
        scratch.Clear();
        foreach (var r in routines)
        {
            if (r.endOfFrame)
            {
                scratch.Add(r);
            }
        }

        foreach (var r in scratch)
        {
            // Reset before Step, because the body may yield WaitForEndOfFrame again and set it for
            // the next pass.
            r.endOfFrame = false;
            if (Alive(r))
            {
                Step(r);
            }
        }
        routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>
    /// Not a pure test: it stops a routine whose owner is destroyed or inactive, and later
    /// reactivation does not resume it.
    /// </summary>
    private static bool Alive(Routine r)
    {
        if (!r.IsRunning)
        {
            return false;
        }

        if (r.owner != null && (!r.owner.IsAlive || !r.owner.SceneObject.ActiveInHierarchy))
        {
            r.IsRunning = false;
            return false;
        }
        return true;
    }

    private void Step(Routine r)
    {
        // Loops only while nothing has to be waited for: after a nested enumerator ends or begins,
        // or when a yielded routine has already finished.
        while (r.IsRunning)
        {
            if (r.stack.Count == 0)
            { r.IsRunning = false; return; }
            var top = r.stack.Peek();
            bool moved;
            try
            { moved = top.MoveNext(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"[Routine] {r.owner}: {e}");
                // An exception in a nested enumerator ends the whole routine; the enclosing ones
                // do not get to handle it.
                r.IsRunning = false;
                return;
            }
            if (!moved)
            {
                r.stack.Pop();
                continue; // the enclosing routine continues in the same frame
            }
            // Every wait lasts at least until the next frame.
            r.resumeFrame = runtime.Clock.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    // Passes the time test at any clock value, leaving resumeFrame as the only
                    // gate.
                    r.resumeAt = double.NegativeInfinity; // next frame
                    r.realtime = false;
                    return;
                case WaitForSeconds w:
                    r.realtime = false;
                    r.resumeAt = runtime.Clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.realtime = true;
                    r.resumeAt = runtime.Clock.UnscaledTime + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.endOfFrame = true;
                    return;
                case WaitUntil w:
                    r.until = w.Condition;
                    return;
                case IEnumerator nested:
                    // The nested body starts at once, without costing a frame.
                    r.stack.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsRunning)
                    {
                        continue;
                    }

                    r.waitFor = other;
                    return;
                default:
                    r.resumeAt = double.NegativeInfinity; // unknown yields wait one frame
                    return;
            }
        }
    }
}
