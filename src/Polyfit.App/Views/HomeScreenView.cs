using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Effects;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Board;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>
/// The home screen "main": the settings gear, the logo, the title, the play button with the level it continues, the
/// daily puzzle's button and "More games".
/// </summary>
public static class HomeScreenView
{
    /// <summary>The parts of the home screen; <paramref name="SettingsButton"/> is its gear.</summary>
    public sealed record View(MainScreen Screen, Button PlayButton, Button SettingsButton, DailyButton? Daily = null);

    /// <summary>Builds the screen under <paramref name="parent"/>; <paramref name="moreGamesLink"/> is the "More games" page (none hides it).</summary>
    public static View Build(SceneObject parent, string moreGamesLink = "")
    {
        var screen = ScreenRoot<MainScreen>(parent, ScreenIds.Main);
        var root = screen.SceneObject;

        MenuParticles(root);

        // Where the top bar shows its back button on the other screens.
        var settingsButton = SettingsPopupView.GearButton("settings_button", root, new Vector2(0, 1), new Vector2(110, -(TopBarView.Height / 2f) - 6));
        root = Node("content", root, Centre, Vector2.Zero, new Vector2(1080, 1780));
        root.AddComponent<FitInside>().size = new Vector2(1080, 1780);
        Logo(Node("logo", root, Centre, new Vector2(0, 430), new Vector2(560, 460)));
        // The tagline keeps clear of the title's descender (the "y"); both shrink where a font draws them larger.
        Label("title", root, "Polyfit", 168, Ink, new Vector2(0, 70), new Vector2(1000, 200), bold: true).ShrinkToFit = true;
        Label("tagline", root, Texts.Get("home.tagline"), 46, Muted, new Vector2(0, -85), new Vector2(1000, 70)).ShrinkToFit = true;

        var captured = screen;
        var playButton = PillButton("play_button", root, Texts.Get("home.play"), Green, Color.White, new Vector2(0, -330), new Vector2(640, 200),
            () => captured.OnPlayClicked(), out var playLabel, fontSize: 88);
        Inset(playLabel, 320 - 80, 40, Alignment.MiddleLeft); // right of the triangle
        Shape("play_icon", playButton.SceneObject, ShapeKind.TriangleUp, Color.White, new Vector2(-120, 4), new Vector2(64, 56), radius: 6)
            .Rect.Rotation = -90f;
        screen.continueText = Label("continue", root, "", 44, Muted, new Vector2(0, -500), new Vector2(1000, 64), bold: true);
        var daily = DailyButtonView.Build(root, new Vector2(0, -650));
        MoreGamesView.Build(root, new Vector2(0, -805), moreGamesLink);
        return new View(screen, playButton, settingsButton, daily);
    }

    /// <summary>A little board with one piece lifted above its gap.</summary>
    public static void Logo(SceneObject logo)
    {
        var palette = BoardArtwork.Palette;
        const float cell = 132f, gap = 10f;
        var board = CardPanel("logo_board", logo, new Vector2(0, -30), new Vector2((cell * 3) + (gap * 4) + 20, (cell * 3) + (gap * 4) + 20), 44,
            Color.White.WithAlpha(0.85f));
        int[] colours = [0, 0, 1, 2, -1, 1, 2, 3, 3];
        for (var i = 0; i < 9; i++)
        {
            var at = new Vector2(((i % 3) - 1) * (cell + gap), (1 - (i / 3)) * (cell + gap));
            if (colours[i] < 0)
            {
                var hole = Shape("hole", board.SceneObject, ShapeKind.RoundedRectangle, BoardArtwork.OpenCellColor, at, new Vector2(cell), radius: 22);
                hole.OutlineWidth = 4;
                hole.OutlineColor = BoardArtwork.BorderColor;
                continue;
            }

            Tile(board.SceneObject, at, cell, palette[colours[i] % palette.Count]);
        }

        // The missing piece hovers over its gap, its shadow on the board.
        Shape("lifted_shadow", logo, ShapeKind.RoundedRectangle, BoardArtwork.ShadowColor, new Vector2(10, -48), new Vector2(cell), radius: 24);
        var lifted = Node("lifted", logo, Centre, new Vector2(22, 4), new Vector2(cell));
        lifted.Rect.Rotation = -9f;
        lifted.Rect.LocalScale = new Vector3(1.1f, 1.1f, 1f);
        Tile(lifted, Vector2.Zero, cell, palette[4 % palette.Count]);
    }

    private static void Tile(SceneObject parent, Vector2 at, float size, Color colour)
    {
        Shape("edge", parent, ShapeKind.RoundedRectangle, Shade(colour, 0.78f), at + new Vector2(0, -5), new Vector2(size), radius: 24);
        Shape("face", parent, ShapeKind.RoundedRectangle, colour, at + new Vector2(0, 3), new Vector2(size - 6, size - 6), radius: 22);
        Shape("gloss", parent, ShapeKind.RoundedRectangle, Color.White.WithAlpha(0.28f), at + new Vector2(0, (size / 2) - 26), new Vector2(size - 40, 20), radius: 10);
    }

    /// <summary>Pale shapes drifting up behind the home screen.</summary>
    private static void MenuParticles(SceneObject root)
    {
        var holder = Stretched("menu_particles", root);

        // Effects read their seed when they wake: they are set up asleep and woken together.
        holder.SetActive(false);
        var player = holder.AddComponent<ParticlesPlayer>();
        var displayer = holder.AddComponent<ParticlesDisplayer>();
        var drift = Node("drift", holder, new Vector2(0.5f, 0f), new Vector2(0, -60), new Vector2(10, 10));
        displayer.imageTransform = drift.Rect;
        ShapeKind[] kinds = [ShapeKind.RoundedRectangle, ShapeKind.TriangleUp, ShapeKind.HexagonPointy];
        ParticleEffect? first = null;
        for (var i = 0; i < kinds.Length; i++)
        {
            var effect = (i == 0 ? drift : Node("drift_" + i, drift, Centre, Vector2.Zero, new Vector2(10))).AddComponent<ParticleEffect>();
            effect.particleShape = kinds[i];
            effect.emitArea = new Vector2(1100, 0);
            effect.direction = 90;
            effect.spread = 20;
            effect.speed = new Vector2(45, 90);
            effect.gravity = Vector2.Zero;
            effect.lifetime = new Vector2(18, 26);
            effect.emissionRate = 0.45f;
            effect.burstCount = 0;
            effect.maxParticles = 16;
            effect.startSize = 46;
            effect.endSize = 70;
            effect.spin = 18;
            effect.seed = 11 + i;
            effect.settleAfterIdle = 2.5f; // still by 3.5 s without input: the screen at rest draws nothing
            effect.startColor = Color.White.WithAlpha(0.7f);
            effect.endColor = Color.White.WithAlpha(0f);
            first ??= effect;
        }

        var rain = Node("rain", holder, new Vector2(0.5f, 1f), new Vector2(0, 40), new Vector2(10, 10));
        player.particlesMainMenuRain = Confetti(rain, seed: 5);
        holder.SetActive(true);

        // Some of the drift is already on screen when the home screen first shows.
        player.particlesMainMenu = first;
        foreach (var effect in drift.GetComponentsInChildren<ParticleEffect>(true))
        {
            effect.Play(withChildren: false);
            effect.Simulate(14f);
        }
    }
}
