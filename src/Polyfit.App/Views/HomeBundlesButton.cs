using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>The home screen's way to the bundles: a round button beside Play, which moves over to make room.</summary>
public static class HomeBundlesButton
{
    public const float Size = 200f;

    public static Button Build(MainScreen screen, Button playButton)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(playButton);
        var play = playButton.Rect;
        const float gap = 30f;
        var playWidth = play.SizeDelta.X - 80f;
        var pair = playWidth + gap + Size;
        play.SizeDelta = play.SizeDelta with { X = playWidth };
        play.AnchoredPosition = play.AnchoredPosition with { X = (-pair / 2f) + (playWidth / 2f) };

        var parent = playButton.SceneObject.Parent!;
        var captured = screen;
        var button = PillButton("bundles_button", parent, "", Blue, Color.White,
            new Vector2((pair / 2f) - (Size / 2f), play.AnchoredPosition.Y), new Vector2(Size), () => captured.OnBundlesClicked(), out var label, fontSize: 36);
        label.Text = Texts.Get("home.packs");
        label.Rect.AnchoredPosition = new Vector2(0, -52);
        Inset(label, 14, 14); // a round button: the caption may use its whole width

        // A little grid of tiles: the packs' levels.
        var icon = Node("icon", button.SceneObject, Centre, new Vector2(0, 26), new Vector2(90));
        for (var i = 0; i < 4; i++)
        {
            var at = new Vector2(((i % 2) - 0.5f) * 46f, (0.5f - (i / 2)) * 46f);
            Shape("tile_" + i, icon, ShapeKind.RoundedRectangle, Color.White, at, new Vector2(38), radius: 9);
        }

        return button;
    }
}
