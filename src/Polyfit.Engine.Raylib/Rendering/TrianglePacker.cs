using System.Numerics;

namespace Polyfit.Engine.Raylib;

/// <summary>
/// Packs the draw list's triangles (already tessellated and anti-aliased by the engine's
/// <see cref="ShapeTessellator"/>) into quads for raylib's batch, counter-clockwise on the screen (y down),
/// dropping those outside the visible area.
/// </summary>
public sealed class TrianglePacker
{
    /// <summary>How far a shape's anti-aliasing rim may reach past its triangles' corners, pixels.</summary>
    public const float Fringe = 1f;

    public QuadMesh Mesh { get; } = new();

    /// <summary>
    /// Independent triangles in screen pixels, those outside <paramref name="visible"/> skipped. Two in a row that
    /// share their first corner and the second's first edge, (a,b,c) then (a,c,d) as fans and bands come, go out
    /// as the one quad (a,b,c,d): the GPU splits it back into the same two.
    /// </summary>
    public void TriangleList(ReadOnlySpan<MeshVertex> v, RectF visible)
    {
        var n = v.Length - v.Length % 3;
        for (var i = 0; i < n; i += 3)
        {
            var area = QuadMesh.SignedArea2(v[i].Position, v[i + 1].Position, v[i + 2].Position);
            if (i + 5 < n && Same(v[i + 3], v[i]) && Same(v[i + 4], v[i + 2]))
            {
                var next = QuadMesh.SignedArea2(v[i + 3].Position, v[i + 4].Position, v[i + 5].Position);
                if ((area <= 0) == (next <= 0))
                {
                    if (Visible(visible, v[i].Position, v[i + 1].Position, v[i + 2].Position, v[i + 5].Position))
                    {
                        if (area <= 0) Mesh.Quad(v[i], v[i + 1], v[i + 2], v[i + 5]);
                        else Mesh.Quad(v[i], v[i + 5], v[i + 2], v[i + 1]);
                    }
                    i += 3;
                    continue;
                }
            }
            if (Visible(visible, v[i].Position, v[i + 1].Position, v[i + 2].Position, v[i + 2].Position))
                Triangle(v[i], v[i + 1], v[i + 2]);
        }
    }

    private static bool Same(in MeshVertex a, in MeshVertex b) => a.Position == b.Position && a.Color == b.Color && a.Uv == b.Uv;

    // Grown by the fringe, as a shape's soft edge reaches that far.
    private static bool Visible(RectF r, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X + Fringe > r.XMin && min.X - Fringe < r.XMax && max.Y + Fringe > r.YMin && min.Y - Fringe < r.YMax;
    }

    /// <summary>A triangle as given (no fringe: triangles of a mesh share their edges).</summary>
    public void Triangle(in MeshVertex a, in MeshVertex b, in MeshVertex c)
    {
        if (QuadMesh.SignedArea2(a.Position, b.Position, c.Position) > 0) Mesh.Triangle(a, c, b);
        else Mesh.Triangle(a, b, c);
    }
}
