using System.Numerics;
using System.Runtime.InteropServices;

namespace Polyfit.Engine.Raylib;

/// <summary>A colour as the GPU takes it: straight alpha, one byte a channel.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct Rgba8(byte R, byte G, byte B, byte A)
{
    public static Rgba8 From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>One vertex of the frame's vertex buffer: screen pixels (y down), atlas coordinates, colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct GpuVertex(Vector2 position, Vector2 uv, Rgba8 color)
{
    public const int Stride = 20;

    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Rgba8 Color = color;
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
/// The CPU side of the frame's vertex stream: triangles appended in draw order, with the y flip from the draw
/// list's y-up world to the screen's y-down pixels done here and nowhere else.
/// </summary>
public sealed class VertexStream
{
    private GpuVertex[] vertices = new GpuVertex[16384];

    public int Count { get; private set; }
    public ReadOnlySpan<GpuVertex> Vertices => vertices.AsSpan(0, Count);
    public GpuVertex[] Buffer => vertices;

    public void Clear() => Count = 0;

    /// <summary>
    /// Appends a draw list's triangles. Textured ones map their uv through <paramref name="map"/>; untextured
    /// ones all sample <paramref name="white"/> (an opaque white texel), so both go out in one draw call.
    /// </summary>
    public void AppendTriangles(ReadOnlySpan<DrawVertex> source, float screenHeight, bool textured, in UvMap map, Vector2 white)
    {
        var n = source.Length - source.Length % 3;
        var start = Reserve(n);
        var dst = vertices.AsSpan(start, n);
        for (var i = 0; i < n; i++)
        {
            ref readonly var v = ref source[i];
            dst[i] = new GpuVertex(new Vector2(v.Position.X, screenHeight - v.Position.Y), textured ? map.Map(v.Uv) : white,
                Rgba8.From(v.Color));
        }
    }

    /// <summary>A screen-space quad as two triangles (corners in order around it, either way round).</summary>
    public void AppendQuad(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 uvTl, Vector2 uvBr, Rgba8 color)
    {
        var start = Reserve(6);
        var a = new GpuVertex(tl, uvTl, color);
        var b = new GpuVertex(bl, new Vector2(uvTl.X, uvBr.Y), color);
        var c = new GpuVertex(br, uvBr, color);
        var d = new GpuVertex(tr, new Vector2(uvBr.X, uvTl.Y), color);
        vertices[start] = a;
        vertices[start + 1] = b;
        vertices[start + 2] = c;
        vertices[start + 3] = a;
        vertices[start + 4] = c;
        vertices[start + 5] = d;
    }

    private int Reserve(int n)
    {
        if (Count + n > vertices.Length)
        {
            var size = vertices.Length;
            while (size < Count + n) size *= 2;
            Array.Resize(ref vertices, size);
        }
        var start = Count;
        Count += n;
        return start;
    }
}
