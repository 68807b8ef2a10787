using System.Numerics;

namespace Polyfit.Engine.Raylib;

/// <summary>A colour as the GPU takes it: straight alpha, one byte a channel.</summary>
public readonly record struct Rgba8(byte R, byte G, byte B, byte A)
{
    public static Rgba8 From(Color c) => From(c, 1f);

    public static Rgba8 From(Color c, float alphaScale) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alphaScale));

    /// <summary>The same colour, fully transparent: the outer edge of an anti-aliasing fringe.</summary>
    public Rgba8 Transparent => this with { A = 0 };

    public Rgba8 ScaleAlpha(float s) => this with { A = ToByte(A / 255f * s) };

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

public struct MeshVertex(Vector2 position, Rgba8 color, Vector2 uv = default)
{
    public Vector2 Position = position;
    public Rgba8 Color = color;

    /// <summary>Texture coordinate, used only when the mesh is drawn with a picture.</summary>
    public Vector2 Uv = uv;
}

/// <summary>
/// Quads in screen pixels (y down), four vertices each, counter-clockwise as seen on the screen. The GPU splits
/// each into (0,1,2) and (0,2,3); a triangle is a quad whose last vertex repeats its third. Reused every frame.
/// </summary>
public sealed class QuadMesh
{
    private MeshVertex[] vertices = new MeshVertex[1024];

    public int VertexCount { get; private set; }
    public int QuadCount => VertexCount / 4;
    public ReadOnlySpan<MeshVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public void Clear() => VertexCount = 0;

    public void Quad(in MeshVertex a, in MeshVertex b, in MeshVertex c, in MeshVertex d)
    {
        if (VertexCount + 4 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[VertexCount] = a;
        vertices[VertexCount + 1] = b;
        vertices[VertexCount + 2] = c;
        vertices[VertexCount + 3] = d;
        VertexCount += 4;
    }

    public void Triangle(in MeshVertex a, in MeshVertex b, in MeshVertex c) => Quad(a, b, c, c);

    /// <summary>Reverses the winding of the quads from <paramref name="firstVertex"/> on (a,b,c,d → a,d,c,b).</summary>
    public void ReverseFrom(int firstVertex)
    {
        for (var i = firstVertex; i + 3 < VertexCount; i += 4)
            (vertices[i + 1], vertices[i + 3]) = (vertices[i + 3], vertices[i + 1]);
    }

    /// <summary>Twice the signed area of a quad's first triangle in y-down screen space: negative = counter-clockwise on screen.</summary>
    public static float SignedArea2(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
}
