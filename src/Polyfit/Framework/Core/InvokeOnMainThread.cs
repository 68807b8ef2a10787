using Polyfit.Engine.Core;


namespace Polyfit.Framework.Core;

/// <summary>
/// Queue through which any thread hands an action and its argument to the main thread; the queue is drained
/// every frame, in the order queued.
/// </summary>
public sealed class InvokeOnMainThread : Component
{
    private static InvokeOnMainThread? instance;

    // Re-entrant for the thread that holds it: the drain runs actions, which may queue more, under the lock.
    private static readonly object lockObj = new();

    private readonly List<Action<object?>> actions = [];
    private readonly List<object?> args = [];

    /// <summary>Creates the dispatcher if there is none. Main thread only, before the first <see cref="Action"/>.</summary>
    public static void CreateInstance()
    {
        if (IsLive(instance))
        {
            return;
        }

        var obj = new SceneObject("InvokeOnMainThread");
        obj.KeepAcrossLoads();
        instance = obj.AddComponent<InvokeOnMainThread>();
    }

    /// <summary>Queues <paramref name="action"/> with <paramref name="arg"/>; callable from any thread.</summary>
    public static void Action(Action<object?> action, object? arg)
    {
        var dispatcher = instance;
        if (!IsLive(dispatcher))
        {
            Logger.LogError("InvokeOnMainThread", "Action | No dispatcher; call CreateInstance on the main thread first");
            return;
        }

        lock (lockObj)
        {
            dispatcher!.actions.Add(action);
            dispatcher.args.Add(arg);
        }
    }

    protected override void Update()
    {
        lock (lockObj)
        {
            while (actions.Count > 0)
            {
                var action = actions[0];
                var arg = args[0];
                try
                {
                    action(arg);
                }
#pragma warning disable CA1031 // a failing action is reported and dropped so the rest of the queue still runs
                catch (Exception e)
#pragma warning restore CA1031
                {
                    Logger.LogError("InvokeOnMainThread", "Action failed: " + e);
                }

                actions.RemoveAt(0);
                args.RemoveAt(0);
            }
        }
    }
}
