using System.Numerics;
using Polyfit.Engine.Drawing;

namespace Polyfit.Testing;

/// <summary>
/// Rasterises a draw list's triangles in software the way the GPU does (vertex values interpolated, sampled at
/// pixel centres, the edge fade's coverage applied as the backend's shader does, blended "over") and keeps the
/// resulting alpha per pixel; pixel (x, y) counts from the bottom-left. The engine's tests measure shapes with it,
/// the window tests hold the backend's edge shader to it.
/// </summary>
public sealed class PixelCoverage
{
    // Off-centre by a hair so no sample sits exactly on an edge shared by two triangles.
    private const float JitterX = 0.5f + 1.3e-4f;
    private const float JitterY = 0.5f + 0.7e-4f;

    private readonly float[,] alpha;

    /// <summary>Rasterises every Triangles command of the list, or only the one at <paramref name="only"/>.</summary>
    public PixelCoverage(DrawList list, int width, int height, int only = -1)
    {
        alpha = new float[width, height];
        for (var index = 0; index < list.Count; index++)
        {
            var command = list.Commands[index];
            if (command.Kind != DrawKind.Triangles || (only >= 0 && index != only))
            {
                continue;
            }

            var v = list.VerticesOf(command);
            for (var i = 0; i + 2 < v.Length; i += 3)
            {
                Triangle(v[i], v[i + 1], v[i + 2]);
            }
        }
    }

    public float this[int x, int y] => alpha[x, y];

    /// <summary>The ink: the sum of the alpha over all pixels, in pixel areas.</summary>
    public float Total
    {
        get
        {
            var sum = 0f;
            foreach (var a in alpha)
            {
                sum += a;
            }

            return sum;
        }
    }

    /// <summary>The largest difference in alpha between two rasterisations of the same size.</summary>
    public float MaxDifference(PixelCoverage other)
    {
        var max = 0f;
        for (var x = 0; x < alpha.GetLength(0); x++)
        {
            for (var y = 0; y < alpha.GetLength(1); y++)
            {
                max = MathF.Max(max, MathF.Abs(alpha[x, y] - other.alpha[x, y]));
            }
        }

        return max;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);

    private void Triangle(in DrawVertex a, in DrawVertex b, in DrawVertex c)
    {
        var area = Cross(a.Position, b.Position, c.Position);
        if (MathF.Abs(area) < 1e-9f)
        {
            return;
        }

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
                var wa = Cross(b.Position, c.Position, p) / area;
                var wb = Cross(c.Position, a.Position, p) / area;
                var wc = 1f - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0)
                {
                    continue;
                }

                var coverage = EdgeFade.Coverage(wa * a.Side + wb * b.Side + wc * c.Side, wa * a.Turns + wb * b.Turns + wc * c.Turns,
                    wa * a.Band + wb * b.Band + wc * c.Band);
                var src = (wa * a.Color.A + wb * b.Color.A + wc * c.Color.A) * coverage;
                alpha[x, y] = src + alpha[x, y] * (1f - src);
            }
        }
    }
}
