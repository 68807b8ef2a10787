using System.Numerics;

namespace Polyfit.Engine.Raylib;

/// <summary>
/// Turns the vector shapes of the draw list into quads in screen pixels (y down). Edges are anti-aliased by a
/// one-pixel fringe that fades to transparent, centred on the true edge, so an edge on a pixel boundary stays
/// crisp and one between pixels gets its exact coverage. Every quad is counter-clockwise on the screen.
/// </summary>
public sealed class Tessellator
{
    /// <summary>Width of the anti-aliasing fringe, pixels.</summary>
    public const float Fringe = 1f;

    /// <summary>Largest distance between a curve and its chords, pixels.</summary>
    public const float CurveTolerance = 0.2f;

    private Vector2[] points = new Vector2[64];
    private Rgba8[] colors = new Rgba8[64];
    private Vector2[] normals = new Vector2[64];

    public QuadMesh Mesh { get; } = new();

    /// <summary>Chords a full circle of this pixel radius needs to stay within <see cref="CurveTolerance"/>.</summary>
    public static int SegmentsForRadius(float radiusPixels)
    {
        if (radiusPixels <= CurveTolerance) return 8;
        var step = 2f * MathF.Acos(1f - CurveTolerance / radiusPixels);
        return Math.Clamp((int)MathF.Ceiling(MathF.Tau / step), 8, 512);
    }

    /// <summary>
    /// How far to push the corners of an n-gon outside a curve so the polygon covers the curve's area (chords
    /// inside the curve alone would leave a visibly lighter, smaller shape).
    /// </summary>
    public static float ChordCompensation(int segments)
    {
        var step = MathF.Tau / segments;
        return MathF.Sqrt(step / MathF.Sin(step));
    }

    /// <summary>Pixels per local unit along the longer axis of a local-to-screen transform.</summary>
    public static float MaxScale(in Matrix3x2 m) =>
        MathF.Sqrt(MathF.Max(m.M11 * m.M11 + m.M12 * m.M12, m.M21 * m.M21 + m.M22 * m.M22));

    public void Rect(in Matrix3x2 toScreen, RectF r, Rgba8 color)
    {
        EnsureCapacity(4);
        points[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), toScreen);
        points[1] = Vector2.Transform(new Vector2(r.XMax, r.YMin), toScreen);
        points[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), toScreen);
        points[3] = Vector2.Transform(new Vector2(r.XMin, r.YMax), toScreen);
        colors[0] = color;
        FillConvexCore(4, uniform: true);
    }

    public void RoundedRect(in Matrix3x2 toScreen, RectF r, float radius, Rgba8 color)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f);
        var scale = MaxScale(toScreen);
        if (radius * scale < 0.5f)
        {
            Rect(toScreen, r, color);
            return;
        }
        var perCorner = Math.Max(1, (SegmentsForRadius(radius * scale) + 3) / 4);
        EnsureCapacity(4 * (perCorner + 1));
        var n = 0;
        Span<Vector2> centres =
        [
            new(r.XMax - radius, r.YMax - radius), new(r.XMin + radius, r.YMax - radius),
            new(r.XMin + radius, r.YMin + radius), new(r.XMax - radius, r.YMin + radius),
        ];
        for (var corner = 0; corner < 4; corner++)
        {
            for (var i = 0; i <= perCorner; i++)
            {
                var a = (corner + (float)i / perCorner) * (MathF.PI / 2f);
                var local = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                points[n++] = Vector2.Transform(local, toScreen);
            }
        }
        colors[0] = color;
        FillConvexCore(n, uniform: true);
    }

    /// <summary>The ellipse inscribed in a local rectangle.</summary>
    public void Ellipse(in Matrix3x2 toScreen, RectF r, Rgba8 color)
    {
        var centre = r.Center;
        var n = SegmentsForRadius(MathF.Max(r.Width, r.Height) / 2f * MaxScale(toScreen));
        var radii = r.Size / 2f * ChordCompensation(n);
        EnsureCapacity(n);
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Tau * i / n;
            points[i] = Vector2.Transform(centre + new Vector2(MathF.Cos(a) * radii.X, MathF.Sin(a) * radii.Y), toScreen);
        }
        colors[0] = color;
        FillConvexCore(n, uniform: true);
    }

    /// <summary>
    /// An elliptic ring inscribed in a local rectangle, <paramref name="thickness"/> local units wide, from
    /// <paramref name="startDegrees"/> (0 = +x, counter-clockwise with y up) sweeping <paramref name="sweepDegrees"/>;
    /// a sweep of 360 or more closes it. A ring as thick as the radius is a filled sector.
    /// </summary>
    public void Ring(in Matrix3x2 toScreen, RectF r, float thickness, float startDegrees, float sweepDegrees, Rgba8 color)
    {
        if (MathF.Abs(sweepDegrees) < 0.01f || thickness <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        var closed = MathF.Abs(sweepDegrees) >= 360f;
        if (closed) sweepDegrees = 360f * MathF.Sign(sweepDegrees);
        var centre = r.Center;
        var outer = r.Size / 2f;
        var inner = Vector2.Max(outer - new Vector2(thickness), Vector2.Zero);
        var sector = inner.X <= 0f || inner.Y <= 0f;
        var full = SegmentsForRadius(MathF.Max(outer.X, outer.Y) * MaxScale(toScreen));
        var compensation = ChordCompensation(full);
        outer *= compensation;
        inner *= compensation;
        var segments = Math.Max(2, (int)MathF.Ceiling(full * MathF.Abs(sweepDegrees) / 360f));
        var start = startDegrees * MathF.PI / 180f;
        var sweep = sweepDegrees * MathF.PI / 180f;
        var first = Mesh.VertexCount;
        var centreScreen = Vector2.Transform(centre, toScreen);

        MeshVertex po = default, pOut = default, pIn = default, pi = default;
        for (var k = 0; k <= segments; k++)
        {
            var a = start + sweep * k / segments;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var o = Vector2.Transform(centre + dir * outer, toScreen);
            var i = sector ? centreScreen : Vector2.Transform(centre + dir * inner, toScreen);
            var radial = o - i;
            var width = radial.Length();
            radial = width > 1e-6f ? radial / width : Vector2.Zero;
            var half = Fringe / 2f;
            var c = color;
            Vector2 outCore, inCore, outFade, inFade;
            if (sector)
            {
                outCore = o - radial * MathF.Min(half, width);
                inCore = inFade = i;
                outFade = o + radial * half;
            }
            else if (width < Fringe)
            {
                // Thinner than the fringe: both edges meet in the middle and the ring gets fainter instead.
                outCore = inCore = (o + i) / 2f;
                outFade = outCore + radial * half;
                inFade = outCore - radial * half;
                c = color.ScaleAlpha(width / Fringe);
            }
            else
            {
                outCore = o - radial * half;
                inCore = i + radial * half;
                outFade = o + radial * half;
                inFade = i - radial * half;
            }
            var co = new MeshVertex(outFade, c.Transparent);
            var cOut = new MeshVertex(outCore, c);
            var cIn = new MeshVertex(inCore, c);
            var ci = new MeshVertex(inFade, c.Transparent);
            if (k > 0)
            {
                Mesh.Quad(po, co, cOut, pOut); // outer fringe
                if (sector) Mesh.Triangle(pOut, cOut, cIn);
                else
                {
                    Mesh.Quad(pOut, cOut, cIn, pIn);
                    Mesh.Quad(pIn, cIn, ci, pi); // inner fringe
                }
            }
            po = co; pOut = cOut; pIn = cIn; pi = ci;
        }
        OrientFrom(first);
    }

    /// <summary>A convex polygon in screen pixels, one colour or one per point.</summary>
    public void ConvexPolygon(ReadOnlySpan<Vector2> screenPoints, ReadOnlySpan<Rgba8> pointColors)
    {
        var n = screenPoints.Length;
        if (n < 3) return;
        EnsureCapacity(n);
        screenPoints.CopyTo(points);
        var uniform = pointColors.Length < n;
        if (uniform) colors[0] = pointColors.Length > 0 ? pointColors[0] : new Rgba8(255, 255, 255, 255);
        else pointColors[..n].CopyTo(colors);
        FillConvexCore(n, uniform);
    }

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

    private void FillConvexCore(int n, bool uniform)
    {
        // Drop repeated points (adjacent arcs of a rounded rectangle meet at one point).
        var m = 0;
        for (var i = 0; i < n; i++)
        {
            if (m > 0 && Vector2.DistanceSquared(points[i], points[m - 1]) < 1e-8f) continue;
            points[m] = points[i];
            if (!uniform) colors[m] = colors[i];
            m++;
        }
        while (m > 1 && Vector2.DistanceSquared(points[0], points[m - 1]) < 1e-8f) m--;
        n = m;
        if (n < 3) return;

        var area2 = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            area2 += a.X * b.Y - b.X * a.Y;
        }
        if (MathF.Abs(area2) < 1e-6f) return;
        if (area2 > 0)
        {
            Array.Reverse(points, 0, n);
            if (!uniform) Array.Reverse(colors, 0, n);
        }

        // Thin shapes: shrink the inset so the inner outline does not turn inside out, and fade instead.
        var minX = float.MaxValue; var minY = float.MaxValue; var maxX = float.MinValue; var maxY = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            minX = MathF.Min(minX, points[i].X); maxX = MathF.Max(maxX, points[i].X);
            minY = MathF.Min(minY, points[i].Y); maxY = MathF.Max(maxY, points[i].Y);
        }
        // A convex shape is at least area / diameter wide, and its diameter is at most √2 × the larger box side;
        // only shapes that might be thinner than the fringe pay for the exact width.
        var lowerBound = MathF.Abs(area2) / 2f / (MathF.Sqrt(2f) * MathF.Max(maxX - minX, maxY - minY));
        var thinness = lowerBound >= Fringe ? lowerBound : MinimumWidth(n);
        var inset = MathF.Min(Fringe / 2f, thinness / 2f);
        var alpha = MathF.Min(1f, thinness / Fringe);

        // Outward normals at the points: the mean of the two edge normals, lengthened at corners (a miter).
        for (var i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var cur = points[i];
            var next = points[(i + 1) % n];
            var n0 = EdgeNormal(prev, cur);
            var n1 = EdgeNormal(cur, next);
            var mid = (n0 + n1) / 2f;
            var d2 = mid.LengthSquared();
            if (d2 > 1e-6f) mid *= MathF.Min(1f / d2, 16f);
            normals[i] = mid;
        }

        // Fill: a fan over the inner outline, two triangles per quad.
        var c0 = Color(0, uniform, alpha);
        var q0 = new MeshVertex(points[0] - normals[0] * inset, c0);
        var k = 1;
        for (; k + 2 < n; k += 2)
            Mesh.Quad(q0, Inner(k, uniform, inset, alpha), Inner(k + 1, uniform, inset, alpha), Inner(k + 2, uniform, inset, alpha));
        if (k + 1 < n) Mesh.Triangle(q0, Inner(k, uniform, inset, alpha), Inner(k + 1, uniform, inset, alpha));

        // Fringe: from the inner outline out to fully transparent half a pixel outside the edge.
        var outset = Fringe - inset;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var ci = Color(i, uniform, alpha);
            var cj = Color(j, uniform, alpha);
            Mesh.Quad(new MeshVertex(points[i] - normals[i] * inset, ci),
                new MeshVertex(points[i] + normals[i] * outset, ci.Transparent),
                new MeshVertex(points[j] + normals[j] * outset, cj.Transparent),
                new MeshVertex(points[j] - normals[j] * inset, cj));
        }
    }

    /// <summary>The width of the convex polygon in <see cref="points"/>: its narrowest extent, across one of its edges.</summary>
    private float MinimumWidth(int n)
    {
        var best = float.MaxValue;
        for (var i = 0; i < n; i++)
        {
            var normal = EdgeNormal(points[i], points[(i + 1) % n]);
            if (normal == Vector2.Zero) continue;
            var far = 0f;
            for (var j = 0; j < n; j++) far = MathF.Max(far, MathF.Abs(Vector2.Dot(points[j] - points[i], normal)));
            best = MathF.Min(best, far);
        }
        return best == float.MaxValue ? 0f : best;
    }

    private MeshVertex Inner(int i, bool uniform, float inset, float alpha) =>
        new(points[i] - normals[i] * inset, Color(i, uniform, alpha));

    private Rgba8 Color(int i, bool uniform, float alpha)
    {
        var c = uniform ? colors[0] : colors[i];
        return alpha < 1f ? c.ScaleAlpha(alpha) : c;
    }

    /// <summary>Outward unit normal of an edge of a polygon that is counter-clockwise on the screen (y down).</summary>
    private static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-6f) return Vector2.Zero;
        d /= len;
        return new Vector2(-d.Y, d.X);
    }

    /// <summary>Makes the quads written since <paramref name="first"/> counter-clockwise on the screen (one strip shares one winding).</summary>
    private void OrientFrom(int first)
    {
        var v = Mesh.Vertices;
        for (var i = first; i + 3 < v.Length; i += 4)
        {
            var area = QuadMesh.SignedArea2(v[i].Position, v[i + 1].Position, v[i + 2].Position);
            if (MathF.Abs(area) < 1e-6f) continue;
            if (area > 0) Mesh.ReverseFrom(first);
            return;
        }
    }

    private void EnsureCapacity(int n)
    {
        if (points.Length >= n) return;
        var size = points.Length;
        while (size < n) size *= 2;
        Array.Resize(ref points, size);
        Array.Resize(ref colors, size);
        Array.Resize(ref normals, size);
    }
}
