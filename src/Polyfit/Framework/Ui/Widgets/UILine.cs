using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Core;

namespace Polyfit.Framework.Ui;

/// <summary>
/// A thick polyline drawn as its own triangle mesh: a quad per segment, fans filling the outer side of each
/// joint, and rounded caps at both ends. Points are in the graphic's local space.
/// </summary>
public class UILine : Graphic
{
    /// <summary>Half the line width; also the radius of the caps and joint fans.</summary>
    [Setting] public float thickness = 1f;

    /// <summary>Triangles per cap or joint fan; 0 draws no caps and no fans.</summary>
    [Setting] public int lineRoundness;

    [Setting] public List<Vector2>? linePoints;

    private readonly List<Vector2> meshVertices = [];
    private readonly List<int> meshIndices = [];
    private bool meshDirty = true;
    private float builtThickness;
    private int builtRoundness;

    public List<Vector2> LinePoints => linePoints ??= [];

    /// <summary>The mesh's vertices in local space (rebuilt first when out of date).</summary>
    public IReadOnlyList<Vector2> MeshVertices
    {
        get
        {
            EnsureMesh();
            return meshVertices;
        }
    }

    /// <summary>The mesh's triangles, three vertex indices each.</summary>
    public IReadOnlyList<int> MeshIndices
    {
        get
        {
            EnsureMesh();
            return meshIndices;
        }
    }

    public int TriangleCount => MeshIndices.Count / 3;

    /// <summary>Copies the points in order, dropping any point equal to the one just before it.</summary>
    public void SetPoints(IEnumerable<Vector2> newPoints)
    {
        var points = LinePoints;
        points.Clear();
        var first = true;
        Vector2 previous = default;
        foreach (var p in newPoints)
        {
            if (first || p != previous)
            {
                points.Add(p);
            }

            previous = p;
            first = false;
        }

        meshDirty = true;
    }

    /// <summary>Call after editing <see cref="LinePoints"/> directly.</summary>
    public void LinePointsUpdated() => meshDirty = true;

    protected override void Draw(DrawList list, float alpha)
    {
        EnsureMesh();
        if (meshIndices.Count == 0)
        {
            return;
        }

        var c = DrawColor(alpha);
        var world = Rect.WorldMatrix;
        var start = list.AddVertices(meshIndices.Count);
        for (var i = 0; i < meshIndices.Count; i++)
        {
            list.Vertex(start + i) = new DrawVertex(Vector2.Transform(meshVertices[meshIndices[i]], world), c);
        }

        ref var cmd = ref list.Add(DrawKind.Triangles);
        cmd.VertexStart = start;
        cmd.VertexCount = meshIndices.Count;
        cmd.Color = c;
        cmd.Transform = world;
    }

    protected override bool HitTest(Vector2 localPoint) => false;

    protected override RectF LocalBounds
    {
        get
        {
            EnsureMesh();
            if (meshVertices.Count == 0)
            {
                return Rect.Rect;
            }

            var min = meshVertices[0];
            var max = meshVertices[0];
            foreach (var v in meshVertices)
            {
                min = Vector2.Min(min, v);
                max = Vector2.Max(max, v);
            }

            return RectF.FromMinMax(min, max);
        }
    }

    private void EnsureMesh()
    {
        if (!meshDirty && builtThickness == thickness && builtRoundness == lineRoundness)
        {
            return;
        }

        meshDirty = false;
        builtThickness = thickness;
        builtRoundness = lineRoundness;
        BuildMesh();
    }

    private void BuildMesh()
    {
        meshVertices.Clear();
        meshIndices.Clear();
        var p = LinePoints;
        if (p.Count < 2)
        {
            return;
        }

        PopulateCircle(p[0], p[0] - p[1], 180f);

        Vector2? lastDir = null;
        Vector2 lastNrm = default;
        for (var i = 1; i < p.Count; i++)
        {
            var seg = p[i] - p[i - 1];
            if (seg == Vector2.Zero)
            {
                continue;
            }

            var d = Vector2.Normalize(seg);
            var nrm = new Vector2(d.Y, -d.X) * thickness;
            var b = meshVertices.Count;
            meshVertices.Add(p[i - 1] - nrm);
            meshVertices.Add(p[i] - nrm);
            meshVertices.Add(p[i] + nrm);
            meshVertices.Add(p[i - 1] + nrm);
            meshIndices.AddRange([b, b + 1, b + 2, b + 2, b + 3, b]);

            if (lastDir is Vector2 prev)
            {
                var cross = (prev.X * d.Y) - (prev.Y * d.X);
                var dot = Vector2.Dot(prev, d);
                var angle = MathF.Atan2(cross, dot) * (180f / MathF.PI);
                if (angle != 0f)
                {
                    // A left turn opens a gap on the right (+nrm) side, a right turn on the left.
                    var side = angle > 0f ? 1f : -1f;
                    var pivot = p[i - 1];
                    FillGap(pivot, pivot + (lastNrm * side), pivot + (nrm * side), angle);
                }
            }

            lastDir = d;
            lastNrm = nrm;
        }

        PopulateCircle(p[^1], p[^1] - p[^2], 180f);
    }

    private void FillGap(Vector2 pivot, Vector2 cornerA, Vector2 cornerB, float angle)
    {
        var mid = (cornerA + cornerB) * 0.5f;
        PopulateCircle(pivot, mid - pivot, angle);
    }

    /// <summary>A fan of <see cref="lineRoundness"/> triangles at <paramref name="c"/> spanning <paramref name="angle"/> degrees around <paramref name="dir"/>.</summary>
    private void PopulateCircle(Vector2 c, Vector2 dir, float angle)
    {
        if (lineRoundness <= 0 || dir == Vector2.Zero)
        {
            return;
        }

        var u = Vector2.Normalize(Utilities.Rotate(dir, angle / 2f));
        var u0 = u;
        for (var k = 1; k <= lineRoundness; k++)
        {
            var next = Vector2.Normalize(Utilities.Rotate(u0, -k * angle / lineRoundness));
            var b = meshVertices.Count;
            meshVertices.Add(c + (u * thickness));
            meshVertices.Add(c + (next * thickness));
            meshVertices.Add(c);
            meshIndices.AddRange([b, b + 1, b + 2]);
            u = next;
        }
    }
}
