using System.Diagnostics;
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Raylib.Text;
using Raylib_cs;

namespace Polyfit.Engine.Raylib.Rendering;

/// <summary>What the last frame cost the renderer.</summary>
public struct RenderStats
{
    public int Commands;
    public int Culled;
    public int Vertices;

    /// <summary>Triangles drawn (under llvmpipe the frame's cost follows these).</summary>
    public int Triangles;
    public int ClipChanges;

    /// <summary>GL draw calls the renderer issued (one per run of vertices with the same clip and texture).</summary>
    public int DrawCalls;

    /// <summary>Texture binds the renderer issued.</summary>
    public int TextureBinds;

    /// <summary>Rows of the atlas in use.</summary>
    public int AtlasRows;

    /// <summary>Time spent turning the list into the GPU's buffer and issuing the calls (not the GPU's own work).</summary>
    public double Milliseconds;

    /// <summary>Of <see cref="Milliseconds"/>, the upload of the buffer and the draw calls.</summary>
    public double SubmitMilliseconds;
}

/// <summary>
/// Draws a <see cref="DrawList"/>: its triangles and the glyph quads of its text go into one indexed vertex
/// stream that samples one atlas (a white texel for plain shapes, the pictures, the glyphs), uploaded once and
/// drawn in one call per clip. A drawable's kept triangles are kept here too, as shared vertices and indices,
/// until its vertex version changes; only pictures that do not fit the atlas, and the built-in font, bind a texture of their own.
/// The list is in screen pixels with y up; raylib's screen has y down, so y is flipped here and nowhere else.
/// Commands inside an empty clip are skipped. Window thread only.
/// </summary>
internal sealed class DrawListRenderer : IDisposable, IGlyphPreparer
{
    /// <summary>Tallest glyph box rasterised; larger text scales these glyphs up.</summary>
    public const int MaxRasterHeight = 200;

    private readonly TextureAtlas atlas;
    private readonly TextureCache textures = new();
    private readonly FontCache fonts;
    private readonly FontTextMeasurer measurer;
    private readonly GpuStream gpu;
    private readonly VertexStream stream = new();
    private readonly List<ClipRect> clips = [];
    private readonly List<Segment> segments = [];
    private uint segmentTexture;
    private int segmentStart;
    private ClipRect screen;
    private RenderStats stats;
    private bool warnedUnbalanced;

    private readonly record struct Segment(int Base, int Start, int Count, uint Texture, ClipRect Clip);

    // A drawable's triangles as the GPU takes them, kept while its vertices, their atlas place (the white texel's
    // too: it moves when the atlas grows) and the screen stay.
    private sealed class KeptMesh
    {
        public readonly IndexedMesh Mesh = new();
        public int Version;
        public int Start;
        public int Count;
        public float ScreenHeight;
        public UvMap Map;
        public Vector2 White;
        public bool Textured;
        public KeptMesh? Next; // a drawable may keep two (fill and border) in one buffer
    }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<DrawVertex[], KeptMesh> kept = new();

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
        atlas = new TextureAtlas();
        fonts = new FontCache(builtInFace, atlas);
        gpu = new GpuStream();
    }

    public RenderStats LastStats => stats;
    public int LoadedFonts => fonts.LoadedCount;
    public int LoadedTextures => textures.Count + atlas.PictureCount;

    public int Prepare(string text, float emPixels, bool bold)
    {
        if (string.IsNullOrEmpty(text) || emPixels < 1f)
        {
            return 0;
        }

        var face = measurer.FaceFor(bold);
        var glyphs = fonts.Preload(face, Math.Min(face.PixelHeightFor(emPixels), MaxRasterHeight));
        if (glyphs == null)
        {
            return 0;
        }

        var before = fonts.GlyphsRasterised;
        ReadOnlySpan<char> rest = text;
        while (!rest.IsEmpty)
        {
            var slot = face.Resolve(FontFace.NextCodepoint(ref rest));
            if (slot >= 0)
            {
                fonts.EnsureGlyph(glyphs, slot);
            }
        }
        return fonts.GlyphsRasterised - before;
    }

    /// <summary>Draws the list into the current frame (between BeginDrawing and EndDrawing).</summary>
    public void Render(DrawList list, int screenWidth, int screenHeight)
    {
        stats = default;
        var started = Stopwatch.GetTimestamp();
        atlas.BeginFrame();
        fonts.BeginFrame();
        textures.BeginFrame();
        screen = new ClipRect(0, 0, screenWidth, screenHeight);
        clips.Clear();
        segments.Clear();
        stream.Clear();
        segmentStart = 0;
        segmentTexture = atlas.Id;
        var flip = new Matrix3x2(1, 0, 0, -1, 0, screenHeight);
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            stats.Commands++;
            switch (c.Kind)
            {
                case DrawKind.ClipPush:
                    PushClip(c.ClipRect, screenHeight);
                    break;
                case DrawKind.ClipPop:
                    PopClip();
                    break;
                default:
                    if (Current.IsEmpty)
                    { stats.Culled++; break; }
                    if (c.Kind == DrawKind.Triangles)
                    {
                        AddTriangles(list, c, screenHeight);
                    }
                    else if (c.Kind == DrawKind.Text)
                    {
                        AddText(c, c.Transform * flip);
                    }

                    break;
            }
        }
        Cut();
        var submitted = Stopwatch.GetTimestamp();
        Submit();
        stats.SubmitMilliseconds = Stopwatch.GetElapsedTime(submitted).TotalMilliseconds;
        stats.Vertices = stream.Count;
        stats.Triangles = stream.IndexCount / 3;
        stats.AtlasRows = atlas.UsedHeight;
        stats.Milliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    private ClipRect Current => clips.Count > 0 ? clips[^1] : screen;

    // Ends the run of indices drawn with the current clip, texture and base vertex (joined to the previous run
    // when all match).
    private void Cut()
    {
        var count = stream.IndexCount - segmentStart;
        if (count <= 0)
        {
            return;
        }

        var clip = Current;
        if (segments.Count > 0 && segments[^1] is var last && last.Texture == segmentTexture && last.Clip == clip
            && last.Base == stream.Base && last.Start + last.Count == segmentStart)
        {
            segments[^1] = last with { Count = last.Count + count };
        }
        else
        {
            segments.Add(new Segment(stream.Base, segmentStart, count, segmentTexture, clip));
        }

        segmentStart = stream.IndexCount;
    }

    // Room for more vertices under the current base; else the run ends and the next counts from a new base.
    private void Reserve(int vertices)
    {
        if (!stream.NeedsRebase(vertices))
        {
            return;
        }

        Cut();
        stream.Rebase();
    }

    private void UseTexture(uint texture)
    {
        if (texture == segmentTexture)
        {
            return;
        }

        Cut();
        segmentTexture = texture;
    }

    private void Submit()
    {
        if (!gpu.Ready || segments.Count == 0)
        {
            return;
        }

        gpu.Upload(stream.Vertices, stream.Indices);
        gpu.Begin();
        uint bound = 0;
        var scissor = screen;
        try
        {
            foreach (var s in segments)
            {
                if (s.Clip != scissor)
                {
                    if (s.Clip == screen)
                    {
                        Rlgl.DisableScissorTest();
                    }
                    else
                    {
                        Rlgl.EnableScissorTest();
                        Rlgl.Scissor(s.Clip.X, screen.Height - (s.Clip.Y + s.Clip.Height), s.Clip.Width, s.Clip.Height);
                    }
                    scissor = s.Clip;
                }
                if (s.Texture != bound)
                {
                    GpuStream.BindTexture(s.Texture);
                    bound = s.Texture;
                    stats.TextureBinds++;
                }
                gpu.Draw(s.Base, s.Start, s.Count);
                stats.DrawCalls++;
            }
        }
        finally
        {
            if (scissor != screen)
            {
                Rlgl.DisableScissorTest();
            }

            gpu.End();
        }
    }

    // ---- clipping ----

    private void PushClip(RectF world, int screenHeight)
    {
        Cut();
        var x0 = (int)MathF.Round(world.XMin);
        var x1 = (int)MathF.Round(world.XMax);
        var y0 = (int)MathF.Round(screenHeight - world.YMax);
        var y1 = (int)MathF.Round(screenHeight - world.YMin);
        clips.Add(new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)).Intersect(Current));
        stats.ClipChanges++;
    }

    private void PopClip()
    {
        if (clips.Count == 0)
        {
            if (!warnedUnbalanced)
            {
                Log.Error("[DrawListRenderer] A clip was popped that was never pushed; ignored");
            }

            warnedUnbalanced = true;
            return;
        }
        Cut();
        clips.RemoveAt(clips.Count - 1);
        stats.ClipChanges++;
    }

    // ---- shapes ----

    private void AddTriangles(DrawList list, in DrawCommand c, int screenHeight)
    {
        var verts = list.VerticesOf(c);
        if (verts.Length < 3)
        {
            return;
        }

        var map = UvMap.Identity;
        var textured = c.Picture != null;
        if (c.Picture != null && !atlas.TryGetPicture(c.Picture, out map))
        {
            var own = textures.Get(c.Picture).Id;
            if (own == 0)
            {
                return;
            }

            UseTexture(own);
        }
        else
        {
            UseTexture(atlas.Id);
        }

        if (c.VertexBuffer != null)
        {
            var mesh = Kept(c, verts, screenHeight, textured, map);
            Reserve(mesh.VertexCount);
            stream.AppendMesh(mesh);
            return;
        }
        Reserve(verts.Length);
        stream.AppendTriangles(verts, screenHeight, textured, map, atlas.WhiteUv);
    }

    private IndexedMesh Kept(in DrawCommand c, ReadOnlySpan<DrawVertex> verts, float screenHeight, bool textured, in UvMap map)
    {
        var entry = kept.GetValue(c.VertexBuffer!, static _ => new KeptMesh { Version = int.MinValue });
        while (entry.Start != c.VertexStart && entry.Version != int.MinValue)
        {
            entry.Next ??= new KeptMesh { Version = int.MinValue };
            entry = entry.Next;
        }
        if (entry.Version != c.VertexVersion || entry.Start != c.VertexStart || entry.Count != c.VertexCount
            || entry.ScreenHeight != screenHeight || entry.Textured != textured || entry.Map != map || entry.White != atlas.WhiteUv)
        {
            entry.Mesh.Build(verts, screenHeight, textured, map, atlas.WhiteUv);
            (entry.Version, entry.Start, entry.Count, entry.ScreenHeight, entry.Textured, entry.Map, entry.White) =
                (c.VertexVersion, c.VertexStart, c.VertexCount, screenHeight, textured, map, atlas.WhiteUv);
        }
        return entry.Mesh;
    }

    // ---- text ----

    private void AddText(in DrawCommand c, in Matrix3x2 toScreen)
    {
        if (c.Text == null || c.FontSize <= 0f)
        {
            return;
        }

        var text = c.Text.AsSpan();
        if (c.TextLength > 0 || c.TextStart > 0)
        {
            var start = Math.Clamp(c.TextStart, 0, text.Length);
            var length = Math.Clamp(c.TextLength, 0, text.Length - start);
            text = text.Slice(start, length);
        }
        var color = Rgba8.From(c.Color);
        if (text.IsEmpty || color.A == 0)
        {
            return;
        }

        var face = measurer.FaceFor(c.Bold);
        var yAxis = new Vector2(toScreen.M21, toScreen.M22); // where local +y goes on the screen
        var xAxis = new Vector2(toScreen.M11, toScreen.M12);
        var pixelsPerUnit = yAxis.Length();
        var emPixels = c.FontSize * pixelsPerUnit;
        if (emPixels < 1f)
        {
            return;
        }

        var exact = face.PixelHeightFor(emPixels);
        // Huge text is drawn from a capped atlas, scaled: an atlas per giant size would cost tens of megabytes.
        var height = Math.Min(exact, MaxRasterHeight);
        var glyphs = fonts.Get(face, height);
        if (glyphs == null)
        {
            return;
        }
        // At its own height the atlas is drawn 1:1 (crisp); a stand-in atlas is scaled to the wanted em.
        var k = glyphs.PixelHeight == exact ? glyphs.BaseScale : emPixels / face.EmPixelsOf(glyphs.PixelHeight) * glyphs.BaseScale;

        var size = c.FontSize;
        // The glyph box (ascent + descent) sits in the middle of the line box: the command's height, else one line.
        var box = c.Rect.Height > 0 ? c.Rect.Height : measurer.LineHeight(size);
        var baselineY = c.Rect.Y + (box - (face.Ascent + face.Descent) * size) / 2f + face.Descent * size;
        var origin = Vector2.Transform(new Vector2(c.Rect.X, baselineY), toScreen);
        var ax = xAxis / pixelsPerUnit; // screen step per text pixel along the line
        var ay = -yAxis / pixelsPerUnit; // screen step per text pixel downwards
        var upright = Vector2.DistanceSquared(ax, Vector2.UnitX) < 1e-6f && Vector2.DistanceSquared(ay, Vector2.UnitY) < 1e-6f;
        if (upright)
        {
            origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
        }

        var top = -glyphs.Face.BaselineFromTop(glyphs.RasterHeight) * k;
        var invW = 1f / glyphs.TextureWidth;
        var invH = 1f / glyphs.TextureHeight;
        var clip = Current;

        UseTexture(glyphs.TextureId);
        Reserve(4 * text.Length);
        var pen = 0f;
        while (!text.IsEmpty)
        {
            var slot = face.Resolve(FontFace.NextCodepoint(ref text));
            if (slot < 0)
            {
                continue;
            }

            if (!fonts.EnsureGlyph(glyphs, slot))
            {
                pen += face.Advance(slot) * emPixels;
                continue;
            }
            var src = glyphs.Sources[slot];
            if (src.Width > 0 && src.Height > 0)
            {
                var off = glyphs.Offsets[slot] * k;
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
                    stream.AppendQuad(tl, bl, br, tr, new Vector2(src.XMin * invW, src.YMin * invH),
                        new Vector2(src.XMax * invW, src.YMax * invH), color);
                }
            }
            pen += face.Advance(slot) * emPixels;
        }
    }

    public void Dispose()
    {
        fonts.Dispose();
        textures.Dispose();
        atlas.Dispose();
        gpu.Dispose();
    }
}

