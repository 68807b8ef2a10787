using System.Runtime.CompilerServices;
using Polyfit.Engine;
using Polyfit.Engine.Core;

namespace Polyfit.Services;

/// <summary>Marks the moment the player enters the game, for the ad controller.</summary>
public sealed class LoadNewScene : Component
{
    private static readonly ConditionalWeakTable<Runtime, StrongBox<bool>> StartedByRun = new();

    private static LoadNewScene? instance;

    /// <summary>Calls <see cref="_GameStarted"/> when the scene is first shown (its first frame).</summary>
    [Setting] public bool gameStartedWhenShown;

    /// <summary>The first one created, while it lives.</summary>
    public static LoadNewScene? Instance => IsLive(instance) ? instance : null;

    /// <summary>Whether the game's scene has been shown in this run, with or without an ad controller to tell.</summary>
    public static bool GameStartedThisRun => Runtime.HasCurrent && StartedByRun.TryGetValue(Runtime.Current, out var started) && started.Value;

    protected override void Awake()
    {
        if (Instance == null)
        {
            instance = this;
        }
    }

    protected override void Start()
    {
        if (gameStartedWhenShown)
        {
            _GameStarted();
        }
    }

    /// <summary>Bound in the game's scene: tells the ad controller that the game has started; skipped without one.</summary>
    public void _GameStarted()
    {
        StartedByRun.GetOrCreateValue(Runtime.Current).Value = true;
        AdControllerMax.Instance?._GameStart();
    }

    /// <summary>Bound in the scene; the move to the game's scene is made by the app-open flow, so this changes nothing.</summary>
    public void _LoadScene(string m_scene_name) => _ = m_scene_name;
}
