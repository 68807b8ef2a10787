namespace Polyfit.Engine;

/// <summary>
/// One running engine: the scene, the frame loop, the clock and the services. A host owns it and drives
/// <see cref="Frame"/>. The static facades (Time, SceneManager, Storage, ...) reach the current runtime.
/// </summary>
public sealed class Runtime : IDisposable
{
    /// <summary>
    /// Whichever runtime was constructed, made current, run, paused or shut down last. The static
    /// facades follow it, so a host with several runtimes has to call MakeCurrent before using them
    /// for another one.
    /// </summary>
    private static Runtime? current;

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
    private bool presentRequested;
    private bool inFrame;
    private bool quitting;

    public FrameClock Clock { get; } = new();
    public RoutineRunner Routines { get; }
    public SceneState Scenes { get; }
    public EngineServices Services { get; }
    public InputState Input { get; } = new();
    public UiSystem Ui { get; }
    public Func<DateTime> WallClock { get; set; } = static () => DateTime.UtcNow;

    /// <summary>The draw list that is on the screen (what the host showed last).</summary>
    public ShownFrame Shown { get; } = new();

    /// <summary>Frames the host has shown (<see cref="MarkPresented"/>).</summary>
    public long FramesPresented { get; private set; }

    /// <summary>Unscaled time of the last frame input came in for (0 before any).</summary>
    public double LastInputTime { get; private set; }

    /// <summary>Unscaled seconds since input last came in: ambient motion settles once this grows.</summary>
    public float SecondsSinceInput => (float)(Clock.UnscaledTime - LastInputTime);

    /// <summary>True once the app asked to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>The window is minimised (hidden from the player), as against merely unfocused; the host reports it.</summary>
    public bool IsHidden { get; private set; }

    /// <summary>Raised with the new value when <see cref="IsHidden"/> changes.</summary>
    public event Action<bool>? HiddenChanged;

    public Runtime(EngineServices services)
    {
        Services = services;
        Routines = new RoutineRunner(this);
        Scenes = new SceneState(this);
        Ui = new UiSystem(this);
        current = this;
        sceneThread = Environment.CurrentManagedThreadId;
    }

    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime is running");
    public static bool HasCurrent => current != null;

    private int sceneThread;

    /// <summary>
    /// True on the thread that owns the scene (made the runtime and runs its frames). Scene objects are touched only
    /// there; a worker's log line, say, must not search or change them.
    /// </summary>
    public bool IsSceneThread => Environment.CurrentManagedThreadId == sceneThread;

    /// <summary>Makes this runtime the one the static facades reach.</summary>
    public void MakeCurrent() => current = this;

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Runs one frame: input, Start, Update, routines, LateUpdate, layout, draw list, end of frame.</summary>
    public void Frame(float unscaledDelta)
    {
        current = this;
        sceneThread = Environment.CurrentManagedThreadId;
        inFrame = true;
        try
        {
            Clock.Advance(unscaledDelta);
            Input.BeginFrame(unscaledDelta);
            if (Input.Arrived)
            {
                LastInputTime = Clock.UnscaledTime;
            }

            Ui.ProcessInput();
            RunStarts();
            RunUpdate(late: false);
            Routines.RunFrame();
            RunStarts();
            RunUpdate(late: true);
            Ui.Layout();
            Ui.BuildDrawList();
            Routines.RunEndOfFrame();
            RunEndOfFrameActions();
            ApplyDestroys();
            Scenes.ApplyPendingLoad();
            Input.EndFrame();
        }
        finally
        {
            inFrame = false;
        }
    }

    /// <summary>
    /// Whether the frame just run has to be drawn and shown. The engine ticks every frame (timers, routines, tweens,
    /// workers' results, sound), but a frame is shown only when its draw list differs from the one on the screen,
    /// input came in for it, a screenshot is waiting for a frame, or the host asked (<see cref="RequestPresent"/>:
    /// the window was resized or exposed). Motion shows at the full rate because each of its frames differs.
    /// </summary>
    public bool PresentWanted() =>
        presentRequested || Input.Arrived || Screenshots.PendingCount > 0 || !Shown.Matches(Ui.DrawList);

    /// <summary>Asks for the next frame to be shown whatever it draws (the window was resized or exposed).</summary>
    public void RequestPresent()
    {
        presentRequested = true;
        Shown.Forget();
    }

    /// <summary>The host showed the current draw list: it is what the screen holds now.</summary>
    public void MarkPresented()
    {
        Shown.Take(Ui.DrawList);
        presentRequested = false;
        FramesPresented++;
    }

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

    public bool InFrame => inFrame;

    private void RunEndOfFrameActions()
    {
        // Count is read again on each turn, so an action queued by a running action still runs in
        // this pass.
        for (var i = 0; i < endOfFrameActions.Count; i++)
        {
            try
            { endOfFrameActions[i](); }
            catch (Exception e) when (e is not OutOfMemoryException) { Log.Error("[Runtime] End of frame action failed: " + e); }
        }
        endOfFrameActions.Clear();
    }

    /// <summary>The host reports whether the window is minimised; a change is raised once.</summary>
    public void SetHidden(bool hidden)
    {
        if (IsHidden == hidden)
        {
            return;
        }

        IsHidden = hidden;
        current = this;
        HiddenChanged?.Invoke(hidden);
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        current = this;
        ForEachActive(c => c.OnApplicationPause(paused), "OnApplicationPause");

        // A paused app may be killed without another word: what the preferences hold must be on disk by then.
        if (paused)
        {
            Services.Prefs.Save();
        }
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit hooks, then destroys everything. Called once by the host when the app closes.</summary>
    public void Shutdown()
    {
        // Lets Dispose follow an explicit Shutdown without running the quit hooks a second time.
        if (quitting)
        {
            return;
        }

        quitting = true;
        current = this;
        ForEachActive(c => c.OnApplicationQuit(), "OnApplicationQuit");
        // Objects kept across loads are destroyed here too. The copy is needed because each
        // destroyed root removes itself from the list.
        foreach (var root in roots.ToArray())
        {
            DestroyObject(root, immediate: true);
        }

        // Saved last, so that preferences written by the quit and destroy hooks are included.
        Services.Prefs.Save();
    }

    public void Dispose()
    {
        Shutdown();
        // If Shutdown ran earlier, another runtime may have become current since; that one is left
        // in place.
        if (current == this)
        {
            current = null;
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

    /// <summary>
    /// Called when a component is added to an active object and when its object becomes active.
    /// Awake runs once, even for a disabled component; on an inactive object it waits until the
    /// first activation.
    /// </summary>
    internal void Activate(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            SafeCall(c, static x => x.Awake(), "Awake");
        }
        // Checked after Awake because that hook may disable or destroy the component or deactivate
        // its object.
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

        // Set before the hook, so a nested call returns at once. The flag pairs the hooks:
        // OnDisable runs only after an OnEnable, and neither runs twice in a row.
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

    private void RunStarts()
    {
        // Repeats until nothing is pending, so components created inside a Start hook get their
        // own Start in the same pass.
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
                    // Dropping the entry is enough, because CallEnable queues a component again as
                    // long as it has not started.
                    continue; // started when next enabled
                }

                c.started = true;
                SafeCall(c, static x => x.Start(), "Start");
            }
        }
    }

    private void RunUpdate(bool late)
    {
        if (componentsDirty)
        {
            components.RemoveAll(static c => c.destroyed);
            componentsDirty = false;
        }
        updateScratch.Clear();
        updateScratch.AddRange(components);
        // Components added during the pass are not in the copy and wait for the next one. The
        // enabled state is read at each component's turn, so one disabled earlier in the pass is
        // skipped.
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

        // Only an immediate request destroys here. The others join the queue inside and outside a
        // frame alike, and destroyPending keeps an object from being queued twice.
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

    private void ApplyDestroys()
    {
        // Components go first, so objects queued by their hooks are still handled in this pass. An
        // entry that was destroyed by other means in the meantime is skipped by its destroyed
        // flag.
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

    /// <summary>Applies pending destroys now (the headless host calls it between frames when asked).</summary>
    public void FlushDestroys() => ApplyDestroys();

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

        // Has to come before MarkDestroyed, because PropagateActive returns early on destroyed
        // objects. It also means that the whole subtree gets OnDisable before the first OnDestroy.
        if (obj.activeInHierarchy)
        {
            PropagateActive(obj, false);
        }

        MarkDestroyed(obj);
        // Only the top object leaves its parent's list; its descendants stay linked to each other,
        // all marked destroyed.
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

    /// <summary>
    /// One list is passed through all roots, so results come in the same hierarchy order that Find
    /// uses.
    /// </summary>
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
            // The flag counts only on a root. A kept object that was later put under an ordinary
            // root is destroyed with it.
            if (!root.keepAcrossLoads)
            {
                DestroyNow(root);
            }
        }

        // Catches queued objects that the copy of the roots did not cover. Those inside a kept
        // tree stay queued for ApplyDestroys.
        foreach (var o in pendingDestroyObjects)
        {
            if (!o.destroyed && !o.IsKeptAcrossLoads)
            {
                DestroyNow(o);
            }
        }
    }
}
