using System.Numerics;
using Polyfit.Engine;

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

/// <summary>Reaches the scene's level-complete particles from anywhere; found on first use and again after a scene change.</summary>
public static class LevelCompleteParticles
{
    private static LevelCompleteParticlesPlayer? player;
    private static ParticlesDisplayer? displayer;

    public static void ShowParticlesMainMenu() => Find()?.ShowParticlesMainMenu();

    public static void TriggerParticlesMainMenu() => Find()?.ShowParticlesMainMenu();

    public static void StopParticlesMainMenu()
    {
        LevelCompleteParticlesPlayer? found = Find();
        displayer?.ResetPosition();
        found?.StopParticlesMainMenu();
    }

    private static LevelCompleteParticlesPlayer? Find()
    {
        if (!Component.IsLive(player))
        {
            player = SceneManager.Find<LevelCompleteParticlesPlayer>(includeInactive: true);
        }

        if (!Component.IsLive(displayer))
        {
            displayer = SceneManager.Find<ParticlesDisplayer>(includeInactive: true);
        }

        return player;
    }
}

/// <summary>Reaches the scene's menu particles from anywhere; found on first use and again after a scene change.</summary>
public static class MainMenuParticles
{
    private static ParticlesPlayer? player;
    private static ParticlesDisplayer? displayer;

    public static void ShowParticlesMainMenu() => Find()?.ShowParticlesMainMenu();

    public static void TriggerParticlesMainMenu() => Find()?.ShowParticlesMainMenu();

    public static void ShowParticlesMainMenuRain() => Find()?.ShowParticlesMainMenuRain();

    public static void StopParticlesMainMenu()
    {
        ParticlesPlayer? found = Find();
        displayer?.ResetPosition();
        found?.StopParticlesMainMenu();
    }

    private static ParticlesPlayer? Find()
    {
        if (!Component.IsLive(player))
        {
            player = SceneManager.Find<ParticlesPlayer>(includeInactive: true);
        }

        if (!Component.IsLive(displayer))
        {
            displayer = SceneManager.Find<ParticlesDisplayer>(includeInactive: true);
        }

        return player;
    }
}
