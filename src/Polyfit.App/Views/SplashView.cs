using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>The start-up splash: the sky, the game's logo and title, and a progress bar with what is being readied.</summary>
public static class SplashView
{
    public sealed record View(Canvas Canvas, SceneObject Root, ProgressBar Progress, TextLabel Percent, TextLabel Caption);

    public static View Build()
    {
        var canvasObject = new SceneObject("splash_canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        BackgroundView.Build(canvasObject);

        // Laid out as the home screen is, so the logo and the title stay where they are when the game opens.
        var root = Node("splash", canvasObject, Centre, Vector2.Zero, new Vector2(1080, 1780));
        root.AddComponent<FitInside>().size = new Vector2(1080, 1780);
        HomeScreenView.Logo(Node("logo", root, Centre, new Vector2(0, 430), new Vector2(560, 460)));
        Label("title", root, "Polyfit", 168, Ink, new Vector2(0, 70), new Vector2(1000, 200), bold: true);
        Label("tagline", root, Texts.Get("home.tagline"), 46, Muted, new Vector2(0, -40), new Vector2(1000, 70));

        var progress = ProgressBarView(root, new Vector2(0, -330), new Vector2(640, 56), out var percent);
        percent.FontSize = 34;
        progress.SetProgress(0f);
        var caption = Label("caption", root, Texts.Get("splash.getting_ready"), 40, Muted, new Vector2(0, -420), new Vector2(1000, 64), bold: true);
        return new View(canvas, root, progress, percent, caption);
    }
}
