using System.Numerics;
using Raylib_cs;

namespace Polyfit.Engine.Raylib;

/// <summary>
/// The frame's vertices in one GPU buffer, drawn by raylib's default shader in a few calls (one per run of
/// vertices with the same clip and texture). This bypasses rlgl's batch, which flushes every 256 draw entries
/// or 8,192 quads and copies each vertex through a call of its own; anything raylib batched before is flushed
/// first, so the order on the screen stays the order of the calls. Window thread only.
/// </summary>
internal sealed unsafe class GpuStream : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly uint shader;
    private readonly int* locs;
    private uint vao;
    private uint vbo;
    private int capacity;

    public GpuStream()
    {
        shader = Rlgl.GetShaderIdDefault();
        locs = Rlgl.GetShaderLocsDefault();
        Create(65536);
    }

    public bool Ready => vao != 0 && vbo != 0;

    private void Create(int vertices)
    {
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, vertices * GpuVertex.Stride, true);
        Attribute(ShaderLocationIndex.VertexPosition, 2, GlFloat, false, 0);
        Attribute(ShaderLocationIndex.VertexTexcoord01, 2, GlFloat, false, 8);
        Attribute(ShaderLocationIndex.VertexColor, 4, GlUnsignedByte, true, 16);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        capacity = vertices;
        if (!Ready) Log.Error("[GpuStream] Could not create the vertex buffer; nothing will be drawn");
    }

    private void Attribute(ShaderLocationIndex what, int components, int type, bool normalized, int offset)
    {
        var location = locs[(int)what];
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, GpuVertex.Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private void Release()
    {
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        vao = vbo = 0;
    }

    /// <summary>Copies the frame's vertices into the GPU buffer, growing it when the frame needs more.</summary>
    public void Upload(ReadOnlySpan<GpuVertex> vertices)
    {
        if (vertices.Length > capacity)
        {
            Release();
            var size = capacity;
            while (size < vertices.Length) size *= 2;
            Create(size);
        }
        if (!Ready || vertices.IsEmpty) return;
        fixed (GpuVertex* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, vertices.Length * GpuVertex.Stride, 0);
    }

    /// <summary>Readies the shader and the buffer for <see cref="Draw"/>: screen pixels, y down, as raylib's 2D mode.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(shader);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = new Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Sampler2D, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableVertexArray(vao);
    }

    public static void BindTexture(uint id) => Rlgl.EnableTexture(id);

    public void Draw(int first, int count) => Rlgl.DrawVertexArray(first, count);

    public void End()
    {
        // The texture stays bound: rlgl binds its own for each of its draws.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose() => Release();
}
