using System.Numerics;
using System.Runtime.InteropServices;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;

namespace Polyfit.Engine.Raylib.Rendering;

/// <summary>A colour as the GPU takes it: straight alpha, one byte a channel.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Rgba8(byte R, byte G, byte B, byte A)
{
    public static Rgba8 From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>One vertex of the frame's vertex buffer: screen pixels (y down), atlas coordinates, colour, and the
/// edge fade's values (<see cref="EdgeFade"/>), which the y flip leaves alone (they are lengths in the shape's own frame).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct GpuVertex(Vector2 position, Vector2 uv, Rgba8 color) : IEquatable<GpuVertex>
{
    public const int Stride = 56;

    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Rgba8 Color = color;
    public Vector4 Side;
    public Vector4 Turns;
    public float Band;

    public readonly bool Equals(GpuVertex other) => Position == other.Position && Uv == other.Uv && Color == other.Color
        && Side == other.Side && Turns == other.Turns && Band == other.Band;

    public override readonly bool Equals(object? obj) => obj is GpuVertex v && Equals(v);

    public override readonly int GetHashCode() => HashCode.Combine(Position, Uv, Color, Side, Turns, Band);
}

/// <summary>
/// Where a picture lies in a texture: the factors that map its 0..1 onto the region, and how far past its edge
/// (in 0..1 units) coordinates may reach before they are held at the edge of the border around it.
/// </summary>
public readonly record struct UvMap(float OffsetU, float OffsetV, float ScaleU, float ScaleV, float MarginU = float.PositiveInfinity,
    float MarginV = float.PositiveInfinity)
{
    public static readonly UvMap Identity = new(0, 0, 1, 1);

    /// <summary>The map of a region of a texture, with <paramref name="borderTexels"/> usable around it.</summary>
    public static UvMap Of(AtlasRect region, int textureWidth, int textureHeight, float borderTexels = 0f) =>
        new(region.X / (float)textureWidth, region.Y / (float)textureHeight,
            region.Width / (float)textureWidth, region.Height / (float)textureHeight,
            borderTexels / region.Width, borderTexels / region.Height);

    public Vector2 Map(Vector2 uv)
    {
        var u = Math.Clamp(uv.X, -MarginU, 1f + MarginU);
        var v = Math.Clamp(uv.Y, -MarginV, 1f + MarginV);
        return new(OffsetU + u * ScaleU, OffsetV + v * ScaleV);
    }
}

/// <summary>
/// Triangles as shared vertices and 16-bit indices: the draw list repeats a vertex for every triangle that uses
/// it (free triangles and fans share corners; a shape's side triangles share a corner only where their edge
/// values agree), the GPU then shades each one once.
/// </summary>
public sealed class IndexedMesh
{
    private readonly Dictionary<GpuVertex, ushort> seen = [];

    public GpuVertex[] Vertices = new GpuVertex[64];
    public ushort[] Indices = new ushort[64];
    public int VertexCount;
    public int IndexCount;

    /// <summary>Rebuilds the mesh from a draw list's triangles (as <see cref="VertexStream.AppendTriangles"/> maps them).</summary>
    public void Build(ReadOnlySpan<DrawVertex> source, float screenHeight, bool textured, in UvMap map, Vector2 white)
    {
        var n = source.Length - source.Length % 3;
        seen.Clear();
        VertexCount = IndexCount = 0;
        if (Indices.Length < n)
        {
            Indices = new ushort[n];
        }

        for (var i = 0; i < n; i++)
        {
            ref readonly var v = ref source[i];
            var g = VertexStream.Map(v, screenHeight, textured, map, white);
            if (!seen.TryGetValue(g, out var index))
            {
                if (VertexCount == ushort.MaxValue)
                {
                    break; // more than a mesh can index: the rest is dropped
                }

                if (VertexCount == Vertices.Length)
                {
                    Array.Resize(ref Vertices, Vertices.Length * 2);
                }

                index = (ushort)VertexCount;
                Vertices[VertexCount++] = g;
                seen[g] = index;
            }
            Indices[IndexCount++] = index;
        }
        IndexCount -= IndexCount % 3;
    }
}

/// <summary>
/// The CPU side of the frame's vertex stream: vertices and 16-bit indices appended in draw order, with the y
/// flip from the draw list's y-up world to the screen's y-down pixels done here and nowhere else. Indices count
/// from the current base vertex, which moves on (<see cref="Rebase"/>) before they would pass 65,535.
/// </summary>
public sealed class VertexStream
{
    private GpuVertex[] vertices = new GpuVertex[16384];
    private ushort[] indices = new ushort[32768];

    public int Count { get; private set; }
    public int IndexCount { get; private set; }

    /// <summary>The vertex the current indices count from.</summary>
    public int Base { get; private set; }

    public ReadOnlySpan<GpuVertex> Vertices => vertices.AsSpan(0, Count);
    public ReadOnlySpan<ushort> Indices => indices.AsSpan(0, IndexCount);

    public void Clear() => Count = IndexCount = Base = 0;

    /// <summary>Whether <paramref name="vertices"/> more would take the indices past their range from the current base.</summary>
    public bool NeedsRebase(int vertices) => Count + vertices - Base > ushort.MaxValue + 1;

    /// <summary>Lets the indices that follow count from the next vertex.</summary>
    public void Rebase() => Base = Count;

    public static GpuVertex Map(in DrawVertex v, float screenHeight, bool textured, in UvMap map, Vector2 white) =>
        new(new Vector2(v.Position.X, screenHeight - v.Position.Y), textured ? map.Map(v.Uv) : white, Rgba8.From(v.Color))
        {
            Side = v.Side,
            Turns = v.Turns,
            Band = v.Band,
        };

    /// <summary>Appends a prepared mesh.</summary>
    public void AppendMesh(IndexedMesh mesh)
    {
        var first = ReserveVertices(mesh.VertexCount);
        mesh.Vertices.AsSpan(0, mesh.VertexCount).CopyTo(vertices.AsSpan(first));
        var offset = first - Base;
        var at = ReserveIndices(mesh.IndexCount);
        var src = mesh.Indices.AsSpan(0, mesh.IndexCount);
        var dst = indices.AsSpan(at, mesh.IndexCount);
        for (var i = 0; i < src.Length; i++)
        {
            dst[i] = (ushort)(src[i] + offset);
        }
    }

    /// <summary>
    /// Appends a draw list's triangles. Textured ones map their uv through <paramref name="map"/>; untextured
    /// ones all sample <paramref name="white"/> (an opaque white texel), so both go out in one draw call.
    /// </summary>
    public void AppendTriangles(ReadOnlySpan<DrawVertex> source, float screenHeight, bool textured, in UvMap map, Vector2 white)
    {
        var n = source.Length - source.Length % 3;
        var start = ReserveVertices(n);
        var dst = vertices.AsSpan(start, n);
        for (var i = 0; i < n; i++)
        {
            dst[i] = Map(source[i], screenHeight, textured, map, white);
        }

        var at = ReserveIndices(n);
        var offset = start - Base;
        for (var i = 0; i < n; i++)
        {
            indices[at + i] = (ushort)(offset + i);
        }
    }

    /// <summary>A screen-space quad as two triangles (corners in order around it, either way round).</summary>
    public void AppendQuad(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 uvTl, Vector2 uvBr, Rgba8 color)
    {
        var start = ReserveVertices(4);
        vertices[start] = new GpuVertex(tl, uvTl, color);
        vertices[start + 1] = new GpuVertex(bl, new Vector2(uvTl.X, uvBr.Y), color);
        vertices[start + 2] = new GpuVertex(br, uvBr, color);
        vertices[start + 3] = new GpuVertex(tr, new Vector2(uvBr.X, uvTl.Y), color);
        var at = ReserveIndices(6);
        var o = (ushort)(start - Base);
        indices[at] = o;
        indices[at + 1] = (ushort)(o + 1);
        indices[at + 2] = (ushort)(o + 2);
        indices[at + 3] = o;
        indices[at + 4] = (ushort)(o + 2);
        indices[at + 5] = (ushort)(o + 3);
    }

    private int ReserveVertices(int n)
    {
        if (Count + n > vertices.Length)
        {
            var size = vertices.Length;
            while (size < Count + n)
            {
                size *= 2;
            }

            Array.Resize(ref vertices, size);
        }
        var start = Count;
        Count += n;
        return start;
    }

    private int ReserveIndices(int n)
    {
        if (IndexCount + n > indices.Length)
        {
            var size = indices.Length;
            while (size < IndexCount + n)
            {
                size *= 2;
            }

            Array.Resize(ref indices, size);
        }
        var start = IndexCount;
        IndexCount += n;
        return start;
    }
}
