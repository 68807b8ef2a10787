/*
 * Holds a rectangle as a corner plus a size and computes edges, centre and intersection from those
 * on demand, so a negative size puts XMax below XMin.
 */
using System.Numerics;

namespace Polyfit.Engine.Basics;

/// <summary>An axis-aligned rectangle: x, y is the minimum corner (bottom-left with y up).</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Strict comparisons: rectangles that merely share an edge do not overlap.
    /// </summary>
    public bool Overlaps(RectF o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    public RectF Intersect(RectF o)
    {
        var min = Vector2.Max(Min, o.Min);
        var max = Vector2.Min(Max, o.Max);
        // Disjoint inputs collapse to zero size: x spans 0..2 and 5..8 give min 5, max 2 raised to
        // 5, width 0.
        return FromMinMax(min, Vector2.Max(min, max));
    }
}
