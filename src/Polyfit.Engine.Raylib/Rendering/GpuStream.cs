using System.Numerics;
using Polyfit.Engine.Basics;
using Raylib_cs;

namespace Polyfit.Engine.Raylib.Rendering;

/// <summary>
/// The frame's vertices and 16-bit indices in GPU buffers, drawn in a few calls (one per run of indices with the
/// same clip, texture and base vertex) by a shader of its own: raylib's default one plus the edge fade
/// (<see cref="EdgeFade"/>), which anti-aliases every shape per pixel. This bypasses rlgl's batch, which flushes every 256 draw entries
/// or 8,192 quads and copies each vertex through a call of its own; anything raylib batched before is flushed
/// first, so the order on the screen stays the order of the calls. Window thread only.
/// </summary>
internal sealed unsafe class GpuStream : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec4 vertexSide;
        in vec4 vertexTurns;
        in float vertexBand;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec4 fragSide;
        out vec4 fragTurns;
        out float fragBand;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragSide = vertexSide;
            fragTurns = vertexTurns;
            fragBand = vertexBand;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // EdgeFade.Coverage, line for line.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec4 fragSide;
        in vec4 fragTurns;
        in float fragBand;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            float x = fragSide.x;
            float y = fragSide.y;
            float len = fragSide.z;
            float d;
            if (x <= 0.0 && x * fragTurns.x + y * fragTurns.y >= 0.0) {
                d = length(vec2(x, y));
            } else if (x >= len && (x - len) * fragTurns.z - y * fragTurns.w <= 0.0) {
                d = length(vec2(x - len, y));
            } else {
                d = max(y, max(y * fragTurns.x - x * fragTurns.y, (x - len) * fragTurns.w + y * fragTurns.z));
            }
            float c = clamp(1.0 - fragSide.w - d, 0.0, 1.0);
            if (fragBand > 0.0) {
                c -= clamp(1.0 - fragSide.w - d - fragBand, 0.0, 1.0);
            }
            vec4 texel = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(texel.rgb, texel.a * c);
        }
        """;

    private readonly Shader program;
    private readonly bool own;
    private readonly uint shader;
    private readonly int* locs;
    private readonly int sideLocation;
    private readonly int turnsLocation;
    private readonly int bandLocation;
    private uint vao;
    private uint vbo;
    private uint ebo;
    private int capacity;
    private int indexCapacity;
    private int pointedBase = -1;

    public GpuStream()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        program = Raylib_cs.Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        own = program.Id != 0 && program.Id != Rlgl.GetShaderIdDefault();
        if (own)
        {
            Log.Info($"[GpuStream] Edge shader compiled in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms");
            shader = program.Id;
            locs = program.Locs;
            sideLocation = Raylib_cs.Raylib.GetShaderLocationAttrib(program, "vertexSide");
            turnsLocation = Raylib_cs.Raylib.GetShaderLocationAttrib(program, "vertexTurns");
            bandLocation = Raylib_cs.Raylib.GetShaderLocationAttrib(program, "vertexBand");
        }
        else
        {
            Log.Error("[GpuStream] The edge shader did not compile; shapes are drawn with raylib's, without anti-aliasing");
            shader = Rlgl.GetShaderIdDefault();
            locs = Rlgl.GetShaderLocsDefault();
            sideLocation = turnsLocation = bandLocation = -1;
        }
        Create(65536, 131072);
    }

    public bool Ready => vao != 0 && vbo != 0 && ebo != 0;

    private void Create(int vertices, int indices)
    {
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vbo = Rlgl.LoadVertexBuffer(null, vertices * GpuVertex.Stride, true);
        PointAttributes(0);
        ebo = Rlgl.LoadVertexBufferElement(null, indices * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        capacity = vertices;
        indexCapacity = indices;
        if (!Ready)
        {
            Log.Error("[GpuStream] Could not create the vertex buffers; nothing will be drawn");
        }
    }

    // The attributes read from vertex `first` on: 16-bit indices reach 65,536 vertices from there.
    private void PointAttributes(int first)
    {
        var offset = first * GpuVertex.Stride;
        Attribute(ShaderLocationIndex.VertexPosition, 2, GlFloat, false, offset);
        Attribute(ShaderLocationIndex.VertexTexcoord01, 2, GlFloat, false, offset + 8);
        Attribute(ShaderLocationIndex.VertexColor, 4, GlUnsignedByte, true, offset + 16);
        Attribute(sideLocation, 4, GlFloat, false, offset + 20);
        Attribute(turnsLocation, 4, GlFloat, false, offset + 36);
        Attribute(bandLocation, 1, GlFloat, false, offset + 52);
        pointedBase = first;
    }

    private void Attribute(ShaderLocationIndex what, int components, int type, bool normalized, int offset) =>
        Attribute(locs[(int)what], components, type, normalized, offset);

    private static void Attribute(int location, int components, int type, bool normalized, int offset)
    {
        if (location < 0)
        {
            return;
        }

        Rlgl.SetVertexAttribute((uint)location, components, type, normalized, GpuVertex.Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    private void Release()
    {
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
        }

        if (vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(vbo);
        }

        if (ebo != 0)
        {
            Rlgl.UnloadVertexBuffer(ebo);
        }

        vao = vbo = ebo = 0;
    }

    /// <summary>Copies the frame's vertices and indices into the GPU buffers, growing them when the frame needs more.</summary>
    public void Upload(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        if (vertices.Length > capacity || indices.Length > indexCapacity)
        {
            Release();
            int size = capacity, count = indexCapacity;
            while (size < vertices.Length)
            {
                size *= 2;
            }

            while (count < indices.Length)
            {
                count *= 2;
            }

            Create(size, count);
        }
        if (!Ready || vertices.IsEmpty)
        {
            return;
        }

        fixed (GpuVertex* p = vertices)
        {
            Rlgl.UpdateVertexBuffer(vbo, p, vertices.Length * GpuVertex.Stride, 0);
        }

        fixed (ushort* p = indices)
        {
            Rlgl.UpdateVertexBufferElements(ebo, p, indices.Length * sizeof(ushort), 0);
        }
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
        Rlgl.EnableVertexBufferElement(ebo);
    }

    public static void BindTexture(uint id) => Rlgl.EnableTexture(id);

    /// <summary>Draws <paramref name="count"/> indices from <paramref name="firstIndex"/>, counting from vertex <paramref name="baseVertex"/>.</summary>
    public void Draw(int baseVertex, int firstIndex, int count)
    {
        if (baseVertex != pointedBase)
        {
            Rlgl.EnableVertexBuffer(vbo);
            PointAttributes(baseVertex);
        }
        Rlgl.DrawVertexArrayElements(firstIndex, count, null);
    }

    public void End()
    {
        // The texture stays bound: rlgl binds its own for each of its draws.
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        Release();
        if (own)
        {
            Raylib_cs.Raylib.UnloadShader(program);
        }
    }
}
