using System.Numerics;

namespace Polyfit.Engine;

/// <summary>
/// Turns the vector shapes into world-space triangles: the outline is built in local space, transformed, and
/// filled as a fan; a rim one screen pixel wide, centred on the edge, fades to transparent so every edge is
/// anti-aliased whatever the backend's multisampling. Everything is counter-clockwise with y up (a mirrored
/// transform is corrected). Scratch buffers are reused, so a steady frame allocates nothing.
/// </summary>
public static class ShapeTessellator
{
    /// <summary>Largest outline the tessellator builds; finer outlines are capped to it.</summary>
    public const int MaxPoints = 512;

    /// <summary>How far (in screen pixels) a curved outline may stray from the true curve.</summary>
    public const float CurveTolerance = 0.2f;

    private const float Rim = 0.5f;
    private const float MaxMiter = 4f;

    private static readonly Vector2[] LocalPoints = new Vector2[MaxPoints];
    private static readonly Vector2[] WorldPoints = new Vector2[MaxPoints];
    private static readonly Vector2[] Offsets = new Vector2[MaxPoints];
    private static readonly Vector2[] Uvs = new Vector2[MaxPoints];
    private static readonly Vector2[] Corners = new Vector2[6];

    /// <summary>The corners of a shape's polygon (counter-clockwise, y up) inscribed in <paramref name="rect"/>; 0 for a circle.</summary>
    public static int PolygonCorners(ShapeKind shape, RectF rect, Span<Vector2> into)
    {
        ReadOnlySpan<Vector2> unit = shape switch
        {
            ShapeKind.Rectangle or ShapeKind.RoundedRectangle => [new(0, 0), new(1, 0), new(1, 1), new(0, 1)],
            ShapeKind.TriangleUp => [new(0, 0), new(1, 0), new(0.5f, 1)],
            ShapeKind.TriangleDown => [new(0, 1), new(0.5f, 0), new(1, 1)],
            ShapeKind.HexagonPointy => [new(0.5f, 0), new(1, 0.25f), new(1, 0.75f), new(0.5f, 1), new(0, 0.75f), new(0, 0.25f)],
            ShapeKind.HexagonFlat => [new(0.25f, 0), new(0.75f, 0), new(1, 0.5f), new(0.75f, 1), new(0.25f, 1), new(0, 0.5f)],
            _ => [],
        };
        for (var i = 0; i < unit.Length; i++)
        {
            into[i] = new Vector2(rect.X + unit[i].X * rect.Width, rect.Y + unit[i].Y * rect.Height);
        }

        return unit.Length;
    }

    /// <summary>Whether a local point lies on the shape (edges included). Rounded corners count as the full rectangle.</summary>
    public static bool Contains(ShapeKind shape, RectF rect, float cornerRadius, Vector2 p)
    {
        _ = cornerRadius;
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return false;
        }

        if (shape is ShapeKind.Rectangle or ShapeKind.RoundedRectangle)
        {
            return rect.Contains(p);
        }

        if (shape == ShapeKind.Circle)
        {
            var c = rect.Center;
            var dx = (p.X - c.X) / (rect.Width / 2);
            var dy = (p.Y - c.Y) / (rect.Height / 2);
            return dx * dx + dy * dy <= 1f + 1e-5f;
        }
        Span<Vector2> poly = stackalloc Vector2[6];
        var n = PolygonCorners(shape, rect, poly);
        var eps = -1e-4f * rect.Width * rect.Height;
        for (var i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % n];
            if (Cross(b - a, p - a) < eps)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Builds the outline of a shape in local space, counter-clockwise. <paramref name="pixelsPerUnit"/> (screen
    /// pixels per local unit) decides how finely curves are divided. Returns the number of points written.
    /// </summary>
    public static int BuildOutline(ShapeKind shape, RectF rect, float cornerRadius, float pixelsPerUnit, Span<Vector2> into)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return 0;
        }

        pixelsPerUnit = Math.Max(pixelsPerUnit, 1e-4f);
        if (shape == ShapeKind.Circle)
        {
            var rx = rect.Width / 2;
            var ry = rect.Height / 2;
            var n = Math.Clamp(ArcSegments(MathF.Tau, Math.Max(rx, ry) * pixelsPerUnit), 12, into.Length);
            // Push the corners out a little so the polygon's area equals the ellipse's: the chords then cut
            // the curve evenly inside and out instead of always inside.
            var grow = MathF.Sqrt(MathF.PI / (n / 2f * MathF.Sin(MathF.Tau / n)));
            rx *= grow;
            ry *= grow;
            var c = rect.Center;
            for (var i = 0; i < n; i++)
            {
                var a = MathF.Tau * i / n;
                into[i] = new Vector2(c.X + rx * MathF.Cos(a), c.Y + ry * MathF.Sin(a));
            }
            return n;
        }
        var corners = Corners.AsSpan();
        var count = PolygonCorners(shape, rect, corners);
        var radius = cornerRadius;
        if (shape == ShapeKind.Rectangle)
        {
            radius = 0;
        }

        if (radius <= 0)
        {
            corners[..count].CopyTo(into);
            return count;
        }
        var written = 0;
        var perCorner = Math.Max(2, into.Length / count);
        for (var i = 0; i < count; i++)
        {
            var p = corners[i];
            var prev = corners[(i + count - 1) % count];
            var next = corners[(i + 1) % count];
            var toPrev = prev - p;
            var toNext = next - p;
            var lp = toPrev.Length();
            var ln = toNext.Length();
            if (lp <= 0 || ln <= 0)
            { into[written++] = p; continue; }
            var u = toPrev / lp;
            var v = toNext / ln;
            var cos = Math.Clamp(Vector2.Dot(u, v), -1f, 1f);
            var half = MathF.Acos(cos) / 2; // half the interior angle
            var tanHalf = MathF.Tan(half);
            if (tanHalf <= 1e-6f)
            { into[written++] = p; continue; }
            // Tangent distance along both edges, capped so neighbouring corners never overlap.
            var t = Math.Min(radius / tanHalf, Math.Min(lp, ln) / 2);
            var r = t * tanHalf;
            var centre = p + Vector2.Normalize(u + v) * (r / MathF.Sin(half));
            var t1 = p + u * t;
            var a1 = MathF.Atan2(t1.Y - centre.Y, t1.X - centre.X);
            var sweep = MathF.PI - 2 * half;
            var segments = Math.Clamp(ArcSegments(sweep, r * pixelsPerUnit), 1, perCorner - 1);
            for (var k = 0; k <= segments; k++)
            {
                var a = a1 + sweep * k / segments;
                into[written++] = new Vector2(centre.X + r * MathF.Cos(a), centre.Y + r * MathF.Sin(a));
            }
        }
        return written;
    }

    /// <summary>Segments for an arc so that no chord strays more than <see cref="CurveTolerance"/> pixels.</summary>
    public static int ArcSegments(float sweep, float radiusPixels)
    {
        if (radiusPixels <= CurveTolerance)
        {
            return 1;
        }

        var step = 2 * MathF.Acos(1 - CurveTolerance / radiusPixels);
        return Math.Max(1, (int)MathF.Ceiling(Math.Abs(sweep) / step));
    }

    /// <summary>
    /// Adds a filled shape: one Triangles command for the fill (textured by <paramref name="picture"/> when given)
    /// and, when <paramref name="outlineWidth"/> is above 0, a second one for the inner border. Returns the
    /// vertices of each (0 for one not drawn), fill first.
    /// </summary>
    public static (int Fill, int Border) Fill(DrawList list, in Matrix3x2 world, RectF rect, ShapeKind shape, float cornerRadius, Color color,
        Picture? picture = null, RectF uvRect = default, float outlineWidth = 0f, Color outlineColor = default)
    {
        var det = world.M11 * world.M22 - world.M12 * world.M21;
        var scale = MathF.Sqrt(Math.Abs(det));
        if (scale <= 0 || rect.Width <= 0 || rect.Height <= 0)
        {
            return default;
        }

        var n = BuildOutline(shape, rect, cornerRadius, scale, LocalPoints);
        if (uvRect.Width == 0 && uvRect.Height == 0)
        {
            uvRect = new RectF(0, 0, 1, 1);
        }

        n = ToWorld(n, world, det < 0, rect, uvRect);
        if (n < 3)
        {
            return default;
        }

        ComputeOffsets(n);

        var extent = MinExtent(n);
        var border = Math.Min(outlineWidth * scale, Math.Max(0f, extent / 2 - Rim));
        var hasBorder = border > 0 && outlineColor.A > 0;
        var fillInset = hasBorder ? Math.Max(Rim, border - Rim) : Rim;
        if (!hasBorder && extent < 2 * Rim)
        {
            // Thinner than a pixel: the inner outline would fold over, so the shape shrinks to its middle line
            // and the rim's alpha is lowered until the rim covers exactly the shape's area.
            fillInset = extent / 2;
            color = color with { A = color.A * extent / (extent / 2 + Rim) };
        }
        var fillVertices = 0;
        var borderVertices = 0;
        if (color.A > 0)
        {
            ref var cmd = ref list.Add(DrawKind.Triangles);
            cmd.Picture = picture;
            cmd.Color = color;
            var start = list.VertexCount;
            cmd.VertexStart = start;
            Fan(list, n, -fillInset, color, picture != null);
            if (!hasBorder)
            {
                Ring(list, n, -fillInset, color, Rim, color with { A = 0 }, picture != null);
            }

            fillVertices = list[list.Count - 1].VertexCount = list.VertexCount - start;
        }
        if (hasBorder)
        {
            ref var cmd = ref list.Add(DrawKind.Triangles);
            cmd.Color = outlineColor;
            var start = list.VertexCount;
            cmd.VertexStart = start;
            var clear = outlineColor with { A = 0 };
            Ring(list, n, -Rim, outlineColor, Rim, clear, false);
            if (border - Rim > Rim)
            {
                Ring(list, n, -(border - Rim), outlineColor, -Rim, outlineColor, false);
            }

            Ring(list, n, -(border + Rim), clear, -Math.Max(Rim, border - Rim), outlineColor, false);
            borderVertices = list[list.Count - 1].VertexCount = list.VertexCount - start;
        }
        return (fillVertices, borderVertices);
    }

    // Transforms the outline to world space (dropping points closer than a hundredth of a pixel), keeps the
    // uv of each point and restores counter-clockwise order under a mirroring transform.
    private static int ToWorld(int n, in Matrix3x2 world, bool mirrored, RectF rect, RectF uvRect)
    {
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var src = mirrored ? LocalPoints[n - 1 - i] : LocalPoints[i];
            var w = Vector2.Transform(src, world);
            if (count > 0 && Vector2.DistanceSquared(w, WorldPoints[count - 1]) < 1e-4f)
            {
                continue;
            }

            WorldPoints[count] = w;
            var fu = (src.X - rect.X) / rect.Width;
            var fv = 1f - (src.Y - rect.Y) / rect.Height;
            Uvs[count] = new Vector2(uvRect.X + fu * uvRect.Width, uvRect.Y + fv * uvRect.Height);
            count++;
        }
        while (count > 1 && Vector2.DistanceSquared(WorldPoints[0], WorldPoints[count - 1]) < 1e-4f)
        {
            count--;
        }

        return count;
    }

    // Per point, the outward miter vector: moving a point by d·offset moves both adjacent edges by d.
    private static void ComputeOffsets(int n)
    {
        for (var i = 0; i < n; i++)
        {
            var prev = WorldPoints[(i + n - 1) % n];
            var p = WorldPoints[i];
            var next = WorldPoints[(i + 1) % n];
            var n0 = OutwardNormal(prev, p);
            var n1 = OutwardNormal(p, next);
            var sum = n0 + n1;
            var len = sum.Length();
            if (len < 1e-6f)
            { Offsets[i] = n1; continue; }
            var m = sum / len;
            var d = Vector2.Dot(m, n1);
            Offsets[i] = m * Math.Min(1f / Math.Max(d, 1e-3f), MaxMiter);
        }
    }

    // The smaller side of the outline's bounding box: how far an inset can go before the outline folds over.
    private static float MinExtent(int n)
    {
        var min = WorldPoints[0];
        var max = min;
        for (var i = 1; i < n; i++)
        {
            min = Vector2.Min(min, WorldPoints[i]);
            max = Vector2.Max(max, WorldPoints[i]);
        }
        var size = max - min;
        return Math.Min(size.X, size.Y);
    }

    private static Vector2 OutwardNormal(Vector2 a, Vector2 b)
    {
        var e = b - a;
        var len = e.Length();
        return len < 1e-9f ? Vector2.Zero : new Vector2(e.Y, -e.X) / len;
    }

    private static Vector2 At(int i, float offset) => WorldPoints[i] + Offsets[i] * offset;

    private static void Fan(DrawList list, int n, float offset, Color color, bool textured)
    {
        var start = list.AddVertices(3 * (n - 2));
        var v0 = At(0, offset);
        for (var k = 1; k < n - 1; k++)
        {
            var j = start + 3 * (k - 1);
            list.Vertex(j) = new DrawVertex(v0, color, textured ? Uvs[0] : default);
            list.Vertex(j + 1) = new DrawVertex(At(k, offset), color, textured ? Uvs[k] : default);
            list.Vertex(j + 2) = new DrawVertex(At(k + 1, offset), color, textured ? Uvs[k + 1] : default);
        }
    }

    // A band between two offsets of the outline (inner offset below outer), coloured from inner to outer.
    private static void Ring(DrawList list, int n, float inner, Color innerColor, float outer, Color outerColor, bool textured)
    {
        var start = list.AddVertices(6 * n);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var ii = At(i, inner);
            var io = At(i, outer);
            var ji = At(j, inner);
            var jo = At(j, outer);
            var ui = textured ? Uvs[i] : default;
            var uj = textured ? Uvs[j] : default;
            var v = start + 6 * i;
            list.Vertex(v) = new DrawVertex(ii, innerColor, ui);
            list.Vertex(v + 1) = new DrawVertex(io, outerColor, ui);
            list.Vertex(v + 2) = new DrawVertex(jo, outerColor, uj);
            list.Vertex(v + 3) = new DrawVertex(ii, innerColor, ui);
            list.Vertex(v + 4) = new DrawVertex(jo, outerColor, uj);
            list.Vertex(v + 5) = new DrawVertex(ji, innerColor, uj);
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
