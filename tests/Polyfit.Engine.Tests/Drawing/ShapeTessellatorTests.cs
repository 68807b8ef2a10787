/*
 * Checks the triangles ShapeTessellator.Fill writes into a DrawList: their winding, number, area,
 * edge fade and picture coordinates, and also the hit test and the arc subdivision. Most tests
 * fill one shape and then either look at its vertices or let PixelCoverage rasterise the list and
 * compare the ink with an area worked out by hand. The first class looks mainly at geometry and
 * the fade formula, the second at single pixels and at shapes under transforms. Expected values
 * hold only within margins, because the one-pixel fade approximates exact coverage at corners.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;

namespace Polyfit.Engine.Tests.Drawing;

public class ShapeTessellatorTests
{
    /// <summary>
    /// Areas and radii in the tests follow from this 100 by 60 box; the corner radius, for one,
    /// cannot pass 30, half the shorter side.
    /// </summary>
    private static readonly RectF Box = new(10, 20, 100, 60);

    /// <summary>
    /// Half the cross product of two edges, positive for counter-clockwise with y up: (0,0), (1,0),
    /// (0,1) gives 0.5.
    /// </summary>
    private static float SignedArea(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;

    /// <summary>The ink of one command, rasterised as the backend draws it, in pixel areas.</summary>
    private static float Ink(DrawList list, int command, int width = 128, int height = 96) => new PixelCoverage(list, width, height, command).Total;

    /// <summary>
    /// Vertices form a plain list, three to a triangle. The small negative allowance lets triangles
    /// of almost no area pass despite rounding.
    /// </summary>
    private static void AssertCounterClockwise(DrawList list)
    {
        foreach (var cmd in list.Commands)
        {
            var v = list.Vertices.Slice(cmd.VertexStart, cmd.VertexCount);
            Assert.Equal(0, v.Length % 3);
            for (var i = 0; i < v.Length; i += 3)
            {
                Assert.True(SignedArea(v[i].Position, v[i + 1].Position, v[i + 2].Position) >= -1e-3f, $"triangle {i / 3} is clockwise");
            }
        }
    }

    /// <summary>
    /// The circle kind fills the box as an ellipse, triangles cover half of the box and hexagons
    /// three quarters of it.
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
        Assert.Equal(area, Ink(list, 0), area * 0.005f);
    }

    /// <summary>
    /// Corners cost no vertices: a rectangle takes 4 triangles, so 12 vertices, at radius 0, 10 or
    /// 100 alike. The curve comes from the fade, which measures the distance to the core at each
    /// pixel.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Rectangle, 0f, 4)]
    [InlineData(ShapeKind.RoundedRectangle, 10f, 4)]
    [InlineData(ShapeKind.RoundedRectangle, 100f, 4)]  // a pill: its core is a segment
    [InlineData(ShapeKind.TriangleUp, 8f, 3)]
    [InlineData(ShapeKind.HexagonPointy, 8f, 6)]
    [InlineData(ShapeKind.HexagonFlat, 0f, 6)]
    public void AShapeIsOneTrianglePerSideOfItsCore_HoweverRoundItsCorners(ShapeKind shape, float radius, int triangles)
    {
        var list = new DrawList();
        ShapeTessellator.Fill(list, Matrix3x2.CreateRotation(0.3f), Box, shape, radius, Color.White);
        Assert.Equal(3 * triangles, list.Commands[0].VertexCount);
    }

    /// <summary>
    /// An even scale of 2 makes the radius 40 pixels and keeps the circle round, so eight triangles
    /// do at that size. Scaling x alone gives half-axes of 40 and 20; no single radius describes
    /// that outline, so it takes more than 24 triangles.
    /// </summary>
    [Fact]
    public void ACircleIsAnOctagonAroundItsCentre_AndAnEllipseFollowsItsOutline()
    {
        var circle = new DrawList();
        ShapeTessellator.Fill(circle, Matrix3x2.CreateScale(2), new RectF(0, 0, 40, 40), ShapeKind.Circle, 0, Color.White);
        Assert.Equal(3 * 8, circle.VertexCount);
        Assert.Equal(MathF.PI * 40 * 40, Ink(circle, 0, 96, 96), MathF.PI * 40 * 40 * 0.005f);
        var ellipse = new DrawList();
        ShapeTessellator.Fill(ellipse, Matrix3x2.CreateScale(2, 1), new RectF(0, 0, 40, 40), ShapeKind.Circle, 0, Color.White);
        Assert.True(ellipse.VertexCount > 3 * 24, $"{ellipse.VertexCount} vertices");
        Assert.Equal(MathF.PI * 40 * 20, Ink(ellipse, 0, 96, 96), MathF.PI * 40 * 20 * 0.005f);
    }

    /// <summary>
    /// A single negative scale reverses the orientation, and Fill has to make up for it. With (2,
    /// −3) the area becomes 4500 · 6 = 27000; the corner radius of 5 takes off little enough to
    /// stay within 1%. The shift by 500 keeps the turned shape inside the 1024 grid.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]   // mirrored
    [InlineData(2f, -3f)]
    public void WindingStaysCounterClockwiseUnderAnyTransform(float sx, float sy)
    {
        var list = new DrawList();
        var m = Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateRotation(0.3f) * Matrix3x2.CreateTranslation(500, 500);
        ShapeTessellator.Fill(list, m, Box, ShapeKind.HexagonFlat, 5f, Color.White);
        AssertCounterClockwise(list);
        Assert.Equal(4500f * Math.Abs(sx * sy), Ink(list, 0, 1024, 1024), 4500f * Math.Abs(sx * sy) * 0.01f);
    }

    /// <summary>
    /// The fade travels in Side, Turns and Band while the colour's alpha stays 1, so a vertex
    /// outside the rectangle must give coverage 0 and one inside it 1.
    /// </summary>
    [Fact]
    public void TheTrianglesReachHalfAPixelOut_ClearThere_AndFullyCoveredInside()
    {
        var list = new DrawList();
        ShapeTessellator.Fill(list, Matrix3x2.Identity, new RectF(0, 0, 10, 10), ShapeKind.Rectangle, 0, Color.Red);
        var v = list.Vertices.ToArray();
        foreach (var vertex in v)
        {
            var p = vertex.Position;
            Assert.InRange(p.X, -0.5f - 1e-4f, 10.5f + 1e-4f);
            Assert.InRange(p.Y, -0.5f - 1e-4f, 10.5f + 1e-4f);
            var outside = p.X < 0 || p.Y < 0 || p.X > 10 || p.Y > 10;
            Assert.Equal(outside ? 0f : 1f, EdgeFade.Coverage(vertex.Side, vertex.Turns, vertex.Band), 4);
            Assert.Equal(1f, vertex.Color.A);
        }
        // The outer corner lies half a pixel out along both axes, and the centre (5, 5) is the
        // point the side triangles reach in to.
        Assert.Contains(v, x => Vector2.Distance(x.Position, new Vector2(-0.5f, -0.5f)) < 1e-4f);
        Assert.Contains(v, x => Vector2.Distance(x.Position, new Vector2(5, 5)) < 1e-4f);
    }

    /// <summary>
    /// The rows fit coverage = 1 − (distance + start), held between 0 and 1, where the core's side
    /// runs along y = 0 from x = 0 to length. For (5, 4) with start −3.5 that is 1 − 0.5 = 0.5. For
    /// (−3, 4) the nearest point is the corner, 5 away, and with start −4.5 the result is 0.5
    /// again.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]          // all zero (free triangles, text): covered
    [InlineData(5f, 0f, 10f, 0.5f, 0.5f)]     // on a straight side: half
    [InlineData(5f, 0.5f, 10f, 0.5f, 0f)]     // half a pixel out: clear
    [InlineData(5f, -0.25f, 10f, 0.5f, 0.75f)]
    [InlineData(5f, 4f, 10f, -3.5f, 0.5f)]    // grown by a radius of 4: the edge is 4 out
    [InlineData(-3f, 4f, 10f, -4.5f, 0.5f)]   // past the corner, on the arc of radius 5 round it
    [InlineData(13f, 4f, 10f, -4.5f, 0.5f)]   // past the other corner
    [InlineData(-2f, -1f, 10f, 0.5f, 0f)]     // beside the side: the neighbour's line is 2 px out
    public void TheFadeFollowsTheDistanceToTheCore(float x, float y, float length, float start, float coverage)
    {
        var square = new Vector4(0, 1, 0, 1); // a quarter turn at both ends
        Assert.Equal(coverage, EdgeFade.Coverage(new Vector4(x, y, length, start), x == 0 && length == 0 ? default : square, 0f), 4);
    }

    /// <summary>
    /// Half a pixel of fade from both long sides is more than the bar is high, so inner points
    /// could cross and turn triangles over; the winding check would catch that. The rows put the
    /// bar within a pixel row, on a row's edge, and across rows 10 and 11 (10.95 to 11.05). The
    /// expected ink is 100 · height, so 50 or 10.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 10.3f)]
    [InlineData(0.5f, 10f)]
    [InlineData(0.1f, 10.45f)]
    [InlineData(0.1f, 10.95f)]
    public void AShapeThinnerThanAPixelKeepsItsCoverage_WithoutFolding(float height, float y)
    {
        var list = new DrawList();
        ShapeTessellator.Fill(list, Matrix3x2.Identity, new RectF(10, y, 100, height), ShapeKind.Rectangle, 0, Color.White);
        AssertCounterClockwise(list);
        Assert.Equal(100 * height, Ink(list, 0), 100 * height * 0.05f);
        var column = new PixelCoverage(list, 128, 96);
        Assert.True(column[50, 10] + column[50, 11] <= height + 1e-3f, "no pixel holds more than the line's thickness");
    }

    [Fact]
    public void AnOutlineAddsABorderRingOverAShrunkFill()
    {
        var list = new DrawList();
        ShapeTessellator.Fill(list, Matrix3x2.Identity, Box, ShapeKind.RoundedRectangle, 12f, Color.White, outlineWidth: 4f, outlineColor: Color.Black);
        Assert.Equal(2, list.Count);
        AssertCounterClockwise(list);
        // Fill up to the middle of the border's inner fade (3.5 px in: Steiner's A − P·d + π·d²), sharp there;
        // the border covers the 4 px band: the area less that of the shape 4 px in, 4·P − 16π.
        var perimeter = 2 * (100 + 60) - (8 - 2 * MathF.PI) * 12;
        // The four corners take (4 − π)·12² off the box and leave about 5876.4. With a perimeter
        // of about 299.4 the fill should come to about 4867 and the border to about 1147.
        var area = 6000 - (4 - MathF.PI) * 144;
        Assert.Equal(area - perimeter * 3.5f + MathF.PI * 3.5f * 3.5f, Ink(list, 0), 15f);
        Assert.Equal(perimeter * 4f - 16 * MathF.PI, Ink(list, 1), 5f);
        // Together they leave no seam: fully covered from the border inwards.
        var both = new PixelCoverage(list, 128, 96);
        // Row 50 is halfway up the box, clear of the rounded corners, so these pixels cross the
        // border's inner edge at x = 14 and run on into the fill.
        for (var x = 12; x < 60; x++)
        {
            Assert.Equal(1f, both[x, 50], 3);
        }
    }

    /// <summary>
    /// u goes from 0 to 0.5 over the 100 units and v is flipped, so y = 0 reads v = 1. Vertices
    /// outside the rectangle follow the same line: x = −0.5 gives u = −0.0025, which keeps the
    /// picture from being squeezed at its rim.
    /// </summary>
    [Fact]
    public void APictureMapsItsUvRectOverTheShape()
    {
        var list = new DrawList();
        var pic = new Picture("p", 2, 2);
        ShapeTessellator.Fill(list, Matrix3x2.Identity, new RectF(0, 0, 100, 100), ShapeKind.Rectangle, 0, Color.White, pic, new RectF(0, 0, 0.5f, 1));
        Assert.Same(pic, list.Commands[0].Picture);
        foreach (var v in list.Vertices)
        {
            // Laid over the rectangle (and on past it into the fade), v down.
            Assert.Equal(v.Position.X / 100 * 0.5f, v.Uv.X, 4);
            Assert.Equal(1 - v.Position.Y / 100, v.Uv.Y, 4);
        }
    }

    /// <summary>
    /// y points up, so TriangleUp has its tip at the top of the box. A point on the outline, such
    /// as (100, 50) for the circle, counts as inside. A rounded rectangle is hit over its whole
    /// box: (1, 1) is a hit although it lies about 26.9 from the corner's arc centre (20, 20),
    /// beyond the radius of 20.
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

    /// <summary>
    /// A chord over one n-th of the circle strays furthest from the arc at its middle, by r·(1 −
    /// cos(π/n)). The count n must keep that within the tolerance and n − 1 must break it, so both
    /// too coarse and too fine a division fail.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(50f)]
    [InlineData(800f)]
    public void CurvesStayWithinTheTolerance(float radiusPixels)
    {
        var n = ShapeTessellator.ArcSegments(MathF.Tau, radiusPixels);
        var sagitta = radiusPixels * (1 - MathF.Cos(MathF.PI / n));
        Assert.True(sagitta <= ShapeTessellator.CurveTolerance + 1e-4f);
        var fewer = ShapeTessellator.ArcSegments(MathF.Tau, radiusPixels) - 1;
        Assert.True(radiusPixels * (1 - MathF.Cos(MathF.PI / fewer)) > ShapeTessellator.CurveTolerance, "no more segments than needed");
    }
}

public class ShapeTessellatorPixelTests
{
    /// <summary>
    /// The fade is centred on the edge and reaches half a pixel to either side. Pixel centres 9.5
    /// and 10.5 lie exactly that far from the edge at x = 10, so they get 0 and 1 with nothing in
    /// between.
    /// </summary>
    [Fact]
    public void ARectangleOnPixelEdgesStaysCrisp()
    {
        var list = new DrawList();
        ShapeTessellator.Fill(list, Matrix3x2.Identity, new RectF(10, 10, 20, 10), ShapeKind.Rectangle, 0, Color.White);
        var c = new PixelCoverage(list, 64, 64);
        for (var y = 10; y < 20; y++)
        {
            Assert.Equal(0f, c[9, y], 3);
            Assert.Equal(1f, c[10, y], 3);
            Assert.Equal(1f, c[29, y], 3);
            Assert.Equal(0f, c[30, y], 3);
        }
        Assert.Equal(0f, c[15, 9], 3);
        Assert.Equal(200f, c.Total, 1);
    }

    /// <summary>
    /// The rectangle ends at 30.5 and 20.25, which leaves half of column 30 and a quarter of row
    /// 20.
    /// </summary>
    [Fact]
    public void AnEdgeBetweenPixelsGivesItsExactCoverage()
    {
        var list = new DrawList();
        ShapeTessellator.Fill(list, Matrix3x2.Identity, new RectF(10.5f, 10.25f, 20, 10), ShapeKind.Rectangle, 0, Color.White);
        var c = new PixelCoverage(list, 64, 64);
        Assert.Equal(0.5f, c[10, 15], 2);  // left edge through the middle of column 10
        Assert.Equal(0.5f, c[30, 15], 2);
        Assert.Equal(0.75f, c[15, 10], 2); // bottom edge a quarter into row 10
        Assert.Equal(0.25f, c[15, 20], 2);
    }

    /// <summary>
    /// Pairs each shape with each named transform. A new ShapeKind joins by itself and would land
    /// in the three-quarter arm of the area switch in TheInkOfAShapeOnPixelsIsItsArea, so its own
    /// area has to be added there.
    /// </summary>
    public static TheoryData<ShapeKind, string> ShapesUnderTransforms()
    {
        var data = new TheoryData<ShapeKind, string>();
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
    /// Each ends by moving the origin to (32, 32), the middle of the 64 by 64 grid, so a rectangle
    /// centred on the origin stays in view. The last two have negative determinants.
    /// </summary>
    private static readonly Dictionary<string, Matrix3x2> Transforms = new()
    {
        ["identity"] = Matrix3x2.CreateTranslation(32, 32),
        ["rotated"] = Matrix3x2.CreateRotation(0.7f) * Matrix3x2.CreateTranslation(32, 32),
        ["mirrored"] = Matrix3x2.CreateScale(-1, 1) * Matrix3x2.CreateTranslation(32, 32),
        ["y flipped"] = Matrix3x2.CreateScale(1.5f, -1.5f) * Matrix3x2.CreateTranslation(32, 32),
    };

    [Theory]
    [InlineData(ShapeKind.Rectangle)]
    [InlineData(ShapeKind.TriangleUp)]
    [InlineData(ShapeKind.TriangleDown)]
    [InlineData(ShapeKind.HexagonPointy)]
    [InlineData(ShapeKind.HexagonFlat)]
    [InlineData(ShapeKind.Circle)]
    public void EveryPixelIsCoveredAsMuchAsTheShapeCoversIt(ShapeKind shape)
    {
        // Against the true shape sampled 8×8 per pixel: the one-pixel linear fade keeps each pixel near its
        // exact share, corners included (the rim triangles this replaced were off by as much: 0.12–0.29 at worst,
        // 1.7–4.3 pixels in all, for these shapes).
        var m = Matrix3x2.CreateRotation(0.35f) * Matrix3x2.CreateTranslation(32.3f, 31.8f);
        var rect = new RectF(-16, -11, 32, 22);
        var list = new DrawList();
        ShapeTessellator.Fill(list, m, rect, shape, 0, Color.White);
        var drawn = new PixelCoverage(list, 64, 64);
        // Samples are taken in pixel space but Contains tests the untransformed rectangle, so each
        // one goes back through the inverse.
        Matrix3x2.Invert(m, out var toLocal);
        var worst = 0f;
        var total = 0f;
        for (var x = 0; x < 64; x++)
        {
            for (var y = 0; y < 64; y++)
            {
                var inside = 0;
                // i walks an 8 by 8 grid of cell centres: i = 0 is at (1/16, 1/16) of the pixel, i
                // = 10 at (5/16, 3/16).
                for (var i = 0; i < 64; i++)
                {
                    var p = new Vector2(x + (i % 8 + 0.5f) / 8, y + (i / 8 + 0.5f) / 8);
                    inside += ShapeTessellator.Contains(shape, rect, 0, Vector2.Transform(p, toLocal)) ? 1 : 0;
                }
                worst = MathF.Max(worst, MathF.Abs(drawn[x, y] - inside / 64f));
                total += MathF.Abs(drawn[x, y] - inside / 64f);
            }
        }
        // The first bound catches one bad pixel, the second a small error repeated along a whole
        // edge.
        Assert.True(worst <= 0.3f && total <= 5f, $"{shape}: a pixel is off by {worst}, all by {total}");
    }

    [Theory]
    [MemberData(nameof(ShapesUnderTransforms))]
    public void TheInkOfAShapeOnPixelsIsItsArea(ShapeKind shape, string transform)
    {
        var m = Transforms[transform];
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
        // The determinant is the factor by which a transform scales areas, negative when it
        // mirrors. A hexagon under "y flipped" should give 405 · 2.25 = 911.25.
        var expected = area * Math.Abs(m.GetDeterminant());
        Assert.InRange(total, expected * 0.985f, expected * 1.015f);
    }
}
