/*
 * Fills the object's rectangle with two triangles whose vertex colours blend from Bottom at YMin
 * to Top at YMax.
 */
using System.Numerics;
using Polyfit.Engine;

namespace Polyfit.App.Demo;

/// <summary>A vertical colour gradient over the object's rectangle, as two triangles with vertex colours.</summary>
internal sealed class Gradient : Graphic
{
    public Color Top = Color.White;
    public Color Bottom = Color.White;

    protected override void Draw(DrawList list, float alpha)
    {
        var r = Rect.Rect;
        var m = Rect.WorldMatrix;
        // The command gets no colour of its own, so alpha must be multiplied into each vertex
        // colour: Top.A 0.8 at alpha 0.5 gives 0.4.
        var top = Top with { A = Top.A * alpha };
        var bottom = Bottom with { A = Bottom.A * alpha };
        ref var cmd = ref list.Add(DrawKind.Triangles);
        var start = list.AddVertices(6);
        cmd.VertexStart = start;
        cmd.VertexCount = 6;
        var bl = new DrawVertex(Vector2.Transform(r.Min, m), bottom);
        var br = new DrawVertex(Vector2.Transform(new Vector2(r.XMax, r.YMin), m), bottom);
        var tr = new DrawVertex(Vector2.Transform(r.Max, m), top);
        var tl = new DrawVertex(Vector2.Transform(new Vector2(r.XMin, r.YMax), m), top);
        // The two triangles share the bl to tr diagonal but not its vertices, so both corners are
        // written twice.
        list.Vertex(start) = bl;
        list.Vertex(start + 1) = br;
        list.Vertex(start + 2) = tr;
        list.Vertex(start + 3) = bl;
        list.Vertex(start + 4) = tr;
        list.Vertex(start + 5) = tl;
    }
}
