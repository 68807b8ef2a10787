/*
 * Builds the static backdrop: a node stretched over the canvas carries a three-colour gradient,
 * and the discs become its children, so the returned root moves or hides the whole picture.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Framework.Ui;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>The backdrop behind every screen: a soft sky gradient with a few large, faint discs.</summary>
public static class BackgroundView
{
    public sealed record View(SceneObject Root);

    public static View Build(SceneObject canvas)
    {
        var background = Stretched("background", canvas);
        var gradient = background.AddComponent<VerticalGradient>();
        gradient.top = SkyTop;
        gradient.middle = SkyMiddle;
        gradient.bottom = SkyBottom;
        // The gradient covers the canvas, so it opts out of raycasts and does not take presses
        // itself.
        gradient.RaycastTarget = false;
        (Vector2 At, float Size, float Alpha)[] discs =
        [
            (new(-420, 760), 720, 0.35f), (new(460, 300), 520, 0.25f), (new(-380, -620), 600, 0.28f), (new(420, -880), 460, 0.3f),
        ];
        foreach ((var at, var size, var alpha) in discs)
        {
            // One number fills both components, so the first disc is 720 by 720.
            Shape("disc", background, ShapeKind.Circle, Color.White.WithAlpha(alpha), at, new Vector2(size));
        }

        return new View(background);
    }
}
