using Polyfit.Engine;

namespace Polyfit.Services;

/// <summary>Marks the moment the player enters the game, for the ad controller.</summary>
public sealed class LoadNewScene : Component
{
    private static LoadNewScene? instance;

    /// <summary>The first one created, while it lives.</summary>
    public static LoadNewScene? Instance => IsLive(instance) ? instance : null;

    protected override void Awake()
    {
        if (Instance == null)
        {
            instance = this;
        }
    }

    /// <summary>Bound in the game's scene: tells the ad controller that the game has started; skipped without one.</summary>
    public void _GameStarted() => AdControllerMax.Instance?._GameStart();

    /// <summary>Bound in the scene; the move to the game's scene is made by the app-open flow, so this changes nothing.</summary>
    public void _LoadScene(string m_scene_name) => _ = m_scene_name;
}
