using System.Collections;

namespace Polyfit.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. Hooks are called by the frame loop in this order: Awake (at creation,
/// or when the object first becomes active), OnEnable, Start (before the first Update), Update, LateUpdate,
/// OnDisable, OnDestroy. OnApplicationPause and OnApplicationQuit come from the host.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal bool awoken;
    internal bool started;
    internal bool onEnableCalled;
    internal bool destroyPending;
    internal bool destroyed;
    internal int updateIndex = -1;

    public SceneObject SceneObject { get; internal set; } = null!;

    public RectTransform Rect => SceneObject.Rect;

    public string Name => SceneObject.Name;

    /// <summary>False once destroyed (at the end of the frame of the Destroy call) — a dead component counts as none.</summary>
    public bool IsAlive => !destroyed;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !destroyed && enabled && SceneObject.ActiveInHierarchy;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || destroyed)
            {
                return;
            }

            enabled = value;
            if (!SceneObject.ActiveInHierarchy || !awoken)
            {
                return;
            }

            if (value)
            {
                SceneGraph.Current.CallEnable(this);
            }
            else
            {
                SceneGraph.Current.CallDisable(this);
            }
        }
    }

    /// <summary>True for a live component; lets callers write <c>if (c.Alive())</c> on possibly-null references.</summary>
    public static bool IsLive(Component? component) => component is { destroyed: false };

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called on every component of a copy after cloning, before Awake; fixes up derived state.</summary>
    protected internal virtual void OnCloned() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // Frame routines and delayed calls: stopped when this component is destroyed or its object deactivated.
    public Routine StartRoutine(IEnumerator routine) => SceneGraph.Current.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => SceneGraph.Current.Routines.StopAll(this);

    public void Invoke(Action action, float delaySeconds) => SceneGraph.Current.Routines.Invoke(this, action, delaySeconds, -1f);
    public void InvokeRepeating(Action action, float delaySeconds, float intervalSeconds) =>
        SceneGraph.Current.Routines.Invoke(this, action, delaySeconds, intervalSeconds);
    public void CancelInvoke() => SceneGraph.Current.Routines.CancelInvokes(this, null);
    public void CancelInvoke(Action action) => SceneGraph.Current.Routines.CancelInvokes(this, action);
    public bool IsInvoking() => SceneGraph.Current.Routines.IsInvoking(this);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => SceneGraph.Current.DestroyComponent(this, immediate: false);

    public static void Destroy(Component? component) => component?.Destroy();
    public static void Destroy(SceneObject? obj) => obj?.Destroy();

    public override string ToString() => $"{GetType().Name} ({(SceneObject == null ? "?" : SceneObject.Name)})";
}
