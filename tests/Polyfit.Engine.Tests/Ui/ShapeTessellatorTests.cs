/*
 * Checks the triangles that ShapeTessellator.Fill adds to a draw list, along with its hit test and
 * its curve subdivision. The first class works on the vertices: it verifies the winding and sums
 * area times alpha, which equals the shape's area when the soft rim lies half inside and half
 * outside the edge. The second class sends the same output through PixelCoverage and checks the
 * alpha that lands on pixels. Expected numbers come from plain geometry of the box, with
 * tolerances for curves drawn as straight segments.
 */
using System.Numerics;

namespace Polyfit.Engine.Tests.Ui;

public class ShapeTessellatorTests
{
    /// <summary>
    /// 100 × 60 gives the 6000 px² that the expected areas start from, and half extents of 50 and
    /// 30. The offset from the origin exposes code that forgets the rectangle's position.
    /// </summary>
    private static readonly RectF Box = new(10, 20, 100, 60);

    /// <summary>
    /// Positive for counter-clockwise corners with Y pointing up, negative for clockwise ones and
    /// zero for corners in a line.
    /// </summary>
    private static float SignedArea(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;

    /// <summary>The covered area: each triangle's area times the mean alpha of its corners (alpha varies linearly).</summary>
    private static float Coverage(DrawList list, int command)
    {
        // The sum is signed, so a clockwise triangle lowers it, and overlapping triangles count
        // twice. Both kinds of mistake therefore show up as a wrong area.
        var cmd = list.Commands[command];
        var v = list.Vertices.Slice(cmd.VertexStart, cmd.VertexCount);
        var sum = 0f;
        for (var i = 0; i < v.Length; i += 3)
        {
            sum += SignedArea(v[i].Position, v[i + 1].Position, v[i + 2].Position) * (v[i].Color.A + v[i + 1].Color.A + v[i + 2].Color.A) / 3;
        }

        return sum;
    }

    private static void AssertCounterClockwise(DrawList list)
    {
        foreach (var cmd in list.Commands)
        {
            var v = list.Vertices.Slice(cmd.VertexStart, cmd.VertexCount);
            Assert.Equal(0, v.Length % 3);
            for (var i = 0; i < v.Length; i += 3)
            {
                // The slack lets degenerate triangles of nearly no area pass despite rounding.
                Assert.True(SignedArea(v[i].Position, v[i + 1].Position, v[i + 2].Position) >= -1e-3f, $"triangle {i / 3} is clockwise");
            }
        }
    }

    /// <summary>
    /// Triangles fill half the box. Hexagons lose four corner triangles of 375 px² each, which
    /// leaves 6000 − 1500 = 4500. The pill loses (4 − π) · 30² ≈ 772.6.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Rectangle, 0f, 6000f)]
    [InlineData(ShapeKind.RoundedRectangle, 10f, 5914.16f)]     // 6000 − (4 − π)·10²
    [InlineData(ShapeKind.RoundedRectangle, 100f, 5227.43f)]    // a pill: radius capped at 30
    [InlineData(ShapeKind.Circle, 0f, 4712.39f)]                // π · 50 · 30
    [InlineData(ShapeKind.TriangleUp, 0f, 3000f)]
    [InlineData(ShapeKind.TriangleDown, 0f, 3000f)]
    [InlineData(ShapeKind.HexagonPointy, 0f, 4500f)]
    [InlineData(ShapeKind.HexagonFlat, 0f, 4500f)]
    public void ShapesAreCounterClockwise_AndCoverTheirArea(ShapeKind shape, float radius, float area)
    {
        var list = new DrawList();
        ShapeTessellator.Fill(list, Matrix3x2.Identity, Box, shape, radius, Color.White);
        Assert.Equal(1, list.Count);
        Assert.Equal(DrawKind.Triangles, list.Commands[0].Kind);
        AssertCounterClockwise(list);
        Assert.Equal(area, Coverage(list, 0), area * 0.005f);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]   // mirrored
    [InlineData(2f, -3f)]
    public void WindingStaysCounterClockwiseUnderAnyTransform(float sx, float sy)
    {
        var list = new DrawList();
        // With System.Numerics the leftmost matrix applies first: scale, then rotate, then
        // translate. The mirrored row has a negative determinant, which reverses the winding
        // unless the tessellator swaps it back.
        var m = Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateRotation(0.3f) * Matrix3x2.CreateTranslation(500, 500);
        ShapeTessellator.Fill(list, m, Box, ShapeKind.HexagonFlat, 5f, Color.White);
        AssertCounterClockwise(list);
        // Areas grow by the absolute product of the scales: 2 and −3 turn 4500 into 27000. The
        // radius of 5 passed above has no effect on a hexagon.
        Assert.Equal(4500f * Math.Abs(sx * sy), Coverage(list, 0), 4500f * Math.Abs(sx * sy) * 0.01f);
    }

    [Fact]
    public void TheRimFadesFromOpaqueInsideToClearHalfAPixelOut()
    {
        var list = new DrawList();
        ShapeTessellator.Fill(list, Matrix3x2.Identity, new RectF(0, 0, 10, 10), ShapeKind.Rectangle, 0, Color.Red);
        var v = list.Vertices.ToArray();
        foreach (var vertex in v)
        {
            var p = vertex.Position;
            // Rim vertices sit half a pixel to either side of the edge, so a limit of a quarter
            // pixel separates the clear outer ring from the opaque inner one without depending on
            // exact floats.
            var outside = p.X < -0.25f || p.Y < -0.25f || p.X > 10.25f || p.Y > 10.25f;
            Assert.Equal(outside ? 0f : 1f, vertex.Color.A);
            Assert.InRange(p.X, -0.5f - 1e-4f, 10.5f + 1e-4f);
        }
        Assert.Contains(v, x => Vector2.Distance(x.Position, new Vector2(-0.5f, -0.5f)) < 1e-4f && x.Color.A == 0);
        Assert.Contains(v, x => Vector2.Distance(x.Position, new Vector2(0.5f, 0.5f)) < 1e-4f && x.Color.A == 1);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    public void AShapeThinnerThanAPixelKeepsItsCoverage_WithoutFolding(float height)
    {
        // At these heights, moving both long edges in by half a pixel would make them cross and
        // turn triangles over, which the winding check catches. The coverage must still be 50 px²
        // for 0.5 and 10 px² for 0.1.
        var list = new DrawList();
        ShapeTessellator.Fill(list, Matrix3x2.Identity, new RectF(0, 0, 100, height), ShapeKind.Rectangle, 0, Color.White);
        AssertCounterClockwise(list);
        Assert.Equal(100 * height, Coverage(list, 0), 100 * height * 0.1f);
    }

    [Fact]
    public void AnOutlineAddsABorderRingOverAShrunkFill()
    {
        var list = new DrawList();
        // Command 0 is the fill and command 1 the border on top of it; the coverage checks below
        // depend on that order.
        ShapeTessellator.Fill(list, Matrix3x2.Identity, Box, ShapeKind.RoundedRectangle, 12f, Color.White, outlineWidth: 4f, outlineColor: Color.Black);
        Assert.Equal(2, list.Count);
        AssertCounterClockwise(list);
        // Fill up to the middle of the border's inner rim (3.5 px in: Steiner's A − P·d + π·d²); the border
        // covers the 4 px band (its inner rim fades into the fill).
        var perimeter = 2 * (100 + 60) - (8 - 2 * MathF.PI) * 12;
        // Rounding replaces 8r of straight edge by 2πr of arc and cuts (4 − π)·r² from the
        // corners. For r = 12 this gives a perimeter of about 299.4 and an area of about 5876.4,
        // so the fill should cover about 4867 and the border about 1147.
        var area = 6000 - (4 - MathF.PI) * 144;
        Assert.Equal(area - perimeter * 3.5f + MathF.PI * 3.5f * 3.5f, Coverage(list, 0), 15f);
        // Half of the outer 1 px rim, the solid 3 px and half of the inner 1 px rim, each band less its corner
        // shrinkage: 4·P − 16π.
        Assert.Equal(perimeter * 4f - 16 * MathF.PI, Coverage(list, 1), 5f);
    }

    [Fact]
    public void APictureMapsItsUvRectOverTheShape()
    {
        var list = new DrawList();
        var pic = new Picture("p", 2, 2);
        ShapeTessellator.Fill(list, Matrix3x2.Identity, new RectF(0, 0, 100, 100), ShapeKind.Rectangle, 0, Color.White, pic, new RectF(0, 0, 0.5f, 1));
        Assert.Same(pic, list.Commands[0].Picture);
        foreach (var v in list.Vertices)
        {
            // The range holds for the rim vertices as well. These lie half a pixel outside the
            // shape, where plain extrapolation would give u = −0.0025 and sample beyond the chosen
            // part of the picture.
            Assert.InRange(v.Uv.X, 0f, 0.5f);
            Assert.InRange(v.Uv.Y, 0f, 1f);
            if (v.Position == new Vector2(0.5f, 99.5f))
            {
                Assert.Equal(new Vector2(0, 0), v.Uv); // top-left: v down
            }
        }
    }

    /// <summary>
    /// Y points up, so the upward triangle has its tip at (50, 100): at y = 90 it spans just 45 to
    /// 55 and x = 10 misses. The circle includes its boundary point (100, 50). A rounded rectangle
    /// accepts (1, 1) although the radius is 20, so its corners still take hits.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Circle, 50f, 50f, true)]
    [InlineData(ShapeKind.Circle, 5f, 5f, false)]
    [InlineData(ShapeKind.Circle, 100f, 50f, true)]
    [InlineData(ShapeKind.TriangleUp, 50f, 99f, true)]
    [InlineData(ShapeKind.TriangleUp, 10f, 90f, false)]
    [InlineData(ShapeKind.TriangleDown, 50f, 1f, true)]
    [InlineData(ShapeKind.TriangleDown, 10f, 10f, false)]
    [InlineData(ShapeKind.HexagonPointy, 50f, 99f, true)]
    [InlineData(ShapeKind.HexagonPointy, 2f, 95f, false)]
    [InlineData(ShapeKind.HexagonFlat, 2f, 50f, true)]
    [InlineData(ShapeKind.HexagonFlat, 5f, 95f, false)]
    [InlineData(ShapeKind.RoundedRectangle, 1f, 1f, true)]
    public void ContainsFollowsTheShape(ShapeKind shape, float x, float y, bool inside)
    {
        Assert.Equal(inside, ShapeTessellator.Contains(shape, new RectF(0, 0, 100, 100), 20f, new Vector2(x, y)));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(50f)]
    [InlineData(800f)]
    public void CurvesStayWithinTheTolerance(float radiusPixels)
    {
        var n = ShapeTessellator.ArcSegments(MathF.Tau, radiusPixels);
        // The sagitta is the largest gap between arc and chord. A segment spans 2π / n, so half of
        // it is π / n.
        var sagitta = radiusPixels * (1 - MathF.Cos(MathF.PI / n));
        Assert.True(sagitta <= ShapeTessellator.CurveTolerance + 1e-4f);
        var fewer = ShapeTessellator.ArcSegments(MathF.Tau, radiusPixels) - 1;
        // With one segment fewer the gap must exceed the tolerance, which pins the count to the
        // smallest that is good enough.
        Assert.True(radiusPixels * (1 - MathF.Cos(MathF.PI / fewer)) > ShapeTessellator.CurveTolerance, "no more segments than needed");
    }
}

public class ShapeTessellatorPixelTests
{
    [Fact]
    public void ARectangleOnPixelEdgesStaysCrisp()
    {
        var list = new DrawList();
        // Edges on pixel borders put the pixel centres exactly at the ends of the one-pixel rim,
        // where alpha is already 1 inside and 0 outside.
        ShapeTessellator.Fill(list, Matrix3x2.Identity, new RectF(10, 10, 20, 10), ShapeKind.Rectangle, 0, Color.White);
        var c = new PixelCoverage(list, 64, 64);
        for (var y = 10; y < 20; y++)
        {
            // An integer third argument means decimal places, not a tolerance. Three places leave
            // room for the tiny offset of PixelCoverage's sample points.
            Assert.Equal(0f, c[9, y], 3);
            Assert.Equal(1f, c[10, y], 3);
            Assert.Equal(1f, c[29, y], 3);
            Assert.Equal(0f, c[30, y], 3);
        }
        Assert.Equal(0f, c[15, 9], 3);
        Assert.Equal(200f, c.Total, 1);
    }

    [Fact]
    public void AnEdgeBetweenPixelsGivesItsExactCoverage()
    {
        var list = new DrawList();
        ShapeTessellator.Fill(list, Matrix3x2.Identity, new RectF(10.5f, 10.25f, 20, 10), ShapeKind.Rectangle, 0, Color.White);
        var c = new PixelCoverage(list, 64, 64);
        // Pixel 10 has its centre at 10.5, right on the edge and so half-way through the fade.
        // Vertically, the box runs from 10.25 to 20.25, which leaves three quarters of row 10 and
        // one quarter of row 20.
        Assert.Equal(0.5f, c[10, 15], 2);  // left edge through the middle of column 10
        Assert.Equal(0.5f, c[30, 15], 2);
        Assert.Equal(0.75f, c[15, 10], 2); // bottom edge a quarter into row 10
        Assert.Equal(0.25f, c[15, 20], 2);
    }

    public static TheoryData<ShapeKind, string> ShapesUnderTransforms()
    {
        var data = new TheoryData<ShapeKind, string>();
        // Combines all shapes with all transforms, so a new ShapeKind joins by itself and then
        // needs its own area in the switch below, whose default is the hexagon's three quarters.
        foreach (var shape in Enum.GetValues<ShapeKind>())
        {
            foreach (var transform in Transforms.Keys)
            {
                data.Add(shape, transform);
            }
        }

        return data;
    }

    /// <summary>
    /// The final translation moves the origin to the middle of the 64 × 64 raster. Rows of test
    /// data carry the key, and the test looks the matrix up here.
    /// </summary>
    private static readonly Dictionary<string, Matrix3x2> Transforms = new()
    {
        ["identity"] = Matrix3x2.CreateTranslation(32, 32),
        ["rotated"] = Matrix3x2.CreateRotation(0.7f) * Matrix3x2.CreateTranslation(32, 32),
        ["mirrored"] = Matrix3x2.CreateScale(-1, 1) * Matrix3x2.CreateTranslation(32, 32),
        ["y flipped"] = Matrix3x2.CreateScale(1.5f, -1.5f) * Matrix3x2.CreateTranslation(32, 32),
    };

    [Theory]
    [MemberData(nameof(ShapesUnderTransforms))]
    public void TheInkOfAShapeOnPixelsIsItsArea(ShapeKind shape, string transform)
    {
        var m = Transforms[transform];
        // Centred on the origin, so it turns and mirrors in place. Even scaled by 1.5 it measures
        // 45 × 27 and stays inside the raster, where clipping would lose ink.
        var rect = new RectF(-15, -9, 30, 18);
        var list = new DrawList();
        ShapeTessellator.Fill(list, m, rect, shape, shape == ShapeKind.RoundedRectangle ? 5f : 0f, Color.White);
        var area = shape switch
        {
            ShapeKind.Rectangle => 30 * 18f,
            ShapeKind.RoundedRectangle => 30 * 18 - (4 - MathF.PI) * 25,
            ShapeKind.Circle => MathF.PI * 15 * 9,
            ShapeKind.TriangleUp or ShapeKind.TriangleDown => 30 * 18 / 2f,
            _ => 30 * 18 * 0.75f,
        };
        var total = new PixelCoverage(list, 64, 64).Total;
        // The determinant is the area factor, 2.25 for "y flipped" and 1 in size for the others;
        // mirroring makes it negative, hence the absolute value.
        var expected = area * Math.Abs(m.GetDeterminant());
        Assert.InRange(total, expected * 0.985f, expected * 1.015f);
    }
}
