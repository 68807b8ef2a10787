/*
 * Draws a single primitive, picked by Kind, into the object's rectangle. Draw branches on Kind:
 * rectangles go through FillRect, while ellipses, rings and textures fill in one command by hand.
 * Polygons and triangles also reserve vertices in the draw list and write them already transformed
 * to world space, with Corner supplying the rim points of the star.
 */
using System.Numerics;
using Polyfit.Engine;

namespace Polyfit.App.Demo;

/// <summary>Draws one primitive of the draw list straight into its rectangle, so the demo shows each kind the backend renders.</summary>
internal sealed class RawShape : Graphic
{
    public DrawKind Kind = DrawKind.Rect;
    public float Radius = 40f;
    public float Thickness = 28f;
    public float StartAngle = 90f;
    public float SweepAngle = 270f;
    public Picture? Picture;
    public Color Accent = Color.White;

    protected override void Draw(DrawList list, float alpha)
    {
        var m = Rect.WorldMatrix;
        var r = Rect.Rect;
        var c = DrawColor(alpha);
        // A kind without a case here adds no command, so the object stays blank.
        switch (Kind)
        {
            case DrawKind.Rect:
                list.FillRect(m, r, c);
                break;
            case DrawKind.RoundedRect:
                list.FillRect(m, r, c, Radius);
                break;
            // These three share one command layout; every field is filled in whichever of them is
            // drawn.
            case DrawKind.Ellipse:
            case DrawKind.Ring:
            case DrawKind.Texture:
            {
                ref var cmd = ref list.Add(Kind);
                cmd.Transform = m;
                cmd.Rect = r;
                cmd.Color = c;
                cmd.Thickness = Thickness;
                cmd.StartAngle = StartAngle;
                cmd.SweepAngle = SweepAngle;
                cmd.Picture = Picture;
                cmd.Uv = new RectF(0, 0, 1, 1);
                break;
            }
            case DrawKind.Polygon:
                Polygon(list, m, r, c);
                break;
            case DrawKind.Triangles:
                Star(list, m, r, c);
                break;
        }
    }

    // A hexagon whose corners shade from the colour to the accent.
    private void Polygon(DrawList list, in Matrix3x2 m, RectF r, Color c)
    {
        const int n = 6;
        ref var cmd = ref list.Add(DrawKind.Polygon);
        var start = list.AddVertices(n);
        cmd.VertexStart = start;
        cmd.VertexCount = n;
        // c.A already holds the alpha passed to Draw, so scaling by it fades the accent together
        // with the base colour.
        var accent = Accent with { A = Accent.A * c.A };
        for (var i = 0; i < n; i++)
        {
            // The 30 degree offset puts corners at 30, 90, 150 degrees and so on, which leaves a
            // point at the top.
            var a = MathF.Tau * i / n + MathF.PI / 6f;
            var local = r.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (MathF.Min(r.Width, r.Height) / 2f);
            // Dividing by n - 1 makes the last corner reach the full accent: the weights run 0,
            // 0.2, 0.4 up to 1.
            list.Vertex(start + i) = new DrawVertex(Vector2.Transform(local, m), Color.Lerp(c, accent, i / (n - 1f)));
        }
    }

    // A five-pointed star of ten triangles, light in the middle.
    private void Star(DrawList list, in Matrix3x2 m, RectF r, Color c)
    {
        const int points = 10;
        ref var cmd = ref list.Add(DrawKind.Triangles);
        var start = list.AddVertices(points * 3);
        cmd.VertexStart = start;
        cmd.VertexCount = points * 3;
        var centre = Vector2.Transform(r.Center, m);
        var outer = MathF.Min(r.Width, r.Height) / 2f;
        var middle = Accent with { A = Accent.A * c.A };
        for (var i = 0; i < points; i++)
        {
            var p0 = Corner(r, m, i, outer);
            // For i = 9 this asks for corner 10, a full turn on from corner 0 and also even, so
            // the star closes.
            var p1 = Corner(r, m, i + 1, outer);
            list.Vertex(start + i * 3) = new DrawVertex(centre, middle);
            list.Vertex(start + i * 3 + 1) = new DrawVertex(p0, c);
            list.Vertex(start + i * 3 + 2) = new DrawVertex(p1, c);
        }
    }

    private static Vector2 Corner(RectF r, in Matrix3x2 m, int i, float outer)
    {
        var a = MathF.PI / 2f + MathF.Tau * i / 10f;
        // Even corners are tips and odd ones notches: in a 200 by 100 rectangle outer is 50 and a
        // notch lies at 22.5.
        var radius = i % 2 == 0 ? outer : outer * 0.45f;
        return Vector2.Transform(r.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, m);
    }
}
