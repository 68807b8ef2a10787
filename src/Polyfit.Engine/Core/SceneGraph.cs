using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Core;

/// <summary>
/// The scene objects and components of one runtime and their lifecycle: the creation and enable hooks, Start,
/// Update and LateUpdate, destruction at the end of the frame, the app's pause and quit hooks, and search; with
/// the clock, routines and named scenes they run by. The <c>Runtime</c> above it adds input, the UI and the
/// services, and makes it the one the static facades (Time, SceneManager) reach.
/// </summary>
internal sealed class SceneGraph
{
    private static SceneGraph? current;

    internal readonly List<SceneObject> roots = [];

    /// <summary>Moves whenever an object joins, leaves, moves in or changes its active state in the hierarchy, or
    /// a component is added or removed: what the UI's recorded traversal depends on.</summary>
    internal long hierarchyVersion;
    private readonly List<Component> components = [];
    private readonly List<Component> updateScratch = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<Component> startScratch = [];
    private readonly List<SceneObject> pendingDestroyObjects = [];
    private readonly List<Component> pendingDestroyComponents = [];
    private readonly List<Action> endOfFrameActions = [];
    private bool componentsDirty;
    private bool inFrame;
    private int sceneThread;

    public SceneGraph()
    {
        Routines = new RoutineRunner(this);
        Scenes = new SceneState(this);
        sceneThread = Environment.CurrentManagedThreadId;
    }

    public static SceneGraph Current => current ?? throw new InvalidOperationException("No engine runtime is running");
    public static bool HasCurrent => current != null;

    public FrameClock Clock { get; } = new();
    public RoutineRunner Routines { get; }
    public SceneState Scenes { get; }
    public Func<DateTime> WallClock { get; set; } = static () => DateTime.UtcNow;

    /// <summary>True once the app asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>True on the thread that owns the scene (made the runtime and runs its frames).</summary>
    public bool IsSceneThread => Environment.CurrentManagedThreadId == sceneThread;

    public bool InFrame => inFrame;

    public void MakeCurrent() => current = this;

    /// <summary>This graph is no longer the current one if it was (its runtime was disposed).</summary>
    public void Release()
    {
        if (current == this)
        {
            current = null;
        }
    }

    /// <summary>A frame starts on the calling thread: it owns the scene from now on.</summary>
    public void BeginFrame()
    {
        current = this;
        sceneThread = Environment.CurrentManagedThreadId;
        inFrame = true;
    }

    public void EndFrame() => inFrame = false;

    /// <summary>Queues an action for the end of this frame (after drawing); outside a frame it runs now.</summary>
    public void AtEndOfFrame(Action action)
    {
        if (inFrame)
        {
            endOfFrameActions.Add(action);
        }
        else
        {
            action();
        }
    }

    public void RunEndOfFrameActions()
    {
        for (var i = 0; i < endOfFrameActions.Count; i++)
        {
            try
            { endOfFrameActions[i](); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("[Runtime] End of frame action failed: " + e); }
        }
        endOfFrameActions.Clear();
    }

    /// <summary>Sets the paused state and runs the pause hooks; false when it was already so.</summary>
    public bool SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return false;
        }

        IsPaused = paused;
        ForEachActive(c => c.OnApplicationPause(paused), "OnApplicationPause");
        return true;
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit hooks, then destroys everything.</summary>
    public void Shutdown()
    {
        ForEachActive(c => c.OnApplicationQuit(), "OnApplicationQuit");
        foreach (var root in roots.ToArray())
        {
            DestroyObject(root, immediate: true);
        }
    }

    private void ForEachActive(Action<Component> hook, string name)
    {
        updateScratch.Clear();
        updateScratch.AddRange(components);
        foreach (var c in updateScratch)
        {
            if (c.IsActiveAndEnabled && c.awoken)
            {
                SafeCall(c, hook, name);
            }
        }
    }

    // ---- components ----

    internal void Register(Component c)
    {
        c.updateIndex = components.Count;
        components.Add(c);
        hierarchyVersion++;
    }

    internal void Activate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            SafeCall(c, static x => x.Awake(), "Awake");
        }
        if (c.Enabled && !c.destroyed && c.SceneObject.activeInHierarchy)
        {
            CallEnable(c);
        }
    }

    internal void CallEnable(Component c)
    {
        if (c.onEnableCalled)
        {
            return;
        }

        c.onEnableCalled = true;
        SafeCall(c, static x => x.OnEnable(), "OnEnable");
        if (!c.started)
        {
            pendingStart.Add(c);
        }
    }

    internal void CallDisable(Component c)
    {
        if (!c.onEnableCalled)
        {
            return;
        }

        c.onEnableCalled = false;
        SafeCall(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>Updates ActiveInHierarchy below <paramref name="obj"/> and runs the enable/disable hooks in hierarchy order.</summary>
    internal void PropagateActive(SceneObject obj, bool active, bool force = false)
    {
        if (obj.destroyed)
        {
            return;
        }

        if (!active)
        {
            if (!obj.activeInHierarchy && !force)
            {
                return;
            }

            obj.activeInHierarchy = false;
            hierarchyVersion++;
            Routines.StopAllOn(obj);
            foreach (var c in obj.components.ToArray())
            {
                if (!c.destroyed)
                {
                    CallDisable(c);
                }
            }

            foreach (var child in obj.Children.ToArray())
            {
                PropagateActive(child, false, force);
            }

            return;
        }
        if (obj.activeInHierarchy && !force)
        {
            return;
        }

        obj.activeInHierarchy = true;
        hierarchyVersion++;
        foreach (var c in obj.components.ToArray())
        {
            if (!c.destroyed)
            {
                Activate(c);
            }
        }

        foreach (var child in obj.Children.ToArray())
        {
            PropagateActive(child, child.ActiveSelf, force);
        }
    }

    internal void RunStarts()
    {
        while (pendingStart.Count > 0)
        {
            startScratch.Clear();
            startScratch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startScratch)
            {
                if (c.started || c.destroyed)
                {
                    continue;
                }

                if (!c.IsActiveAndEnabled)
                {
                    continue; // started when next enabled
                }

                c.started = true;
                SafeCall(c, static x => x.Start(), "Start");
            }
        }
    }

    internal void RunUpdate(bool late)
    {
        if (componentsDirty)
        {
            components.RemoveAll(static c => c.destroyed);
            componentsDirty = false;
        }
        updateScratch.Clear();
        updateScratch.AddRange(components);
        foreach (var c in updateScratch)
        {
            if (!c.started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (late)
                {
                    c.LateUpdate();
                }
                else
                {
                    c.Update();
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"[{c.GetType().Name}] {(late ? "LateUpdate" : "Update")} failed: {e}");
            }
        }
    }

    internal static void SafeCall(Component c, Action<Component> hook, string name)
    {
        try
        { hook(c); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[{c.GetType().Name}] {name} failed: {e}");
        }
    }

    // ---- destruction ----

    internal void DestroyObject(SceneObject obj, bool immediate)
    {
        if (obj.destroyed)
        {
            return;
        }

        if (immediate || !inFrame)
        {
            if (!immediate && !inFrame)
            {
                // Outside a frame (set-up code, tests between frames) the destroy waits for the next frame's end.
                if (!obj.destroyPending)
                { obj.destroyPending = true; pendingDestroyObjects.Add(obj); }
                return;
            }
            DestroyNow(obj);
            return;
        }
        if (obj.destroyPending)
        {
            return;
        }

        obj.destroyPending = true;
        pendingDestroyObjects.Add(obj);
    }

    internal void DestroyComponent(Component c, bool immediate)
    {
        if (c.destroyed)
        {
            return;
        }

        if (immediate)
        { DestroyComponentNow(c); return; }
        if (c.destroyPending)
        {
            return;
        }

        c.destroyPending = true;
        pendingDestroyComponents.Add(c);
    }

    internal void ApplyDestroys()
    {
        for (var i = 0; i < pendingDestroyComponents.Count; i++)
        {
            DestroyComponentNow(pendingDestroyComponents[i]);
        }

        pendingDestroyComponents.Clear();
        for (var i = 0; i < pendingDestroyObjects.Count; i++)
        {
            DestroyNow(pendingDestroyObjects[i]);
        }

        pendingDestroyObjects.Clear();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed)
        {
            return;
        }

        if (c.SceneObject.activeInHierarchy)
        {
            CallDisable(c);
        }

        if (c.awoken)
        {
            SafeCall(c, static x => x.OnDestroy(), "OnDestroy");
        }

        c.destroyed = true;
        c.SceneObject.components.Remove(c);
        hierarchyVersion++;
        Routines.StopAll(c);
        Routines.CancelInvokes(c, null);
        componentsDirty = true;
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.destroyed)
        {
            return;
        }

        if (obj.activeInHierarchy)
        {
            PropagateActive(obj, false);
        }

        MarkDestroyed(obj);
        obj.DetachForDestroy();
    }

    private void MarkDestroyed(SceneObject obj)
    {
        foreach (var c in obj.components.ToArray())
        {
            if (c.destroyed)
            {
                continue;
            }

            if (c.awoken)
            {
                SafeCall(c, static x => x.OnDestroy(), "OnDestroy");
            }

            c.destroyed = true;
            Routines.StopAll(c);
            Routines.CancelInvokes(c, null);
        }
        obj.components.Clear();
        obj.destroyed = true;
        hierarchyVersion++;
        componentsDirty = true;
        foreach (var child in obj.Children.ToArray())
        {
            MarkDestroyed(child);
        }
    }

    // ---- search ----

    /// <summary>The first live component of type T in hierarchy order (roots in order, depth first).</summary>
    public T? Find<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in roots)
        {
            if (root.destroyed)
            {
                continue;
            }

            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in roots)
        {
            if (!root.destroyed)
            {
                root.GetComponentsInChildren(includeInactive, list);
            }
        }

        return list;
    }

    internal void DestroyAllExceptKept()
    {
        foreach (var root in roots.ToArray())
        {
            if (!root.keepAcrossLoads)
            {
                DestroyNow(root);
            }
        }

        foreach (var o in pendingDestroyObjects)
        {
            if (!o.destroyed && !o.IsKeptAcrossLoads)
            {
                DestroyNow(o);
            }
        }
    }
}
