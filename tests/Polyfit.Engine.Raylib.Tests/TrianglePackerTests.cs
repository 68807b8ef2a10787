/*
 * Checks that a TrianglePacker joins neighbouring triangles into quads without changing the
 * covered pixels, and drops those outside the visible area. Fan builds the hexagon input in either
 * winding, and Coverage measures the resulting Mesh.
 */
using System.Numerics;

namespace Polyfit.Engine.Raylib.Tests;

public class TrianglePackerTests
{
    private static readonly Rgba8 Opaque = new(200, 100, 50, 255);

    private static Coverage Cover(TrianglePacker t, int size = 64) => new(t.Mesh, size, size);

    // A fan of the kind the engine's images send: (c, p1, p2), (c, p2, p3), ... around a hexagon.
    private static MeshVertex[] Fan(bool clockwise, float cx = 32)
    {
        // Starts at the right-hand corner and goes counter-clockwise on screen, since the sine is
        // subtracted from a y that grows downwards.
        var ring = Enumerable.Range(0, 6).Select(i => new Vector2(cx + 12 * MathF.Cos(i * MathF.PI / 3), 32 - 12 * MathF.Sin(i * MathF.PI / 3)));
        var p = (clockwise ? ring.Reverse() : ring).Select(x => new MeshVertex(x, Opaque)).ToArray();
        var list = new List<MeshVertex>();
        for (var k = 1; k < 5; k++) list.AddRange([p[0], p[k], p[k + 1]]);
        return [.. list];
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Fan_triangles_go_out_in_pairs_as_quads_covering_the_same_pixels(bool clockwise)
    {
        var t = new TrianglePacker();
        t.TriangleList(Fan(clockwise), new RectF(0, 0, 64, 64));
        // The hexagon's four triangles must leave as two pairs.
        Assert.Equal(2, t.Mesh.QuadCount);
        var merged = Cover(t).Total;
        var single = new TrianglePacker();
        var v = Fan(clockwise);
        // Sends each triangle on its own to get the ink that the merged quads have to match to two
        // decimals.
        for (var i = 0; i < v.Length; i += 3) single.Triangle(v[i], v[i + 1], v[i + 2]);
        Assert.Equal(Cover(single).Total, merged, 2);
        var hexagon = 6 * 12 * 12 * MathF.Sqrt(3) / 4; // no fringe here: pixel centres inside count whole
        Assert.InRange(merged, hexagon * 0.97f, hexagon * 1.03f);
        Every_quad_counter_clockwise(t);
    }

    [Fact]
    public void Triangles_outside_the_visible_area_are_dropped()
    {
        var t = new TrianglePacker();
        // Centred at x 100 with radius 12, the first fan starts at 88, beyond the area's edge at
        // 64. Only the fan around 32 contributes quads.
        var v = Fan(false, cx: 100).Concat(Fan(false)).ToArray();
        t.TriangleList(v, new RectF(0, 0, 64, 64));
        Assert.Equal(2, t.Mesh.QuadCount);
    }

    private static void Every_quad_counter_clockwise(TrianglePacker t)
    {
        var v = t.Mesh.Vertices;
        // Zero or negative area means counter-clockwise with y pointing down; the margin admits
        // rounding.
        for (var i = 0; i < v.Length; i += 4)
            Assert.True(QuadMesh.SignedArea2(v[i].Position, v[i + 1].Position, v[i + 2].Position) <= 1e-3f);
    }
}
