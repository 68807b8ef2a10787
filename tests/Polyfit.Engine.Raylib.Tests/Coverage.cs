using System.Numerics;

namespace Polyfit.Engine.Raylib.Tests;

/// <summary>
/// Rasterises a quad mesh in software the way the GPU does (quads as triangles 0-1-2 and 0-2-3, colours
/// interpolated, sampled at pixel centres) and keeps the resulting alpha per pixel, blended "over".
/// </summary>
internal sealed class Coverage
{
    // Off-centre by a hair so no sample sits exactly on an edge shared by two triangles.
    private const float JitterX = 0.5f + 1.3e-4f;
    private const float JitterY = 0.5f + 0.7e-4f;

    private readonly float[,] alpha;

    public Coverage(QuadMesh mesh, int width, int height)
    {
        alpha = new float[width, height];
        var v = mesh.Vertices;
        for (var q = 0; q + 3 < v.Length; q += 4)
        {
            Triangle(v[q], v[q + 1], v[q + 2]);
            Triangle(v[q], v[q + 2], v[q + 3]);
        }
    }

    public float this[int x, int y] => alpha[x, y];

    /// <summary>The ink: the sum of the alpha over all pixels, in pixel areas.</summary>
    public float Total
    {
        get
        {
            var sum = 0f;
            foreach (var a in alpha) sum += a;
            return sum;
        }
    }

    private void Triangle(MeshVertex a, MeshVertex b, MeshVertex c)
    {
        var area = QuadMesh.SignedArea2(a.Position, b.Position, c.Position);
        if (MathF.Abs(area) < 1e-9f) return;
        var min = Vector2.Min(a.Position, Vector2.Min(b.Position, c.Position));
        var max = Vector2.Max(a.Position, Vector2.Max(b.Position, c.Position));
        var x0 = Math.Max(0, (int)MathF.Floor(min.X) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 1);
        var x1 = Math.Min(alpha.GetLength(0) - 1, (int)MathF.Ceiling(max.X) + 1);
        var y1 = Math.Min(alpha.GetLength(1) - 1, (int)MathF.Ceiling(max.Y) + 1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + JitterX, y + JitterY);
                var wa = QuadMesh.SignedArea2(b.Position, c.Position, p) / area;
                var wb = QuadMesh.SignedArea2(c.Position, a.Position, p) / area;
                var wc = 1f - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0) continue;
                var src = (wa * a.Color.A + wb * b.Color.A + wc * c.Color.A) / 255f;
                alpha[x, y] = src + alpha[x, y] * (1f - src);
            }
        }
    }
}
