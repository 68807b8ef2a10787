using Polyfit.Engine;
using Polyfit.Engine.Core;

namespace Polyfit.Services;

/// <summary>
/// Timed waits as tasks. The timer is the engine's unscaled clock, and a wait completes inside a frame on the
/// main thread; the task's continuations run synchronously there, so code after an await of it (with
/// ConfigureAwait(false), which keeps a foreign context from taking the continuation) resumes on the main thread.
/// </summary>
public static class CustomWaiting
{
    /// <summary>A task that completes <paramref name="m_mili_second_to_wait"/> milliseconds of engine time from now.</summary>
    public static Task _Waiter(int m_mili_second_to_wait) => WaitTimer.For(Runtime.Current).Add(Math.Max(0, m_mili_second_to_wait) / 1000.0);
}

/// <summary>The pending waits of one runtime, completed every frame once due. Lives across scene loads.</summary>
internal sealed class WaitTimer : Component
{
    private readonly List<(double Due, TaskCompletionSource Source)> pending = [];
    private readonly List<TaskCompletionSource> due = [];
    private Runtime? runtime;

    public static WaitTimer For(Runtime runtime)
    {
        var timer = runtime.Find<WaitTimer>(includeInactive: true);
        if (timer != null)
        {
            return timer;
        }

        var obj = new SceneObject("wait_timer");
        obj.KeepAcrossLoads();
        timer = obj.AddComponent<WaitTimer>();
        timer.runtime = runtime;
        return timer;
    }

    public Task Add(double seconds)
    {
        // Not RunContinuationsAsynchronously: the continuations must run here, on the main thread.
        var source = new TaskCompletionSource();
        pending.Add((Now + seconds, source));
        return source.Task;
    }

    private double Now => (runtime ?? Runtime.Current).Clock.UnscaledTime;

    protected override void Update()
    {
        if (pending.Count == 0)
        {
            return;
        }

        var now = Now;
        due.Clear();
        pending.RemoveAll(p =>
        {
            if (p.Due > now + 1e-9)
            {
                return false;
            }

            due.Add(p.Source);
            return true;
        });
        // The task library inlines a continuation only where no foreign synchronisation context is current.
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            foreach (var source in due)
            {
                source.TrySetResult();
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }
}
