/*
 * Checks the conversion between screen points and a rect's local space, and the scale a canvas
 * derives from the screen size. The matrix functions are tested against one fixed placement; the
 * overloads taking a rect transform then get that same placement built from scene objects, so both
 * routes must give the same numbers. The last tests cover the canvas scale formula by itself, then
 * a live canvas whose size comes from the host's screen.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Tests.Core;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Tests.Ui;

public class ConversionTests
{
    private const float Eps = 1e-3f;

    // World = screen: child local (x, y) maps to (200 − 2y, 170 + 2x) under a parent scaled 2 and turned 90°.
    private static Matrix3x2 ChildToWorld =>
        Matrix3x2.CreateTranslation(10, 0) * Matrix3x2.CreateScale(2) * Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateTranslation(200, 150);

    [Theory]
    [InlineData(200f, 170f, 0f, 0f)]
    [InlineData(210f, 180f, 5f, -5f)]
    [InlineData(180f, 150f, -10f, 10f)]
    public void ScreenPointToLocalPointInvertsThePlacement(float sx, float sy, float lx, float ly)
    {
        // The result is the inverse of the placement: screen (210, 180) gives y = (200 − 210) / 2
        // = −5 and x = (180 − 170) / 2 = 5.
        Assert.True(RectUtility.ScreenPointToLocalPoint(ChildToWorld, new Vector2(sx, sy), out var local));
        Assert.Equal(lx, local.X, Eps);
        Assert.Equal(ly, local.Y, Eps);
    }

    [Theory]
    [InlineData(205f, 175f, true)]
    [InlineData(210f, 180f, true)]   // the corner itself
    [InlineData(215f, 170f, false)]  // 7.5 below the rect in local space
    [InlineData(200f, 186f, false)]
    public void ContainsScreenPointTestsTheLocalRect(float sx, float sy, bool inside)
    {
        // The rect spans −5 to 5 on both axes and its edges count as inside. Screen (200, 186)
        // maps to local (8, 0), which is past the right edge.
        var rect = new RectF(-5, -5, 10, 10);
        Assert.Equal(inside, RectUtility.ContainsScreenPoint(ChildToWorld, rect, new Vector2(sx, sy)));
    }

    [Fact]
    public void DegenerateMatrixCannotConvert()
    {
        // A zero X scale makes the determinant 0, so no inverse exists. Both calls must report
        // that as false rather than throw or return a point.
        Assert.False(RectUtility.ScreenPointToLocalPoint(Matrix3x2.CreateScale(0, 1), new Vector2(1, 1), out _));
        Assert.False(RectUtility.ContainsScreenPoint(Matrix3x2.CreateScale(0, 1), new RectF(0, 0, 1, 1), Vector2.One));
    }

    [Fact]
    public void RectTransformOverloadsAgree_WithThePureFunctions()
    {
        using var f = new EngineFixture();
        var parent = new SceneObject("parent");
        // These values rebuild ChildToWorld through the hierarchy, so the expected numbers are the
        // ones from the matrix tests. Change one side and the other must follow.
        parent.Rect.AnchoredPosition = new Vector2(200, 150);
        parent.Rect.LocalScale = new Vector3(2, 2, 1);
        parent.Rect.Rotation = 90;
        var child = new SceneObject("child", parent);
        child.Rect.AnchoredPosition = new Vector2(10, 0);
        child.Rect.SizeDelta = new Vector2(10, 10);

        Assert.True(RectUtility.ScreenPointToLocalPointInRectangle(child.Rect, new Vector2(210, 180), out var local));
        Assert.Equal(5f, local.X, Eps);
        Assert.Equal(-5f, local.Y, Eps);
        Assert.True(RectUtility.RectangleContainsScreenPoint(child.Rect, new Vector2(205, 175)));
        var back = RectUtility.LocalPointToScreenPoint(child.Rect, local);
        Assert.Equal(210f, back.X, Eps);
        Assert.Equal(180f, back.Y, Eps);
    }

    [Theory]
    [InlineData(1080f, 1920f, 0.5f, 1f)]
    [InlineData(540f, 960f, 0.5f, 0.5f)]
    [InlineData(1080f, 960f, 0f, 1f)]       // match width
    [InlineData(1080f, 960f, 1f, 0.5f)]     // match height
    [InlineData(1080f, 960f, 0.5f, 0.70710677f)]
    [InlineData(0f, 960f, 0.5f, 1f)]        // a minimised window keeps scale 1
    public void CanvasScaleIsTheLogBlendOfWidth_AndHeight(float w, float h, float match, float expected)
    {
        // The blend works on logarithms of the two ratios. At 1080 × 960 they are 1 and 0.5, so
        // halfway gives 2^−0.5 ≈ 0.7071, not the plain average 0.75.
        Assert.Equal(expected, Canvas.ComputeScale(new Vector2(w, h), new Vector2(1080, 1920), match), 1e-4f);
    }

    [Fact]
    public void CanvasFillsTheScreenInReferenceUnits()
    {
        using var f = new EngineFixture();
        f.Host.ScreenSize = new Vector2(540, 960);
        var root = new SceneObject("canvas");
        var canvas = root.AddComponent<Canvas>();
        var centre = new SceneObject("centre", root);
        f.Host.Step();

        Assert.Equal(0.5f, canvas.ScaleFactor, Eps);
        Assert.Equal(new Vector2(1080, 1920), canvas.LogicalSize);
        // Position is in screen pixels while LogicalSize is in reference units, so the centre is
        // half of 540 × 960.
        Assert.Equal(new Vector2(270, 480), centre.Rect.Position);
        Assert.Equal(new RectF(0, 0, 540, 960), Display.SafeArea);
        AssertBounds(root.Rect.WorldBounds, 0, 0, 540, 960);
    }

    private static void AssertBounds(RectF r, float x0, float y0, float x1, float y1)
    {
        Assert.Equal(x0, r.XMin, Eps);
        Assert.Equal(y0, r.YMin, Eps);
        Assert.Equal(x1, r.XMax, Eps);
        Assert.Equal(y1, r.YMax, Eps);
    }
}
