using System.Numerics;
using Polyfit.Engine;
using Polyfit.Engine.Core;
using Polyfit.Engine.Effects;

namespace Polyfit.Game.Screens;

/// <summary>Plays the level-complete particles when it first becomes active; the scene binds the rest.</summary>
public sealed class LevelCompleteParticlesPlayer : Component
{
    [Setting] public ParticleEffect? particlesLevelComplete;

    protected override void Start() => ShowParticlesMainMenu();

    public void ShowParticlesMainMenu() => particlesLevelComplete?.Play(withChildren: true);

    public void StopParticlesMainMenu() => particlesLevelComplete?.Stop(withChildren: true, clear: true);
}

/// <summary>The menu's particles: a steady drift, and a rain on request.</summary>
public sealed class ParticlesPlayer : Component
{
    [Setting] public ParticleEffect? particlesMainMenu;
    [Setting] public ParticleEffect? particlesMainMenuRain;

    protected override void Start() => ShowParticlesMainMenu();

    public void ShowParticlesMainMenu() => particlesMainMenu?.Play(withChildren: true);

    public void StopParticlesMainMenu() => particlesMainMenu?.Stop(withChildren: true, clear: true);

    public void ShowParticlesMainMenuRain() => particlesMainMenuRain?.Play(withChildren: true);
}

/// <summary>The rectangle the particles are shown in; moved to where an effect should appear.</summary>
public sealed class ParticlesDisplayer : Component
{
    [Setting] public RectTransform? imageTransform;

    public void ResetPosition()
    {
        if (imageTransform != null)
        {
            imageTransform.AnchoredPosition = new Vector2(-1f, 0f);
        }
    }

    public void MoveToPosition(Vector2 pos)
    {
        if (imageTransform != null)
        {
            imageTransform.Position = pos;
        }
    }
}

/// <summary>
/// The level-complete confetti by name, for code that has no reference to the popup's player: on first use it
/// finds the scene's player and keeps it (its displayer is the one on its own object: another displayer in the scene moves other effects), and finds it again once they were destroyed or
/// belong to an engine that is no longer the running one. Nothing happens while the scene has none.
/// </summary>
public static class LevelCompleteParticles
{
    private static readonly Kept<LevelCompleteParticlesPlayer> Player = new();

    public static void ShowParticlesMainMenu() => Player.Get()?.ShowParticlesMainMenu();

    public static void TriggerParticlesMainMenu() => Player.Get()?.ShowParticlesMainMenu();

    public static void StopParticlesMainMenu()
    {
        var player = Player.Get();
        player?.SceneObject.GetComponent<ParticlesDisplayer>()?.ResetPosition();
        player?.StopParticlesMainMenu();
    }
}

/// <summary>The home screen's particles by name; kept and found again as <see cref="LevelCompleteParticles"/> does.</summary>
public static class MainMenuParticles
{
    private static readonly Kept<ParticlesPlayer> Player = new();

    public static void ShowParticlesMainMenu() => Player.Get()?.ShowParticlesMainMenu();

    public static void TriggerParticlesMainMenu() => Player.Get()?.ShowParticlesMainMenu();

    public static void ShowParticlesMainMenuRain() => Player.Get()?.ShowParticlesMainMenuRain();

    public static void StopParticlesMainMenu()
    {
        var player = Player.Get();
        player?.SceneObject.GetComponent<ParticlesDisplayer>()?.ResetPosition();
        player?.StopParticlesMainMenu();
    }
}

/// <summary>A component found in the running scene once and kept while it is live there.</summary>
internal sealed class Kept<T> where T : Component
{
    private T? value;
    private Runtime? owner;

    public T? Get()
    {
        if (!Component.IsLive(value) || !ReferenceEquals(owner, Runtime.Current))
        {
            value = SceneManager.Find<T>(includeInactive: true);
            owner = Runtime.Current;
        }

        return value;
    }
}
