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

/// <summary>
/// The level-complete confetti by name, for code that has no reference to the popup's player: on first use it
/// finds the scene's player and displayer and keeps them, and finds them again once they were destroyed (a new
/// scene). Nothing happens while the scene has none.
/// </summary>
public static class LevelCompleteParticles
{
    private static LevelCompleteParticlesPlayer? player;
    private static ParticlesDisplayer? displayer;

    public static void ShowParticlesMainMenu() => Player()?.ShowParticlesMainMenu();

    public static void TriggerParticlesMainMenu() => Player()?.ShowParticlesMainMenu();

    public static void StopParticlesMainMenu()
    {
        var found = Player();
        ParticleShortcut.Displayer(ref displayer, found)?.ResetPosition();
        found?.StopParticlesMainMenu();
    }

    private static LevelCompleteParticlesPlayer? Player() => ParticleShortcut.Find(ref player);
}

/// <summary>The home screen's particles by name; kept and found again as <see cref="LevelCompleteParticles"/> does.</summary>
public static class MainMenuParticles
{
    private static ParticlesPlayer? player;
    private static ParticlesDisplayer? displayer;

    public static void ShowParticlesMainMenu() => Player()?.ShowParticlesMainMenu();

    public static void TriggerParticlesMainMenu() => Player()?.ShowParticlesMainMenu();

    public static void ShowParticlesMainMenuRain() => Player()?.ShowParticlesMainMenuRain();

    public static void StopParticlesMainMenu()
    {
        var found = Player();
        ParticleShortcut.Displayer(ref displayer, found)?.ResetPosition();
        found?.StopParticlesMainMenu();
    }

    private static ParticlesPlayer? Player() => ParticleShortcut.Find(ref player);
}

internal static class ParticleShortcut
{
    public static T? Find<T>(ref T? kept) where T : Component
    {
        if (!Component.IsLive(kept))
        {
            kept = SceneManager.Find<T>(includeInactive: true);
        }

        return kept;
    }

    // The displayer beside the player when it has one, else the scene's first.
    public static ParticlesDisplayer? Displayer(ref ParticlesDisplayer? kept, Component? player)
    {
        if (!Component.IsLive(kept))
        {
            kept = player?.SceneObject.GetComponent<ParticlesDisplayer>() ?? SceneManager.Find<ParticlesDisplayer>(includeInactive: true);
        }

        return kept;
    }
}
