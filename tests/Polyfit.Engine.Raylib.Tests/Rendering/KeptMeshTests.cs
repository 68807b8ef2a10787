/*
 * Drives a real window through a few frames to check how many drawable meshes the renderer holds.
 * Two shapes are drawn, one is hidden and trimmed away, then shown again, and KeptMeshes is
 * compared with the first count after each stage. The stages depend on each other, so their order
 * matters.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Raylib.Tests.Rendering;

/// <summary>The renderer keeps a drawable's GPU-ready mesh while it is drawn, and gives it back once it is not.</summary>
[Trait("Category", "Display")]
public class KeptMeshTests
{
    [DisplayFact]
    public void ATrimForgetsTheMeshesOfWhatIsNoLongerDrawn_AndTheyComeBackWhenDrawnAgain()
    {
        var data = Path.Combine(Path.GetTempPath(), "polyfit-meshes-" + Guid.NewGuid().ToString("N"));
        using var host = TestWindow.Open(120, data);

        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>().referenceResolution = new Vector2(120, 120);
        Shape(canvas, 10);
        var leaves = Shape(canvas, 60);
        // Frames are wanted even when the scene has not changed between them, as the later frames
        // of a stage change nothing.
        host.AlwaysPresent = true;
        Frames(host, 3);
        var both = host.KeptMeshes;
        // Only a lower bound is checked; later checks are relative to this count.
        Assert.True(both >= 2, $"{both} meshes kept for two shapes");

        leaves.SetActive(false);
        Frames(host, 2);
        // Frames without the hidden shape come first, so it counts as no longer drawn when the
        // trim runs.
        host.TrimMemory();
        Assert.Equal(both - 1, host.KeptMeshes);

        leaves.SetActive(true);
        Frames(host, 2);
        Assert.Equal(both, host.KeptMeshes);
    }

    private static void Frames(RaylibHost host, int n)
    {
        for (var i = 0; i < n; i++)
        {
            Assert.True(host.RunFrame());
        }
    }

    private static SceneObject Shape(SceneObject canvas, float x)
    {
        var o = new SceneObject("shape", canvas);
        o.Rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        o.Rect.AnchoredPosition = new Vector2(x + 20, 60);
        o.Rect.SizeDelta = new Vector2(40, 40);
        var image = o.AddComponent<Image>();
        image.Shape = ShapeKind.RoundedRectangle;
        image.CornerRadius = 6;
        image.Color = new Color(0, 0, 0, 1);
        return o;
    }
}
