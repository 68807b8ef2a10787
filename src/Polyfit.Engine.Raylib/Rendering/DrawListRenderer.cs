using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Polyfit.Engine.Raylib;

/// <summary>What the last frame cost the renderer.</summary>
public struct RenderStats
{
    public int Commands;
    public int Culled;
    public int Vertices;
    public int ClipChanges;

    /// <summary>Texture changes, each of which starts a new draw call.</summary>
    public int TextureChanges;

    /// <summary>Time spent turning the list into raylib's batch (not the GPU's own work).</summary>
    public double Milliseconds;
}

/// <summary>
/// Draws a <see cref="DrawList"/> through raylib's batch. The list is in screen pixels with y up; raylib's screen
/// has y down, so y is flipped here and nowhere else. Everything goes out as quads, counter-clockwise on the
/// screen; shapes reuse the white texel of the font atlas last bound, so labels and their backgrounds share a
/// draw call. Commands outside the current clip are skipped. Window thread only.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    /// <summary>Tallest glyph box rasterised; larger text scales this atlas up.</summary>
    public const int MaxRasterHeight = 200;

    private readonly TrianglePacker packer = new();
    private readonly TextureCache textures = new();
    private readonly FontCache fonts;
    private readonly FontTextMeasurer measurer;
    private readonly List<ClipRect> clips = [];
    private readonly uint defaultTexture;
    private MeshVertex[] triangleScratch = new MeshVertex[256];
    private uint boundTexture;
    private Vector2? boundWhiteUv;
    private ClipRect screen;
    private RenderStats stats;
    private bool warnedUnbalanced;

    private readonly record struct ClipRect(int X, int Y, int Width, int Height)
    {
        public bool IsEmpty => Width <= 0 || Height <= 0;

        public ClipRect Intersect(ClipRect o)
        {
            var x0 = Math.Max(X, o.X);
            var y0 = Math.Max(Y, o.Y);
            var x1 = Math.Min(X + Width, o.X + o.Width);
            var y1 = Math.Min(Y + Height, o.Y + o.Height);
            return new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }

        /// <summary>Whether a screen box (grown by the anti-aliasing fringe) reaches into the clip.</summary>
        public bool Overlaps(float minX, float minY, float maxX, float maxY) =>
            maxX + 1f > X && minX - 1f < X + Width && maxY + 1f > Y && minY - 1f < Y + Height;
    }

    public DrawListRenderer(FontTextMeasurer measurer, FontFace? builtInFace)
    {
        this.measurer = measurer;
        fonts = new FontCache(builtInFace);
        defaultTexture = Rlgl.GetTextureIdDefault();
    }

    public RenderStats LastStats => stats;
    public int LoadedFonts => fonts.LoadedCount;
    public int LoadedTextures => textures.Count;

    /// <summary>Draws the list into the current frame (between BeginDrawing and EndDrawing).</summary>
    public void Render(DrawList list, int screenWidth, int screenHeight)
    {
        stats = default;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        fonts.BeginFrame();
        textures.BeginFrame();
        Rlgl.DisableBackfaceCulling();
        screen = new ClipRect(0, 0, screenWidth, screenHeight);
        clips.Clear();
        boundTexture = 0;
        boundWhiteUv = null;
        var flip = new Matrix3x2(1, 0, 0, -1, 0, screenHeight);
        var commands = list.Commands;
        try
        {
            for (var i = 0; i < commands.Length; i++)
            {
                ref readonly var c = ref commands[i];
                stats.Commands++;
                switch (c.Kind)
                {
                    case DrawKind.ClipPush: PushClip(c.ClipRect, screenHeight); break;
                    case DrawKind.ClipPop: PopClip(); break;
                    default:
                        if (Current.IsEmpty) { stats.Culled++; break; }
                        DrawShape(list, c, c.Transform * flip, screenHeight);
                        break;
                }
            }
        }
        finally
        {
            stats.Milliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            packer.Mesh.Clear();
            if (clips.Count > 0)
            {
                clips.Clear();
                RL.EndScissorMode();
            }
        }
    }

    private ClipRect Current => clips.Count > 0 ? clips[^1] : screen;

    private void DrawShape(DrawList list, in DrawCommand c, in Matrix3x2 toScreen, int screenHeight)
    {
        switch (c.Kind)
        {
            case DrawKind.Triangles:
                DrawTriangles(list, c, screenHeight);
                return;
            case DrawKind.Text:
                DrawText(c, toScreen);
                return;
        }
    }

    // ---- clipping ----

    private void PushClip(RectF world, int screenHeight)
    {
        var x0 = (int)MathF.Round(world.XMin);
        var x1 = (int)MathF.Round(world.XMax);
        var y0 = (int)MathF.Round(screenHeight - world.YMax);
        var y1 = (int)MathF.Round(screenHeight - world.YMin);
        var clip = new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)).Intersect(Current);
        clips.Add(clip);
        ApplyScissor(clip);
    }

    private void PopClip()
    {
        if (clips.Count == 0)
        {
            if (!warnedUnbalanced) Log.Error("[DrawListRenderer] A clip was popped that was never pushed; ignored");
            warnedUnbalanced = true;
            return;
        }
        clips.RemoveAt(clips.Count - 1);
        if (clips.Count == 0)
        {
            RL.EndScissorMode();
            ForgetBinding();
        }
        else ApplyScissor(clips[^1]);
    }

    private void ApplyScissor(ClipRect clip)
    {
        stats.ClipChanges++;
        RL.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height); // flushes the batch
        ForgetBinding();
    }

    // A flush resets the batch's texture to the default one.
    private void ForgetBinding()
    {
        boundTexture = defaultTexture;
        boundWhiteUv = null;
    }

    // ---- emitting ----

    private void Bind(uint texture, Vector2? whiteUv)
    {
        if (texture != boundTexture) stats.TextureChanges++;
        Rlgl.SetTexture(texture);
        boundTexture = texture;
        boundWhiteUv = whiteUv;
    }

    /// <summary>
    /// Sends the tessellated quads. Untextured shapes go through the bound atlas's white texel when it has one,
    /// else the default texture; a picture's texture uses each vertex's own coordinates.
    /// </summary>
    private void EmitShapes(uint picture = 0)
    {
        var mesh = packer.Mesh;
        var v = mesh.Vertices;
        if (v.Length == 0) return;
        var textured = picture != 0;
        var uv = new Vector2(0.5f, 0.5f);
        if (textured) Bind(picture, null);
        else if (boundWhiteUv is { } white && boundTexture != 0) uv = white;
        else Bind(defaultTexture, null);
        Rlgl.SetTexture(boundTexture);
        Rlgl.Begin((int)DrawMode.Quads);
        if (!textured) Rlgl.TexCoord2f(uv.X, uv.Y);
        var last = new Rgba8(0, 0, 0, 0);
        var first = true;
        for (var i = 0; i < v.Length; i++)
        {
            var col = v[i].Color;
            if (first || col != last)
            {
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                last = col;
                first = false;
            }
            if (textured) Rlgl.TexCoord2f(v[i].Uv.X, v[i].Uv.Y);
            Rlgl.Vertex2f(v[i].Position.X, v[i].Position.Y);
        }
        Rlgl.End();
        stats.Vertices += v.Length;
        mesh.Clear();
    }

    private void DrawTriangles(DrawList list, in DrawCommand c, int screenHeight)
    {
        var n = c.VertexCount - c.VertexCount % 3;
        if (n < 3 || list.VerticesOf(c).Length < n) return;
        uint picture = 0;
        if (c.Picture != null)
        {
            picture = textures.Get(c.Picture).Id;
            if (picture == 0) return;
        }
        var verts = list.VerticesOf(c)[..n];
        if (triangleScratch.Length < n) Array.Resize(ref triangleScratch, Math.Max(n, triangleScratch.Length * 2));
        for (var i = 0; i < n; i++) triangleScratch[i] = Screen(verts[i], screenHeight);
        var clip = Current;
        packer.TriangleList(triangleScratch.AsSpan(0, n), new RectF(clip.X, clip.Y, clip.Width, clip.Height));
        if (packer.Mesh.VertexCount == 0) stats.Culled++;
        EmitShapes(picture);
    }

    // Vertex colours stand alone: the command's colour is not applied to them.
    private static MeshVertex Screen(in DrawVertex v, int screenHeight) =>
        new(new Vector2(v.Position.X, screenHeight - v.Position.Y), Rgba8.From(v.Color), v.Uv);

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in DrawCommand c, in Matrix3x2 toScreen)
    {
        if (c.Text == null || c.FontSize <= 0f) return;
        var text = c.Text.AsSpan();
        if (c.TextLength > 0 || c.TextStart > 0)
        {
            var start = Math.Clamp(c.TextStart, 0, text.Length);
            var length = Math.Clamp(c.TextLength, 0, text.Length - start);
            text = text.Slice(start, length);
        }
        var color = Rgba8.From(c.Color);
        if (text.IsEmpty || color.A == 0) return;

        var face = measurer.FaceFor(c.Bold);
        var yAxis = new Vector2(toScreen.M21, toScreen.M22); // where local +y goes on the screen
        var xAxis = new Vector2(toScreen.M11, toScreen.M12);
        var pixelsPerUnit = yAxis.Length();
        var emPixels = c.FontSize * pixelsPerUnit;
        if (emPixels < 1f) return;
        var exact = face.PixelHeightFor(emPixels);
        // Huge text is drawn from a capped atlas, scaled: an atlas per giant size would cost tens of megabytes.
        var height = Math.Min(exact, MaxRasterHeight);
        var atlas = fonts.Get(face, height);
        if (atlas == null) return;
        // At its own height the atlas is drawn 1:1 (crisp); a stand-in atlas is scaled to the wanted em.
        var k = atlas.PixelHeight == exact ? atlas.BaseScale : emPixels / face.EmPixelsOf(atlas.PixelHeight) * atlas.BaseScale;

        var size = c.FontSize;
        // The glyph box (ascent + descent) sits in the middle of the line box: the command's height, else one line.
        var box = c.Rect.Height > 0 ? c.Rect.Height : measurer.LineHeight(size);
        var baselineY = c.Rect.Y + (box - (face.Ascent + face.Descent) * size) / 2f + face.Descent * size;
        var origin = Vector2.Transform(new Vector2(c.Rect.X, baselineY), toScreen);
        var ax = xAxis / pixelsPerUnit; // screen step per text pixel along the line
        var ay = -yAxis / pixelsPerUnit; // screen step per text pixel downwards
        var upright = Vector2.DistanceSquared(ax, Vector2.UnitX) < 1e-6f && Vector2.DistanceSquared(ay, Vector2.UnitY) < 1e-6f;
        if (upright) origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
        var top = -atlas.Face.BaselineFromTop(atlas.RasterHeight) * k;
        var invW = 1f / atlas.Texture.Width;
        var invH = 1f / atlas.Texture.Height;
        var clip = Current;

        Bind(atlas.Texture.Id, atlas.WhiteUv);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var pen = 0f;
        while (!text.IsEmpty)
        {
            var slot = face.Resolve(FontFace.NextCodepoint(ref text));
            if (slot < 0) continue;
            var src = atlas.Sources[slot];
            if (src.Width > 0 && src.Height > 0)
            {
                var off = atlas.Offsets[slot] * k;
                var gx = (upright ? MathF.Round(pen) : pen) + off.X;
                var gy = top + off.Y;
                var w = src.Width * k;
                var h = src.Height * k;
                var tl = origin + ax * gx + ay * gy;
                var br = origin + ax * (gx + w) + ay * (gy + h);
                var bl = origin + ax * gx + ay * (gy + h);
                var tr = origin + ax * (gx + w) + ay * gy;
                var min = Vector2.Min(Vector2.Min(tl, br), Vector2.Min(bl, tr));
                var max = Vector2.Max(Vector2.Max(tl, br), Vector2.Max(bl, tr));
                if (clip.Overlaps(min.X, min.Y, max.X, max.Y))
                {
                    float u0 = src.XMin * invW, v0 = src.YMin * invH, u1 = src.XMax * invW, v1 = src.YMax * invH;
                    Vertex(tl, u0, v0); Vertex(bl, u0, v1); Vertex(br, u1, v1); Vertex(tr, u1, v0);
                    stats.Vertices += 4;
                }
            }
            pen += face.Advance(slot) * emPixels;
        }
        Rlgl.End();
    }

    public void Dispose()
    {
        fonts.Dispose();
        textures.Dispose();
    }
}
