using System.Numerics;
using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Drawing;

/// <summary>
/// Turns the vector shapes into world-space triangles. A shape is a convex core polygon grown by a radius: a
/// rounded polygon its corners' centres and their radius, a plain polygon itself, a circle its centre, and anything
/// else (an ellipse, a rounded shape under a stretching transform) its outline with radius 0. It is drawn as one
/// triangle per core side, from the core's centre out to half a pixel past the edge, each vertex carrying where it
/// lies against that side, so the edge is anti-aliased per pixel (<see cref="EdgeFade"/>) whatever the backend's
/// multisampling. Everything is counter-clockwise with y up (a mirrored transform is corrected). Scratch buffers
/// are reused, so a steady frame allocates nothing.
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
    private static readonly Vector2[] CorePoints = new Vector2[MaxPoints];
    private static readonly Vector2[] Normals = new Vector2[MaxPoints];
    private static readonly Vector2[] Turns = new Vector2[MaxPoints];
    private static readonly Vector2[] Outset = new Vector2[MaxPoints];
    private const int CircleSides = 8;
    private static bool circle;
    private static Matrix3x2 toUv;
    private static RectF uvRectOf;
    private static RectF uvShapeRect;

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

        if (uvRect.Width == 0 && uvRect.Height == 0)
        {
            uvRect = new RectF(0, 0, 1, 1);
        }

        var n = BuildCore(shape, rect, cornerRadius, world, det < 0, scale, uvRect, out var radius);
        if (n == 0)
        {
            return default;
        }

        var extent = CoreExtent(n) + 2 * radius;
        var border = Math.Min(outlineWidth * scale, Math.Max(0f, extent / 2 - Rim));
        var hasBorder = border > 0 && outlineColor.A > 0;
        // Thinner than a pixel, both fades overlap and would give more ink than the area; drawn as a band as thick
        // as the shape, a pixel's coverage is the part of it inside the shape (a box filter's), never above the thickness.
        var thinBand = !hasBorder && extent < 2 * Rim ? Math.Max(extent, 1e-3f) : 0f;
        var fillVertices = 0;
        var borderVertices = 0;
        if (color.A > 0)
        {
            ref var cmd = ref list.Add(DrawKind.Triangles);
            cmd.Picture = picture;
            cmd.Color = color;
            var start = list.VertexCount;
            cmd.VertexStart = start;
            if (hasBorder)
            {
                // Under a border the fill ends sharply halfway into the border's inner fade, so no seam shows.
                InnerFill(list, world, rect, shape, cornerRadius, scale, det < 0, uvRect, Math.Max(Rim, border - Rim), color, picture != null);
            }
            else
            {
                CoreFan(list, n, radius, color, thinBand, picture != null);
            }

            fillVertices = list[list.Count - 1].VertexCount = list.VertexCount - start;
        }
        if (hasBorder)
        {
            ref var cmd = ref list.Add(DrawKind.Triangles);
            cmd.Color = outlineColor;
            var start = list.VertexCount;
            cmd.VertexStart = start;
            CoreFan(list, n, radius, outlineColor, border, false);
            borderVertices = list[list.Count - 1].VertexCount = list.VertexCount - start;
        }
        return (fillVertices, borderVertices);
    }

    // The shape's core in world space, counter-clockwise: corners into CorePoints, side normals into Normals, and
    // the radius it grows by. A circle under a uniform scale is its centre alone (Circle set).
    private static int BuildCore(ShapeKind shape, RectF rect, float cornerRadius, in Matrix3x2 world, bool mirrored, float scale,
        RectF uvRect, out float radius)
    {
        radius = 0;
        Matrix3x2.Invert(world, out var inverse);
        toUv = inverse;
        uvRectOf = uvRect;
        uvShapeRect = rect;
        var uniform = IsUniform(world);
        circle = false;
        if (shape == ShapeKind.Circle)
        {
            if (uniform && MathF.Abs(rect.Width - rect.Height) <= 1e-4f * rect.Width)
            {
                circle = true;
                CorePoints[0] = Vector2.Transform(rect.Center, world);
                radius = rect.Width / 2 * scale;
                return 1;
            }
            return OutlineCore(shape, rect, cornerRadius, world, mirrored, scale);
        }

        var corners = Corners.AsSpan();
        var count = PolygonCorners(shape, rect, corners);
        for (var i = 0; i < count; i++)
        {
            corners[i] = Vector2.Transform(corners[i], world);
        }

        if (mirrored)
        {
            corners[..count].Reverse();
        }

        for (var i = 0; i < count; i++)
        {
            Normals[i] = OutwardNormal(corners[i], corners[(i + 1) % count]);
        }

        var r = shape == ShapeKind.Rectangle ? 0f : cornerRadius * scale;
        if (r <= 0)
        {
            corners[..count].CopyTo(CorePoints);
            return count;
        }
        if (!uniform)
        {
            return OutlineCore(shape, rect, cornerRadius, world, mirrored, scale);
        }

        // Each corner's arc centre, as the outline rounds it; a corner whose radius had to shrink (short sides)
        // makes the shape no longer one core grown evenly, so its outline is used instead.
        var first = -1f;
        for (var i = 0; i < count; i++)
        {
            var p = corners[i];
            var toPrev = corners[(i + count - 1) % count] - p;
            var toNext = corners[(i + 1) % count] - p;
            var lp = toPrev.Length();
            var ln = toNext.Length();
            var u = toPrev / lp;
            var v = toNext / ln;
            var half = MathF.Acos(Math.Clamp(Vector2.Dot(u, v), -1f, 1f)) / 2;
            var tanHalf = MathF.Tan(half);
            var t = Math.Min(r / tanHalf, Math.Min(lp, ln) / 2);
            var ri = t * tanHalf;
            if (first < 0)
            {
                first = ri;
            }
            else if (MathF.Abs(ri - first) > 1e-3f)
            {
                return OutlineCore(shape, rect, cornerRadius, world, mirrored, scale);
            }

            CorePoints[i] = p + Vector2.Normalize(u + v) * (ri / MathF.Sin(half));
        }
        radius = first;
        return count;
    }

    private static int OutlineCore(ShapeKind shape, RectF rect, float cornerRadius, in Matrix3x2 world, bool mirrored, float scale)
    {
        var n = BuildOutline(shape, rect, cornerRadius, scale, LocalPoints);
        n = ToWorld(n, world, mirrored, rect, uvRectOf);
        if (n < 3)
        {
            return 0;
        }

        for (var i = 0; i < n; i++)
        {
            CorePoints[i] = WorldPoints[i];
            Normals[i] = OutwardNormal(WorldPoints[i], WorldPoints[(i + 1) % n]);
        }
        return n;
    }

    private static bool IsUniform(in Matrix3x2 m)
    {
        var a = m.M11 * m.M11 + m.M12 * m.M12;
        var b = m.M21 * m.M21 + m.M22 * m.M22;
        var dot = m.M11 * m.M21 + m.M12 * m.M22;
        return MathF.Abs(a - b) <= 1e-4f * (a + b) && MathF.Abs(dot) <= 1e-4f * (a + b);
    }

    // The smaller side of the core's bounding box.
    private static float CoreExtent(int n)
    {
        if (circle)
        {
            return 0;
        }

        var min = CorePoints[0];
        var max = min;
        for (var i = 1; i < n; i++)
        {
            min = Vector2.Min(min, CorePoints[i]);
            max = Vector2.Max(max, CorePoints[i]);
        }
        var size = max - min;
        return Math.Min(size.X, size.Y);
    }

    // One triangle per core side, from the core's centre to the side's ends pushed out to half a pixel past the
    // edge; each vertex in the side's frame (see EdgeFade). A circle is an octagon around its centre.
    private static void CoreFan(DrawList list, int n, float radius, Color color, float band, bool textured)
    {
        var reach = radius + Rim;
        if (circle)
        {
            var centre = CorePoints[0];
            var corner = reach / MathF.Cos(MathF.PI / CircleSides);
            var start = list.AddVertices(3 * CircleSides);
            var turns = new Vector4(-1, 0, -1, 0); // every point is in the centre's sector
            for (var k = 0; k < CircleSides; k++)
            {
                var a0 = MathF.Tau * (k + 0.5f) / CircleSides;
                var a1 = MathF.Tau * (k + 1.5f) / CircleSides;
                var p0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * corner;
                var p1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * corner;
                var j = start + 3 * k;
                list.Vertex(j) = FadeVertex(centre, color, textured, new Vector4(0, 0, 0, Rim - radius), turns, band);
                list.Vertex(j + 1) = FadeVertex(p0, color, textured, new Vector4(p0 - centre, 0, Rim - radius), turns, band);
                list.Vertex(j + 2) = FadeVertex(p1, color, textured, new Vector4(p1 - centre, 0, Rim - radius), turns, band);
            }
            return;
        }

        var middle = Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            middle += CorePoints[i];
        }

        middle /= n;
        for (var i = 0; i < n; i++)
        {
            var before = Normals[(i + n - 1) % n];
            var after = Normals[i];
            Turns[i] = new Vector2(Vector2.Dot(before, after), Cross(before, after));
            var sum = before + after;
            var len = sum.Length();
            var m = len < 1e-6f ? after : sum / len;
            Outset[i] = CorePoints[i] + m * (reach * Math.Min(1f / Math.Max(Vector2.Dot(m, after), 1e-3f), MaxMiter));
        }
        var first = list.AddVertices(3 * n);
        for (var k = 0; k < n; k++)
        {
            var next = (k + 1) % n;
            var origin = CorePoints[k];
            var normal = Normals[k];
            var along = new Vector2(-normal.Y, normal.X);
            var length = Math.Max(0f, Vector2.Dot(CorePoints[next] - origin, along));
            var turns = new Vector4(Turns[k], Turns[next].X, Turns[next].Y);
            var j = first + 3 * k;
            list.Vertex(j) = SideVertex(middle, origin, along, normal, length, radius, turns, color, band, textured);
            list.Vertex(j + 1) = SideVertex(Outset[k], origin, along, normal, length, radius, turns, color, band, textured);
            list.Vertex(j + 2) = SideVertex(Outset[next], origin, along, normal, length, radius, turns, color, band, textured);
        }
    }

    private static DrawVertex SideVertex(Vector2 p, Vector2 origin, Vector2 along, Vector2 normal, float length, float radius,
        Vector4 turns, Color color, float band, bool textured)
    {
        var d = p - origin;
        return FadeVertex(p, color, textured, new Vector4(Vector2.Dot(d, along), Vector2.Dot(d, normal), length, Rim - radius), turns, band);
    }

    private static DrawVertex FadeVertex(Vector2 p, Color color, bool textured, Vector4 side, Vector4 turns, float band) =>
        new(p, color, textured ? UvAt(p) : default) { Side = side, Turns = turns, Band = band };

    // The picture coordinate of a world point: the uv rect laid over the shape's rectangle, v down.
    private static Vector2 UvAt(Vector2 world)
    {
        var local = Vector2.Transform(world, toUv);
        var fu = (local.X - uvShapeRect.X) / uvShapeRect.Width;
        var fv = 1f - (local.Y - uvShapeRect.Y) / uvShapeRect.Height;
        return new Vector2(uvRectOf.X + fu * uvRectOf.Width, uvRectOf.Y + fv * uvRectOf.Height);
    }

    // A fill under a border: the outline moved in by `inset` pixels, fully covered up to its edge.
    private static void InnerFill(DrawList list, in Matrix3x2 world, RectF rect, ShapeKind shape, float cornerRadius, float scale,
        bool mirrored, RectF uvRect, float inset, Color color, bool textured)
    {
        var n = BuildOutline(shape, rect, cornerRadius, scale, LocalPoints);
        n = ToWorld(n, world, mirrored, rect, uvRect);
        if (n < 3)
        {
            return;
        }

        ComputeOffsets(n);
        Fan(list, n, -inset, color, textured);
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

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
