using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine;

/// <summary>
/// One running engine: the scene, the frame loop, the clock and the services. A host owns it and drives
/// <see cref="Frame"/>. The static facades (Time, SceneManager, Storage, ...) reach the current runtime.
/// It sits above the layers it ties together: the scene graph (Core), the services and the UI.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? current;

    private readonly SceneGraph scene = new();
    private bool presentRequested;
    private bool quitting;

    public FrameClock Clock => scene.Clock;
    public RoutineRunner Routines => scene.Routines;
    public SceneState Scenes => scene.Scenes;
    public EngineServices Services { get; }
    public InputState Input => Services.Input;
    public UiSystem Ui { get; }

    public Func<DateTime> WallClock
    {
        get => scene.WallClock;
        set => scene.WallClock = value;
    }

    /// <summary>The draw list that is on the screen (what the host showed last).</summary>
    public ShownFrame Shown { get; } = new();

    /// <summary>Frames the host has shown (<see cref="MarkPresented"/>).</summary>
    public long FramesPresented { get; private set; }

    /// <summary>Unscaled time of the last frame input came in for (0 before any).</summary>
    public double LastInputTime { get; private set; }

    /// <summary>Unscaled seconds since input last came in: ambient motion settles once this grows.</summary>
    public float SecondsSinceInput => (float)(Clock.UnscaledTime - LastInputTime);

    /// <summary>True once the app asked to quit; the host ends its loop.</summary>
    public bool QuitRequested => scene.QuitRequested;
    public bool IsPaused => scene.IsPaused;

    /// <summary>The window is minimised (hidden from the player), as against merely unfocused; the host reports it.</summary>
    public bool IsHidden { get; private set; }

    /// <summary>Raised with the new value when <see cref="IsHidden"/> changes.</summary>
    public event Action<bool>? HiddenChanged;

    public Runtime(EngineServices services)
    {
        Services = services;
        Ui = new UiSystem(scene, services);
        MakeCurrent();
    }

    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime is running");
    public static bool HasCurrent => current != null;

    /// <summary>
    /// True on the thread that owns the scene (made the runtime and runs its frames). Scene objects are touched only
    /// there; a worker's log line, say, must not search or change them.
    /// </summary>
    public bool IsSceneThread => scene.IsSceneThread;

    /// <summary>Makes this runtime the one the static facades reach.</summary>
    public void MakeCurrent()
    {
        current = this;
        scene.MakeCurrent();
        EngineServices.MakeCurrent(Services);
        UiSystem.MakeCurrent(Ui);
    }

    public IReadOnlyList<SceneObject> Roots => scene.roots;

    /// <summary>Runs one frame: input, Start, Update, routines, LateUpdate, layout, draw list, end of frame.</summary>
    public void Frame(float unscaledDelta)
    {
        MakeCurrent();
        scene.BeginFrame();
        try
        {
            Clock.Advance(unscaledDelta);
            Input.BeginFrame(unscaledDelta);
            if (Input.Arrived)
            {
                LastInputTime = Clock.UnscaledTime;
            }

            Ui.ProcessInput();
            scene.RunStarts();
            scene.RunUpdate(late: false);
            Routines.RunFrame();
            scene.RunStarts();
            scene.RunUpdate(late: true);
            Ui.Layout();
            Ui.BuildDrawList();
            Routines.RunEndOfFrame();
            scene.RunEndOfFrameActions();
            scene.ApplyDestroys();
            Scenes.ApplyPendingLoad();
            Input.EndFrame();
        }
        finally
        {
            scene.EndFrame();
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
    public void AtEndOfFrame(Action action) => scene.AtEndOfFrame(action);

    public bool InFrame => scene.InFrame;

    /// <summary>The host reports whether the window is minimised; a change is raised once.</summary>
    public void SetHidden(bool hidden)
    {
        if (IsHidden == hidden)
        {
            return;
        }

        IsHidden = hidden;
        MakeCurrent();
        HiddenChanged?.Invoke(hidden);
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        MakeCurrent();
        scene.SetPaused(paused);

        // A paused app may be killed without another word: what the preferences hold must be on disk by then.
        if (paused)
        {
            Services.Prefs.Save();
        }
    }

    public void RequestQuit() => scene.RequestQuit();

    /// <summary>Runs the quit hooks, then destroys everything. Called once by the host when the app closes.</summary>
    public void Shutdown()
    {
        if (quitting)
        {
            return;
        }

        quitting = true;
        MakeCurrent();
        scene.Shutdown();
        Services.Prefs.Save();
    }

    public void Dispose()
    {
        Shutdown();
        if (current == this)
        {
            current = null;
            scene.Release();
            EngineServices.Release(Services);
            UiSystem.Release(Ui);
        }
    }

    /// <summary>Applies pending destroys now (the headless host calls it between frames when asked).</summary>
    public void FlushDestroys() => scene.ApplyDestroys();

    /// <summary>The first live component of type T in hierarchy order (roots in order, depth first).</summary>
    public T? Find<T>(bool includeInactive = false) where T : class => scene.Find<T>(includeInactive);

    public List<T> FindAll<T>(bool includeInactive = false) where T : class => scene.FindAll<T>(includeInactive);
}
