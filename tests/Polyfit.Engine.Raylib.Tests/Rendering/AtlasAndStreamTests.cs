/*
 * Tests the CPU side of drawing: packing rectangles into an atlas, converting draw-list vertices
 * for the GPU, and sharing vertices through indices. VertexStream flips y, turns colours into
 * bytes and maps texture coordinates. IndexedMesh applies the same mapping but merges equal
 * corners, and the stream then appends the mesh with its indices offset. A small software
 * rasteriser compares pixels before and after conversion. No window is opened, and each test
 * creates its own objects.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Raylib.Rendering;

namespace Polyfit.Engine.Raylib.Tests.Rendering;

public class ShelfPackerTests
{
    [Fact]
    public void PlacedRectanglesNeverOverlap_AndStayInside()
    {
        var packer = new ShelfPacker(256, 256);
        var random = new Random(7);
        var placed = new List<AtlasRect>();
        for (var i = 0; i < 400; i++)
        {
            // Sides run from 1 to 39, since the upper bound is exclusive. Refusals are expected
            // once space runs out and are simply skipped.
            if (packer.TryPlace(random.Next(1, 40), random.Next(1, 40), out var r))
            {
                placed.Add(r);
            }
        }
        // A packer that refused nearly everything would pass the checks below with little to
        // compare, so a minimum count is required.
        Assert.True(placed.Count > 40);
        foreach (var r in placed)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 256 && r.Y + r.Height <= 256, r.ToString());
        }

        for (var i = 0; i < placed.Count; i++)
        {
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                // Two rectangles are apart when one ends at or before the start of the other on
                // either axis, so touching edges are allowed.
                var apart = a.X + a.Width <= b.X || b.X + b.Width <= a.X || a.Y + a.Height <= b.Y || b.Y + b.Height <= a.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
        }
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(65, 10)]
    [InlineData(10, 65)]
    public void ARectangleThatCannotFitIsRefused(int width, int height) =>
        Assert.False(new ShelfPacker(64, 64).TryPlace(width, height, out _));

    [Fact]
    public void AFullAtlasRefuses_UntilReset_And_ThenPlacesFromTheCorner()
    {
        var packer = new ShelfPacker(64, 64);
        // Fills the atlas until the first refusal. At most 16 squares of side 16 fit in 64 × 64
        // without overlap.
        while (packer.TryPlace(16, 16, out _))
        { }
        Assert.False(packer.TryPlace(16, 16, out _));
        packer.Reset();
        Assert.True(packer.TryPlace(16, 16, out var r));
        Assert.Equal(new AtlasRect(0, 0, 16, 16), r);
    }
}

public class VertexStreamTests
{
    [Fact]
    public void TrianglesAreFlippedToYDown_WithByteColours_AndTheWhiteTexel()
    {
        var stream = new VertexStream();
        DrawVertex[] v = [new(new Vector2(10, 90), new Color(1, 0.5f, 0, 1)), new(new Vector2(20, 90), Color.White), new(new Vector2(10, 80), Color.Clear)];
        var white = new Vector2(0.001f, 0.002f);
        // With height 100, y = 90 becomes 10. Untextured vertices all take the white texel's
        // coordinate in place of their own.
        stream.AppendTriangles(v, 100, textured: false, UvMap.Identity, white);
        var g = stream.Vertices.ToArray();
        Assert.Equal(3, g.Length);
        Assert.Equal(new Vector2(10, 10), g[0].Position);
        Assert.Equal(new Vector2(10, 20), g[2].Position);
        // Half intensity is 127.5 in bytes and must round up to 128.
        Assert.Equal(new Rgba8(255, 128, 0, 255), g[0].Color);
        // Only the alpha of the clear colour matters here, so its other channels are overwritten
        // before comparing.
        Assert.Equal(new Rgba8(255, 255, 255, 0), g[2].Color with { R = 255, G = 255, B = 255 });
        Assert.All(g, x => Assert.Equal(white, x.Uv));
    }

    [Fact]
    public void APictureRegionMapsItsUv_AndHoldsCoordinatesPastItsBorder()
    {
        // The region starts at 100/1000 = 0.1 and is 50/1000 = 0.05 wide, so u runs from 0.1 to
        // 0.15. In the same way v runs from 0.2 to 0.225.
        var map = UvMap.Of(new AtlasRect(100, 200, 50, 25), 1000, 1000, borderTexels: 2);
        Assert.Equal(0.1f, map.Map(Vector2.Zero).X, 5);
        Assert.Equal(0.2f, map.Map(Vector2.Zero).Y, 5);
        Assert.Equal(0.15f, map.Map(Vector2.One).X, 5);
        Assert.Equal(0.225f, map.Map(Vector2.One).Y, 5);
        // Unclamped, (3,-3) would map to (0.25, 0.125), far into neighbouring parts of the atlas.
        // Two border texels are 0.002, the furthest a coordinate may go beyond the region.
        var far = map.Map(new Vector2(3f, -3f));
        Assert.Equal(0.152f, far.X, 5); // two texels past the right edge, no further
        Assert.Equal(0.198f, far.Y, 5);
    }

    [Fact]
    public void TheStreamDrawsTheSamePixelsAsTheDrawList()
    {
        // The pixel-difference check of the renderer's stage: the shapes as the tessellator made them (y up)
        // against the vertices that go to the GPU (y down, byte colours), rasterised the same way, with the edge
        // fade the shader applies.
        var list = new DrawList();
        var m = Matrix3x2.CreateRotation(0.4f) * Matrix3x2.CreateTranslation(32, 30);
        ShapeTessellator.Fill(list, m, new RectF(-20, -12, 40, 24), ShapeKind.RoundedRectangle, 6, Color.Hex("#FF8A5C"), outlineWidth: 3, outlineColor: Color.Black);
        ShapeTessellator.Fill(list, Matrix3x2.CreateTranslation(40, 40), new RectF(-9, -9, 18, 18), ShapeKind.HexagonFlat, 0, Color.White with { A = 0.5f });
        var stream = new VertexStream();
        foreach (var c in list.Commands)
        {
            stream.AppendTriangles(list.VerticesOf(c), 64, false, UvMap.Identity, Vector2.Zero);
        }

        // The draw list is still y up, so the rasteriser flips it at height 64. The stream's
        // vertices are flipped already and pass 0, with byte alpha scaled back to the range 0 to
        // 1.
        var expected = Raster.Of(list.Vertices.ToArray().Select(v => new Raster.Corner(v.Position, v.Color.A, v.Side, v.Turns, v.Band)).ToArray(), flip: 64);
        var actual = Raster.Of(stream.Vertices.ToArray().Select(v => new Raster.Corner(v.Position, v.Color.A / 255f, v.Side, v.Turns, v.Band)).ToArray(), flip: 0);
        var worst = 0f;
        for (var i = 0; i < expected.Length; i++)
        {
            worst = MathF.Max(worst, MathF.Abs(expected[i] - actual[i]));
        }

        // Rounding alpha to a byte moves it by up to half of 1/255. The limit allows one full step
        // plus a little float error.
        Assert.True(worst <= 1f / 255 + 1e-4f, $"largest difference {worst}");
        // Two empty images would also match, so a minimum amount of ink is required.
        Assert.True(expected.Sum() > 900);
    }

    /// <summary>Alpha per pixel of 64×64, triangles sampled at pixel centres and blended "over", in y-down pixels.</summary>
    private static class Raster
    {
        /// <summary>
        /// Carries just what affects alpha: position, alpha and the edge values. Colour channels
        /// and texture coordinates take no part in this comparison.
        /// </summary>
        public readonly record struct Corner(Vector2 P, float A, Vector4 Side, Vector4 Turns, float Band);

        public static float[] Of(Corner[] v, float flip)
        {
            var alpha = new float[64 * 64];
            for (var t = 0; t + 2 < v.Length; t += 3)
            {
                var (a, b, c) = (Y(v[t].P, flip), Y(v[t + 1].P, flip), Y(v[t + 2].P, flip));
                var area = Cross(a, b, c);
                // A triangle without area covers nothing, and dividing by its area below would
                // give unusable weights.
                if (MathF.Abs(area) < 1e-9f)
                {
                    continue;
                }

                for (var y = 0; y < 64; y++)
                {
                    for (var x = 0; x < 64; x++)
                    {
                        // The tiny offset from the pixel centre keeps samples off edges shared by
                        // two triangles, where both would count the pixel and blend it twice.
                        var p = new Vector2(x + 0.5f + 1.3e-4f, y + 0.5f + 0.7e-4f);
                        // Each weight is the signed area opposite a corner divided by the whole
                        // signed area, so inside points get positive weights whichever way the
                        // triangle winds.
                        var wa = Cross(b, c, p) / area;
                        var wb = Cross(c, a, p) / area;
                        var wc = 1 - wa - wb;
                        if (wa < 0 || wb < 0 || wc < 0)
                        {
                            continue;
                        }

                        var (p0, p1, p2) = (v[t], v[t + 1], v[t + 2]);
                        // The edge values are interpolated first and coverage is computed per
                        // pixel from the result. Interpolating finished coverage between corners
                        // would give a different fade.
                        var coverage = EdgeFade.Coverage(wa * p0.Side + wb * p1.Side + wc * p2.Side, wa * p0.Turns + wb * p1.Turns + wc * p2.Turns,
                            wa * p0.Band + wb * p1.Band + wc * p2.Band);
                        var src = (wa * p0.A + wb * p1.A + wc * p2.A) * coverage;
                        // Later triangles blend over earlier ones, so the result depends on
                        // keeping the draw order.
                        alpha[y * 64 + x] = src + alpha[y * 64 + x] * (1 - src);
                    }
                }
            }
            return alpha;
        }

        private static Vector2 Y(Vector2 p, float flip) => flip > 0 ? new Vector2(p.X, flip - p.Y) : p;

        /// <summary>
        /// Twice the signed area of the triangle a, b, c; the sign tells its winding.
        /// </summary>
        private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
    }
}

public class IndexedMeshTests
{
    [Fact]
    public void SharedCornersAreSharedVertices_AndTheIndicesGiveBackEveryTriangle()
    {
        var list = new DrawList();
        // A fan of free triangles round one point shares its corners; a tessellated shape carries the edge values.
        var centre = new Vector2(32, 32);
        var start = list.AddVertices(12);
        // The end point of one triangle is computed by the same expression as the start point of
        // the next, so the values match exactly and can merge. That leaves the centre and 5 rim
        // points.
        for (var i = 0; i < 4; i++)
        {
            list.Vertex(start + 3 * i) = new DrawVertex(centre, Color.White);
            list.Vertex(start + 3 * i + 1) = new DrawVertex(centre + 10 * new Vector2(MathF.Cos(i), MathF.Sin(i)), Color.White);
            list.Vertex(start + 3 * i + 2) = new DrawVertex(centre + 10 * new Vector2(MathF.Cos(i + 1), MathF.Sin(i + 1)), Color.White);
        }
        ShapeTessellator.Fill(list, Matrix3x2.CreateTranslation(32, 32), new RectF(-20, -12, 40, 24), ShapeKind.RoundedRectangle, 6, Color.White);
        var source = list.Vertices;
        var mesh = new IndexedMesh();
        mesh.Build(source, 64, false, UvMap.Identity, Vector2.Zero);
        Assert.Equal(source.Length, mesh.IndexCount);
        Assert.True(mesh.VertexCount <= source.Length - 6, $"{mesh.VertexCount} vertices for {source.Length} corners"); // the fan's 12 corners are 6 points
        for (var i = 0; i < source.Length; i++)
        {
            // Following each index must give exactly the vertex that the plain stream mapping
            // makes for that corner, so merging may not alter any value.
            Assert.Equal(VertexStream.Map(source[i], 64, false, UvMap.Identity, Vector2.Zero), mesh.Vertices[mesh.Indices[i]]);
        }
        // Entries past VertexCount are not part of the mesh, hence the Take. Edge values must
        // survive the merge, or the shape would lose its fade.
        Assert.Contains(mesh.Vertices.Take(mesh.VertexCount), v => v.Side != Vector4.Zero && v.Turns != Vector4.Zero);
    }

    [Fact]
    public void IndicesCountFromTheBaseTheStreamMovesOnTo()
    {
        var stream = new VertexStream();
        var mesh = new IndexedMesh();
        DrawVertex[] triangle = [new(new Vector2(0, 0), Color.White), new(new Vector2(1, 0), Color.White), new(new Vector2(0, 1), Color.White)];
        mesh.Build(triangle, 10, false, UvMap.Identity, Vector2.Zero);
        stream.AppendMesh(mesh);
        stream.AppendMesh(mesh);
        // The second copy's indices start at 3, after the three vertices of the first.
        Assert.Equal([0, 1, 2, 3, 4, 5], stream.Indices.ToArray().Select(i => (int)i));
        // Indices are counted from the base and must fit in 16 bits. Six vertices plus 65530 make
        // 65536, whose last index is 65535; one more would overflow.
        Assert.False(stream.NeedsRebase(65530));
        Assert.True(stream.NeedsRebase(65531));
        // Rebase moves the base to the current vertex count, 6, so new indices start at 0 again. A
        // draw of them has to add that base, while the earlier indices still count from the old
        // one.
        stream.Rebase();
        stream.AppendMesh(mesh);
        Assert.Equal(6, stream.Base);
        Assert.Equal([0, 1, 2], stream.Indices[6..].ToArray().Select(i => (int)i));
    }
}
