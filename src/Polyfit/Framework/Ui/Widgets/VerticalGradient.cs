/*
 * Splits the rectangle at half its height and draws two bands that blend bottom to middle and
 * middle to top, each by interpolating its vertex colours. Draw reserves twelve vertices under one
 * command, and Band fills six of them per half with corners already moved to world space.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;

namespace Polyfit.Framework.Ui;

/// <summary>A vertical gradient through three colours over the object's rectangle.</summary>
public sealed class VerticalGradient : Graphic
{
    [Setting] public Color top = Color.White;
    [Setting] public Color middle = Color.White;
    [Setting] public Color bottom = Color.White;

    protected override void Draw(DrawList list, float alpha)
    {
        var r = Rect.Rect;
        var m = Rect.WorldMatrix;
        var midY = r.Y + (r.Height / 2f);
        ref var cmd = ref list.Add(DrawKind.Triangles);
        var start = list.AddVertices(12);
        cmd.VertexStart = start;
        cmd.VertexCount = 12;
        Band(list, start, m, r.XMin, r.XMax, r.YMin, midY, Tint(bottom, alpha), Tint(middle, alpha));
        // Starts six vertices on, right after the lower band; sharing midY and the middle tint
        // makes the halves meet without a seam.
        Band(list, start + 6, m, r.XMin, r.XMax, midY, r.YMax, Tint(middle, alpha), Tint(top, alpha));
    }

    /// <summary>
    /// Multiplies the gradient colour by the graphic's own, then scales only the opacity: alphas
    /// 0.8 and 0.5 at alpha 0.5 give 0.2.
    /// </summary>
    private Color Tint(Color c, float alpha)
    {
        var t = c * color;
        return t with { A = t.A * alpha };
    }

    // Two counter-clockwise triangles from y0 (colour c0) up to y1 (colour c1).
    private static void Band(DrawList list, int at, Matrix3x2 m, float x0, float x1, float y0, float y1, Color c0, Color c1)
    {
        var bl = new DrawVertex(Vector2.Transform(new Vector2(x0, y0), m), c0);
        var br = new DrawVertex(Vector2.Transform(new Vector2(x1, y0), m), c0);
        var tr = new DrawVertex(Vector2.Transform(new Vector2(x1, y1), m), c1);
        var tl = new DrawVertex(Vector2.Transform(new Vector2(x0, y1), m), c1);
        list.Vertex(at) = bl;
        list.Vertex(at + 1) = br;
        list.Vertex(at + 2) = tr;
        // The triangles share no indices, so the diagonal's ends, bl and tr, are written twice.
        list.Vertex(at + 3) = bl;
        list.Vertex(at + 4) = tr;
        list.Vertex(at + 5) = tl;
    }
}
