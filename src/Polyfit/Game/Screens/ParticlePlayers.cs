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
