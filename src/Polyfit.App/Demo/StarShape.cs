/*
 * Draws a star as ten separate triangles fanning out from the rectangle's centre. Draw reserves
 * one block of thirty vertices and fills it three at a time. Corner supplies the rim points,
 * already in world space.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;

namespace Polyfit.App.Demo;

/// <summary>
/// A five-pointed star of ten triangles given vertex by vertex, light in the middle: the draw list's free
/// triangles, which have no anti-aliasing rim of their own.
/// </summary>
internal sealed class StarShape : Graphic
{
    private const int Points = 10;

    public Color Middle = Color.White;

    protected override void Draw(DrawList list, float alpha)
    {
        var m = Rect.WorldMatrix;
        var r = Rect.Rect;
        var c = DrawColor(alpha);
        ref var cmd = ref list.Add(DrawKind.Triangles);
        var start = list.AddVertices(Points * 3);
        cmd.VertexStart = start;
        cmd.VertexCount = Points * 3;
        var centre = Vector2.Transform(r.Center, m);
        var outer = MathF.Min(r.Width, r.Height) / 2f;
        var middle = Middle with { A = Middle.A * c.A };
        // A negative determinant means the matrix mirrors the shape; swapping the two rim vertices
        // then keeps the winding order unchanged.
        var mirrored = m.GetDeterminant() < 0;
        for (var i = 0; i < Points; i++)
        {
            var p0 = Corner(r, m, i, outer);
            var p1 = Corner(r, m, i + 1, outer);
            list.Vertex(start + i * 3) = new DrawVertex(centre, middle);
            list.Vertex(start + i * 3 + 1) = new DrawVertex(mirrored ? p1 : p0, c);
            list.Vertex(start + i * 3 + 2) = new DrawVertex(mirrored ? p0 : p1, c);
        }
    }

    private static Vector2 Corner(RectF r, in Matrix3x2 m, int i, float outer)
    {
        var a = MathF.PI / 2f + MathF.Tau * i / Points;
        // Even corners are tips, odd ones notches. Corner 0 sits at 90 degrees, and corner 10
        // lands on it again at 450, which closes the star.
        var radius = i % 2 == 0 ? outer : outer * 0.45f;
        return Vector2.Transform(r.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, m);
    }
}
