using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using RL = Raylib_cs.Raylib;

namespace Polyfit.Engine.Raylib.Tests.Rendering;

/// <summary>
/// The renderer's edge shader against its software model: shapes of every kind (turned, rounded, bordered,
/// thinner than a pixel, half transparent, an ellipse) drawn in black by the renderer in a window, read back
/// from the frame, and compared pixel by pixel with the same draw list rasterised in software the way
/// <see cref="EdgeFade"/> says (vertex values interpolated, sampled at pixel centres, blended over the background).
/// The frame is kept as edges.png in POLYFIT_TEST_SHOTS when that names a folder.
/// </summary>
[Trait("Category", "Display")]
public class EdgeShaderTests
{
    private const int Size = 200;

    // Largest difference allowed in a colour channel, out of 255: byte colours and the GPU's interpolation.
    private const int Tolerance = 3;

    [DisplayFact]
    public void ShaderPixelsMatchTheSoftwareModel()
    {
        var data = Path.Combine(Path.GetTempPath(), "polyfit-edges-" + Guid.NewGuid().ToString("N"));
        using var host = RaylibHost.TryOpen(new RaylibHostOptions
        {
            Width = Size,
            Height = Size,
            Resizable = false,
            Audio = false,
            PauseWhenUnfocused = false,
            DataPath = data,
        });
        Assert.True(host != null, "no window could be opened on DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY"));

        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>().referenceResolution = new Vector2(Size, Size); // canvas units are pixels
        Shape(canvas, ShapeKind.Rectangle, 10.3f, 12.6f, 40, 26, rotation: 17);
        Shape(canvas, ShapeKind.RoundedRectangle, 70.5f, 10.2f, 50, 30, radius: 9);
        Shape(canvas, ShapeKind.RoundedRectangle, 140.2f, 12.7f, 46, 24, radius: 7, outline: 3.5f, alpha: 0.4f);
        Shape(canvas, ShapeKind.TriangleUp, 12.4f, 60.3f, 44, 38, rotation: -8);
        Shape(canvas, ShapeKind.TriangleDown, 70.1f, 61.5f, 44, 38, radius: 5);
        Shape(canvas, ShapeKind.HexagonPointy, 135.6f, 55.2f, 40, 46, radius: 6, rotation: 11);
        Shape(canvas, ShapeKind.HexagonFlat, 10.8f, 115.4f, 46, 40, alpha: 0.6f);
        Shape(canvas, ShapeKind.Circle, 75.3f, 113.9f, 38, 38);
        Shape(canvas, ShapeKind.Circle, 130.6f, 118.2f, 56, 30, rotation: 25); // an ellipse: its outline is the core
        Shape(canvas, ShapeKind.Rectangle, 20.2f, 175.4f, 150, 0.6f);          // thinner than a pixel
        Shape(canvas, ShapeKind.Rectangle, 20.5f, 185.15f, 150, 2.3f, rotation: 1.5f);

        var shots = Environment.GetEnvironmentVariable("POLYFIT_TEST_SHOTS");
        var path = Path.Combine(string.IsNullOrEmpty(shots) ? data : Path.GetFullPath(shots), "edges.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var saved = false;
        host.AlwaysPresent = true; // the third drawn frame is the one written, though nothing changes
        host.FrameRendered += h => saved = h.FramesRendered >= 3 && (saved || h.SaveScreenshot(path));
        for (var i = 0; i < 5 && host.RunFrame(); i++)
        {
        }

        Assert.True(saved, "no screenshot was written to " + path);

        var list = host.DrawList;
        var width = (int)host.WindowSize.X;
        var height = (int)host.WindowSize.Y;
        var expected = new PixelCoverage(list, width, height);
        var image = RL.LoadImage(path);
        var worst = 0;
        var off = 0;
        var inked = 0;
        unsafe
        {
            var pixels = RL.LoadImageColors(image);
            var background = list.Background;
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var a = expected[x, height - 1 - y];
                    inked += a > 0.01f ? 1 : 0;
                    var p = pixels[y * width + x];
                    var d = Math.Max(Math.Abs(p.R - Channel(background.R, a)),
                        Math.Max(Math.Abs(p.G - Channel(background.G, a)), Math.Abs(p.B - Channel(background.B, a))));
                    worst = Math.Max(worst, d);
                    off += d > 1 ? 1 : 0;
                }
            }
            RL.UnloadImageColors(pixels);
        }
        RL.UnloadImage(image);
        var summary = ($"Edge check: {width}x{height} pixels, {inked} inked; largest difference from the software model {worst}/255, {off} pixels off by more than 1/255 (allowed: {Tolerance}/255)");
        Assert.True(inked >= 10000, "too little was drawn: " + summary);
        Assert.True(worst <= Tolerance, summary);
    }

    private static int Channel(float background, float alpha) => (int)MathF.Round(background * (1 - alpha) * 255);

    private static void Shape(SceneObject canvas, ShapeKind kind, float x, float y, float w, float h, float radius = 0,
        float rotation = 0, float outline = 0, float alpha = 1)
    {
        var o = new SceneObject(kind.ToString(), canvas);
        o.Rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        o.Rect.Pivot = new Vector2(0.5f);
        o.Rect.AnchoredPosition = new Vector2(x + w / 2, y + h / 2);
        o.Rect.SizeDelta = new Vector2(w, h);
        o.Rect.Rotation = rotation;
        var image = o.AddComponent<Image>();
        image.Shape = kind;
        image.CornerRadius = radius;
        image.Color = new Color(0, 0, 0, alpha);
        image.OutlineWidth = outline;
        image.OutlineColor = new Color(0, 0, 0, 1);
        image.RaycastTarget = false;
    }
}
