using System.Numerics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Hosts;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Tests.Ui;

/// <summary>
/// A window on a display that the system scales (the host's window scale above 1): the screen is drawn at its real
/// pixel size, the layout is the one of the window's own size, and the pointer's dead zone counts in window units.
/// </summary>
public sealed class WindowScaleTests
{
    private static readonly Vector2 Window = new(540, 960);

    // A canvas with a button-sized box, laid out in a window of 540 × 960 units at the given scale.
    private static (HeadlessHost Host, Canvas Canvas, SceneObject Box) Scene(float scale)
    {
        var host = new HeadlessHost(new HeadlessOptions { ScreenSize = Window, WindowScale = scale });
        var canvasObject = new SceneObject("canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var box = UiFixture.ImageBox("box", canvasObject, 100, 300, 400, 120);
        box.AddComponent<PointerProbe>();
        host.Step();
        return (host, canvas, box);
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(2f)]
    public void TheScreenIsThePixels_AndTheLayoutThatOfTheWindowsUnits(float scale)
    {
        var (plain, plainCanvas, plainBox) = Scene(1f);
        Vector2 plainCorner = plainBox.Rect.TransformPoint(Vector2.Zero), plainFactor = new(plainCanvas.ScaleFactor);
        var plainLogical = plainCanvas.LogicalSize;
        plain.Dispose();

        var (host, canvas, box) = Scene(scale);
        try
        {
            Assert.Equal(Window * scale, host.Runtime.Ui.ScreenSize);
            Assert.Equal(Window, host.Runtime.Ui.WindowSize);
            // The same layout in canvas units, drawn over as many more pixels as the display has.
            Assert.Equal(plainLogical, canvas.LogicalSize);
            Assert.Equal(plainFactor.X * scale, canvas.ScaleFactor, 4);
            var corner = box.Rect.TransformPoint(Vector2.Zero);
            Assert.Equal(plainCorner.X * scale, corner.X, 2);
            Assert.Equal(plainCorner.Y * scale, corner.Y, 2);
        }
        finally
        {
            host.Dispose();
        }
    }

    [Theory]
    [InlineData(1f, 12f, true)]
    [InlineData(2f, 12f, false)] // 6 window units: still a press
    [InlineData(2f, 22f, true)]
    public void TheDragThreshold_CountsInWindowUnits(float scale, float pixels, bool drags)
    {
        var (host, _, box) = Scene(scale);
        try
        {
            var from = box.Rect.TransformPoint(new Vector2(10, 10));
            host.PointerDown(from);
            host.Step();
            host.PointerMove(from + new Vector2(pixels, 0));
            host.Step();
            Assert.Equal(drags, box.GetComponent<PointerProbe>()!.Journal.Contains("box:BeginDrag"));
        }
        finally
        {
            host.Dispose();
        }
    }
}
