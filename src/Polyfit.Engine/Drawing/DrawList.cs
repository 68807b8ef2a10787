using System.Numerics;

namespace Polyfit.Engine;

public enum DrawKind
{
    /// <summary>Independent triangles: VertexCount world-space vertices (a multiple of 3) from VertexStart, each with its
    /// own colour, counter-clockwise with y up, anti-aliased by the tessellator's rim (<see cref="ShapeTessellator"/>).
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
