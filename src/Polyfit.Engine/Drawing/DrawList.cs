using System.Numerics;
using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Drawing;

public enum DrawKind
{
    /// <summary>Independent triangles: VertexCount world-space vertices (a multiple of 3) from VertexStart, each with its
    /// own colour, counter-clockwise with y up, anti-aliased per pixel by the vertices' edge values (<see cref="EdgeFade"/>).
    /// With a Picture set they are textured by each vertex's Uv (0..1, v down), the picture's pixels multiplied by
    /// the vertex colour. The vertices are the list's own unless the command names a buffer of its own.</summary>
    Triangles,
    /// <summary>One line of text; Rect.Min is the bottom-left of the line box in local space; FontSize in local units.</summary>
    Text,
    /// <summary>Clips what follows to the world-space rectangle ClipRect (intersected with any enclosing clip).</summary>
    ClipPush,
    ClipPop,
}

public struct DrawCommand
{
    public DrawKind Kind;
    public Matrix3x2 Transform;
    public RectF Rect;
    public Color Color;
    public int VertexStart;
    public int VertexCount;

    /// <summary>Where the vertices live when not in the list: a drawable's cached triangles (null: the list's).</summary>
    public DrawVertex[]? VertexBuffer;

    /// <summary>Changes whenever the drawable writes new vertices into <see cref="VertexBuffer"/> (a backend may keep its own copy until then).</summary>
    public int VertexVersion;
    public Picture? Picture;
    public string? Text;
    public int TextStart;
    public int TextLength;
    public float FontSize;
    public bool Bold;
    public RectF ClipRect;
}

public struct DrawVertex(Vector2 position, Color color, Vector2 uv = default)
{
    public Vector2 Position = position;
    public Color Color = color;

    /// <summary>Texture coordinate (0..1, v down); used when the command has a Picture.</summary>
    public Vector2 Uv = uv;

    /// <summary>Where the point lies against its triangle's side of the shape's core, for the anti-aliasing fade
    /// (see <see cref="EdgeFade"/>): x along the side from its first corner, y outward from it, the side's length,
    /// and ½ minus the radius the core grows by. All zero (free triangles, text): fully covered.</summary>
    public Vector4 Side;

    /// <summary>Cosine and sine of the outline's turn at the side's start and at its end (see <see cref="EdgeFade"/>).</summary>
    public Vector4 Turns;

    /// <summary>For a border ring, its width in pixels (0: a filled shape).</summary>
    public float Band;
}

/// <summary>
/// The anti-aliasing of a shape, computed per pixel from interpolated vertex values: a shape is a convex core
/// polygon grown by a radius r (a plain polygon has r = 0, a circle a single point), drawn as triangles reaching
/// half a pixel past its edge. Each triangle carries the frame of one core side; from it the pixel's distance d to
/// the core follows exactly (to the side, or to a corner within the corner's own sector), and its coverage is
/// clamp(½ + r − d): 1 inside, ½ on the edge, 0 half a pixel out, so an edge on a pixel boundary stays crisp and
/// the ink equals the area. Every value is an affine function of the position, so interpolating it over a
/// triangle is exact. The backend's fragment shader computes the same.
/// </summary>
public static class EdgeFade
{
    /// <summary>The coverage (0..1) at a point, from its interpolated <see cref="DrawVertex.Side"/>, <see cref="DrawVertex.Turns"/> and <see cref="DrawVertex.Band"/>.</summary>
    public static float Coverage(Vector4 side, Vector4 turns, float band)
    {
        var (x, y, length, start) = (side.X, side.Y, side.Z, side.W);
        float d;
        if (x <= 0 && x * turns.X + y * turns.Y >= 0)
        {
            d = MathF.Sqrt(x * x + y * y); // in the sector of the side's first corner
        }
        else if (x >= length && (x - length) * turns.Z - y * turns.W <= 0)
        {
            d = MathF.Sqrt((x - length) * (x - length) + y * y); // in the sector of its last corner
        }
        else
        {
            // Past the side, or inside: the farthest of the side's line and its neighbours' lines.
            d = MathF.Max(y, MathF.Max(y * turns.X - x * turns.Y, (x - length) * turns.W + y * turns.Z));
        }
        var c = Math.Clamp(1f - start - d, 0f, 1f);
        if (band > 0)
        {
            c -= Math.Clamp(1f - start - d - band, 0f, 1f);
        }

        return c;
    }
}

/// <summary>
/// What the engine asks the backend to draw this frame, in order (later commands over earlier ones).
/// World space is screen pixels with y up and the origin at the bottom-left; the backend flips y once.
/// Buffers are reused from frame to frame so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private DrawVertex[] vertices = new DrawVertex[1024];

    public int Count { get; private set; }
    public int VertexCount { get; private set; }
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);
    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, VertexCount);
    public ref DrawCommand this[int index] => ref commands[index];

    /// <summary>Screen size in pixels the list was built for.</summary>
    public Vector2 ScreenSize { get; set; }
    public Color Background { get; set; } = new(0.93f, 0.95f, 0.98f);

    public void Clear()
    {
        Count = 0;
        VertexCount = 0;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == commands.Length)
        {
            Array.Resize(ref commands, commands.Length * 2);
        }

        ref var c = ref commands[Count++];
        c = default;
        c.Kind = kind;
        c.Transform = Matrix3x2.Identity;
        c.Color = Color.White;
        return ref c;
    }

    /// <summary>Reserves world-space vertices; returns the index of the first.</summary>
    public int AddVertices(int count)
    {
        if (VertexCount + count > vertices.Length)
        {
            var size = vertices.Length;
            while (size < VertexCount + count)
            {
                size *= 2;
            }

            Array.Resize(ref vertices, size);
        }
        var start = VertexCount;
        VertexCount += count;
        return start;
    }

    public ref DrawVertex Vertex(int index) => ref vertices[index];

    /// <summary>The vertices of a Triangles command, wherever they live.</summary>
    public ReadOnlySpan<DrawVertex> VerticesOf(in DrawCommand command)
    {
        var buffer = command.VertexBuffer ?? vertices;
        var end = command.VertexBuffer == null ? VertexCount : buffer.Length;
        if (command.VertexStart < 0 || command.VertexCount <= 0 || command.VertexStart + command.VertexCount > end)
        {
            return default;
        }

        return buffer.AsSpan(command.VertexStart, command.VertexCount);
    }

    public void PushClip(RectF worldRect)
    {
        ref var c = ref Add(DrawKind.ClipPush);
        c.ClipRect = worldRect;
    }

    public void PopClip() => Add(DrawKind.ClipPop);
}
