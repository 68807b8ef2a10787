/*
 * Checks the meshes a Tessellator builds, by the pixels they cover and by the winding of their
 * quads. A test draws shapes into a Tessellator, and Coverage turns its Mesh into a grid read as
 * c[x, y], from 0 for an empty pixel to 1 for a full one, with Total as the summed ink in pixels.
 * The named shapes are crossed with the transforms, so one table feeds both the winding test and
 * the area test. The remaining tests cover thin shapes, ring sweeps, polygon colours, triangle
 * lists and the number of segments in a curve.
 */
using System.Numerics;

namespace Polyfit.Engine.Raylib.Tests;

public class TessellatorTests
{
    private static readonly Rgba8 Opaque = new(200, 100, 50, 255);

    private static Coverage Cover(Tessellator t, int size = 64) => new(t.Mesh, size, size);

    [Fact]
    public void A_rectangle_on_pixel_edges_stays_crisp()
    {
        var t = new Tessellator();
        t.Rect(Matrix3x2.Identity, new RectF(10, 10, 20, 10), Opaque);
        var c = Cover(t);
        // The rectangle spans x 10 to 30 and y 10 to 20, so columns 10 to 29 are full and their
        // neighbours 9 and 30 stay empty. A soft fringe leaking over the edge would show there.
        // The total must be 20 * 10 = 200.
        for (var y = 10; y < 20; y++)
        {
            Assert.Equal(0f, c[9, y], 3);
            Assert.Equal(1f, c[10, y], 3);
            Assert.Equal(1f, c[29, y], 3);
            Assert.Equal(0f, c[30, y], 3);
        }
        Assert.Equal(0f, c[15, 9], 3);
        Assert.Equal(1f, c[15, 10], 3);
        Assert.Equal(200f, c.Total, 1);
    }

    [Fact]
    public void An_edge_between_pixels_gives_its_exact_coverage()
    {
        var t = new Tessellator();
        t.Rect(Matrix3x2.Identity, new RectF(10.5f, 10.25f, 20, 10), Opaque);
        var c = Cover(t);
        Assert.Equal(0.5f, c[10, 15], 2);  // left edge through the middle of column 10
        // The right edge lies at 10.5 + 20 = 30.5, so column 30 is half covered.
        Assert.Equal(0.5f, c[30, 15], 2);
        Assert.Equal(0.75f, c[15, 10], 2); // top edge a quarter into row 10
        // The bottom edge lies at 10.25 + 10 = 20.25, which leaves a quarter of row 20 covered.
        Assert.Equal(0.25f, c[15, 20], 2);
    }

    /// <summary>
    /// Each transform ends by moving the origin to (32, 32), the middle of the 64 pixel grid, so
    /// centred shapes fit even at scale 1.5. The mirrored and y flipped ones have a negative
    /// determinant and so reverse the winding of whatever is drawn through them.
    /// </summary>
    public static TheoryData<string, Matrix3x2> Transforms() => new()
    {
        { "identity", Matrix3x2.CreateTranslation(32, 32) },
        { "rotated", Matrix3x2.CreateRotation(0.7f) * Matrix3x2.CreateTranslation(32, 32) },
        { "mirrored", Matrix3x2.CreateScale(-1, 1) * Matrix3x2.CreateTranslation(32, 32) },
        { "y flipped", Matrix3x2.CreateScale(1.5f, -1.5f) * Matrix3x2.CreateTranslation(32, 32) },
    };

    // Each shape is centred on the origin before the transform; the expected ink is its exact area.
    private static (string, Action<Tessellator, Matrix3x2>, float)[] Shapes =>
    [
        ("rect", (t, m) => t.Rect(m, new RectF(-12, -7, 24, 14), Opaque), 24 * 14),
        ("rounded", (t, m) => t.RoundedRect(m, new RectF(-12, -7, 24, 14), 5, Opaque), 24 * 14 - (4 - MathF.PI) * 25),
        ("capsule (radius clamped)", (t, m) => t.RoundedRect(m, new RectF(-12, -5, 24, 10), 50, Opaque), 14 * 10 + MathF.PI * 25),
        ("ellipse", (t, m) => t.Ellipse(m, new RectF(-15, -9, 30, 18), Opaque), MathF.PI * 15 * 9),
        ("ring", (t, m) => t.Ring(m, new RectF(-15, -15, 30, 30), 4, 0, 360, Opaque), MathF.PI * (225 - 121)),
        ("half ring", (t, m) => t.Ring(m, new RectF(-15, -15, 30, 30), 4, 30, 180, Opaque), MathF.PI * (225 - 121) / 2),
        ("sector", (t, m) => t.Ring(m, new RectF(-15, -15, 30, 30), 20, 0, 90, Opaque), MathF.PI * 225 / 4),
    ];

    /// <summary>
    /// Pairs each shape with each transform, 7 * 4 = 28 cases. A row carries the shape's name
    /// instead of its delegate, and the test looks the delegate up again through Shape.
    /// </summary>
    public static TheoryData<string, string, Matrix3x2> ShapesUnderTransforms()
    {
        var data = new TheoryData<string, string, Matrix3x2>();
        foreach (var (name, _, _) in Shapes)
            foreach (var row in Transforms())
                data.Add(name, (string)row[0], (Matrix3x2)row[1]);
        return data;
    }

    private static (Action<Tessellator, Matrix3x2> Draw, float Area) Shape(string name)
    {
        // Single throws unless exactly one entry matches, so the names in Shapes must stay unique.
        var s = Shapes.Single(x => x.Item1 == name);
        return (s.Item2, s.Item3);
    }

    [Theory]
    [MemberData(nameof(ShapesUnderTransforms))]
    public void Every_quad_is_counter_clockwise_on_screen(string shape, string transform, Matrix3x2 m)
    {
        var t = new Tessellator();
        Shape(shape).Draw(t, m);
        var v = t.Mesh.Vertices;
        // An empty mesh would pass the loop below without a single check.
        Assert.True(v.Length > 0);
        // Four consecutive vertices form a quad, tested as triangles 0, 1, 2 and 0, 2, 3. With y
        // pointing down, counter-clockwise on screen means a signed area of zero or less; the 1e-3
        // margin lets collapsed triangles and rounding through.
        for (var i = 0; i < v.Length; i += 4)
        {
            Assert.True(QuadMesh.SignedArea2(v[i].Position, v[i + 1].Position, v[i + 2].Position) <= 1e-3f, $"{shape} {transform} quad {i / 4}");
            Assert.True(QuadMesh.SignedArea2(v[i].Position, v[i + 2].Position, v[i + 3].Position) <= 1e-3f, $"{shape} {transform} quad {i / 4}");
        }
    }

    [Theory]
    [MemberData(nameof(ShapesUnderTransforms))]
    public void The_ink_of_a_shape_is_its_area(string shape, string transform, Matrix3x2 m)
    {
        var t = new Tessellator();
        var (draw, area) = Shape(shape);
        draw(t, m);
        // The determinant is the factor by which the transform scales areas. It is negative for
        // mirrored cases, hence the Abs: y flipped gives -2.25, so the 24 by 14 rectangle of 336
        // must leave about 756.
        var scale = m.GetDeterminant();
        var c = Cover(t);
        // The 1.5 % margin absorbs curves drawn as chords and fringe rounding. The areas already
        // reflect clamping: the capsule's radius 50 becomes 5, half its height, and the sector's
        // thickness 20 exceeds the radius 15, so no hole is left.
        Assert.InRange(c.Total, Math.Abs(scale) * area * 0.985f, Math.Abs(scale) * area * 1.015f);
        // The name only labels the case and takes no part in the check.
        _ = transform;
    }

    [Theory]
    [InlineData(0.4f, 0f)]
    [InlineData(0.4f, 0.6f)]
    [InlineData(0.8f, 0.3f)]
    public void A_shape_thinner_than_a_pixel_fades_instead_of_turning_inside_out(float width, float angle)
    {
        var t = new Tessellator();
        var m = Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(32, 32);
        t.Rect(m, new RectF(-15, -width / 2, 30, width), Opaque);
        var c = Cover(t);
        Assert.InRange(c.Total, 30 * width * 0.9f, 30 * width * 1.1f);
        // The total alone could hide an overfull pixel behind missing ink elsewhere, so each pixel
        // is bounded too. For a width of 0.4 none may exceed 0.42, and none may be negative.
        for (var x = 0; x < 64; x++)
            for (var y = 0; y < 64; y++)
                Assert.InRange(c[x, y], 0f, MathF.Min(1f, width) + 0.02f);
    }

    [Fact]
    public void A_ring_without_sweep_draws_nothing_and_one_past_a_turn_draws_one_turn()
    {
        var t = new Tessellator();
        t.Ring(Matrix3x2.CreateTranslation(32, 32), new RectF(-15, -15, 30, 30), 4, 0, 0, Opaque);
        Assert.Equal(0, t.Mesh.VertexCount);
        t.Ring(Matrix3x2.CreateTranslation(32, 32), new RectF(-15, -15, 30, 30), 4, 0, 360, Opaque);
        var once = Cover(t).Total;
        // Without clearing, the second ring would be added to the first and the totals could not
        // be compared.
        t.Mesh.Clear();
        t.Ring(Matrix3x2.CreateTranslation(32, 32), new RectF(-15, -15, 30, 30), 4, 0, 500, Opaque);
        // A sweep of 500 degrees must be cut to 360, so no part is inked twice. Precision 0
        // compares the totals rounded to whole pixels.
        Assert.Equal(once, Cover(t).Total, 0);
    }

    [Fact]
    public void A_polygon_keeps_its_point_colours_whatever_its_winding()
    {
        var red = new Rgba8(255, 0, 0, 255);
        var blue = new Rgba8(0, 0, 255, 255);
        Vector2[] square = [new(10, 10), new(40, 10), new(40, 40), new(10, 40)];
        // The same square is sent in both orders, and the colours are derived from the points
        // after reversing, so each colour stays with its corner.
        foreach (var points in new[] { square, square.Reverse().ToArray() })
        {
            var t = new Tessellator();
            var colors = points.Select(p => p.X < 20 ? red : blue).ToArray();
            t.ConvexPolygon(points, colors);
            Assert.Equal(900f, Cover(t).Total, 0);
            // Vertices may lie slightly off the corners at x 10 and 40, so the midpoint 25 decides
            // which colour is due. Alpha is copied from the vertex itself, which limits the
            // comparison to red, green and blue.
            foreach (var v in t.Mesh.Vertices.ToArray())
                Assert.Equal(v.Position.X < 25 ? red with { A = v.Color.A } : blue with { A = v.Color.A }, v.Color);
        }
    }

    // A fan of the kind the engine's images send: (c, p1, p2), (c, p2, p3), ... around a hexagon.
    private static MeshVertex[] Fan(bool clockwise, float cx = 32)
    {
        // Corners lie 60 degrees apart at radius 12. Subtracting the sine makes them run
        // counter-clockwise on a screen whose y points down; reversing the ring gives the
        // clockwise case.
        var ring = Enumerable.Range(0, 6).Select(i => new Vector2(cx + 12 * MathF.Cos(i * MathF.PI / 3), 32 - 12 * MathF.Sin(i * MathF.PI / 3)));
        var p = (clockwise ? ring.Reverse() : ring).Select(x => new MeshVertex(x, Opaque)).ToArray();
        var list = new List<MeshVertex>();
        // Six corners give four triangles, 12 vertices, all sharing p[0]. Neighbours share an
        // edge, which is what lets them be paired.
        for (var k = 1; k < 5; k++) list.AddRange([p[0], p[k], p[k + 1]]);
        return [.. list];
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fan_triangles_go_out_in_pairs_as_quads_covering_the_same_pixels(bool clockwise)
    {
        var t = new Tessellator();
        t.TriangleList(Fan(clockwise), new RectF(0, 0, 64, 64));
        // Four triangles merged two by two make two quads.
        Assert.Equal(2, t.Mesh.QuadCount);
        var merged = Cover(t).Total;
        var single = new Tessellator();
        var v = Fan(clockwise);
        // Reference drawing: the same triangles sent one at a time, so pairing is shown not to
        // change the ink.
        for (var i = 0; i < v.Length; i += 3) single.Triangle(v[i], v[i + 1], v[i + 2]);
        Assert.Equal(Cover(single).Total, merged, 2);
        var hexagon = 6 * 12 * 12 * MathF.Sqrt(3) / 4; // no fringe here: pixel centres inside count whole
        // The exact area is about 374.1. Counting whole pixels cannot hit it precisely, hence the
        // 3 % margin.
        Assert.InRange(merged, hexagon * 0.97f, hexagon * 1.03f);
        Every_quad_counter_clockwise(t);
    }

    [Fact]
    public void Triangles_outside_the_visible_area_are_dropped()
    {
        var t = new Tessellator();
        // The first fan spans x 88 to 112, wholly right of the 64 pixel area, so only the second
        // fan's two quads may remain.
        var v = Fan(false, cx: 100).Concat(Fan(false)).ToArray();
        t.TriangleList(v, new RectF(0, 0, 64, 64));
        Assert.Equal(2, t.Mesh.QuadCount);
    }

    private static void Every_quad_counter_clockwise(Tessellator t)
    {
        var v = t.Mesh.Vertices;
        // Tests corners 0, 1, 2 of each group of four, with the same sign convention and margin as
        // the shape test.
        for (var i = 0; i < v.Length; i += 4)
            Assert.True(QuadMesh.SignedArea2(v[i].Position, v[i + 1].Position, v[i + 2].Position) <= 1e-3f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(100f)]
    [InlineData(1000f)]
    public void Curves_stay_within_the_tolerance_of_their_chords(float radius)
    {
        var n = Tessellator.SegmentsForRadius(radius);
        // The sagitta is the largest gap between an arc and its chord. With n segments each chord
        // spans 2π/n, giving r(1 - cos(π/n)): radius 1 with 8 segments leaves about 0.076.
        var sagitta = radius * (1 - MathF.Cos(MathF.PI / n));
        // Large radii may hit the limit of 512 segments, where a larger gap is accepted. The 1e-4
        // allows for float rounding.
        Assert.True(sagitta <= Tessellator.CurveTolerance + 1e-4f || n == 512, $"{n} segments leave {sagitta} px");
        Assert.True(n >= 8);
    }
}
