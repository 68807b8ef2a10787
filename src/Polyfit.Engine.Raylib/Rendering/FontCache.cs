using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Raylib.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Polyfit.Engine.Raylib.Rendering;

/// <summary>
/// One face at one pixel height: where each slot's glyph sits in the texture it draws from. TrueType glyphs are
/// rasterised into the shared <see cref="TextureAtlas"/> the first time they are drawn; the built-in font keeps
/// raylib's own texture.
/// </summary>
internal sealed class FontAtlas
{
    public required FontFace Face;
    public required int PixelHeight;

    /// <summary>The pixel height the glyphs were rasterised at (the built-in font's is fixed, whatever it stands for).</summary>
    public required int RasterHeight;
    public required uint TextureId;
    public required int TextureWidth;
    public required int TextureHeight;

    /// <summary>Per slot, the padded source rectangle in the texture (pixels); empty for a glyph without ink.</summary>
    public required RectF[] Sources;

    /// <summary>Per slot, the padded glyph's top-left relative to (pen, top of the glyph box), pixels at this height.</summary>
    public required Vector2[] Offsets;

    /// <summary>Per slot, whether the glyph is in the texture yet (all true for the built-in font).</summary>
    public required bool[] Ready;

    /// <summary>The atlas generation the glyphs were placed in.</summary>
    public int Generation;

    /// <summary>Pixels of this atlas per pixel drawn at its own size (the built-in font is drawn scaled).</summary>
    public float BaseScale = 1f;

    public int LastUsedFrame;
}

/// <summary>
/// Glyph tables by face and pixel height, on the window thread. A size is taken up once it has been asked for
/// in two frames running (a label scaling through an animation asks for a new size every frame and meanwhile
/// draws from the nearest size, slightly scaled); each glyph is rasterised into the shared atlas when first
/// drawn; tables unused for a while are dropped, and all of them when the atlas is emptied.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    private const int LoadsPerFrame = 2;
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<(FontFace Face, int Height), FontAtlas> atlases = [];
    private readonly Dictionary<(FontFace Face, int Height), int> lastAsked = [];
    private readonly List<(FontFace, int)> scratchKeys = [];
    private readonly FontFace? builtInFace;
    private readonly TextureAtlas atlas;
    private byte[] scratch = new byte[4096];
    private int frame;
    private int loadsThisFrame;
    private int seenGeneration;

    /// <summary>Transparent pixels around each glyph, so filtering at a glyph's edge reads nothing of its neighbour.</summary>
    public const int GlyphPad = 1;

    public FontCache(FontFace? builtInFace, TextureAtlas atlas)
    {
        this.builtInFace = builtInFace;
        this.atlas = atlas;
    }

    /// <summary>Glyphs rasterised so far (for the start-up figures).</summary>
    public int GlyphsRasterised { get; private set; }

    public int LoadedCount => atlases.Count;

    public void BeginFrame()
    {
        frame++;
        loadsThisFrame = 0;
        if (seenGeneration != atlas.Generation)
        {
            seenGeneration = atlas.Generation;
            scratchKeys.Clear();
            foreach (var (key, a) in atlases)
            {
                if (a.Generation != atlas.Generation && a.Face != builtInFace)
                {
                    scratchKeys.Add(key);
                }
            }

            foreach (var key in scratchKeys)
            {
                atlases.Remove(key);
            }
        }
        if (frame % 120 != 0)
        {
            return;
        }

        scratchKeys.Clear();
        foreach (var (key, a) in atlases)
        {
            if (frame - a.LastUsedFrame > EvictAfterFrames)
            {
                scratchKeys.Add(key);
            }
        }

        foreach (var key in scratchKeys)
        {
            atlases.Remove(key);
        }

        scratchKeys.Clear();
        foreach (var (key, asked) in lastAsked)
        {
            if (frame - asked > 2)
            {
                scratchKeys.Add(key);
            }
        }

        foreach (var key in scratchKeys)
        {
            lastAsked.Remove(key);
        }
    }

    /// <summary>An atlas for drawing a face at a pixel height: that height's own, or the nearest loaded one for now.</summary>
    public FontAtlas? Get(FontFace face, int pixelHeight)
    {
        var key = (face, pixelHeight);
        if (atlases.TryGetValue(key, out var found))
        {
            found.LastUsedFrame = frame;
            return found;
        }
        if (face == builtInFace)
        {
            return Remember(key, LoadBuiltIn(face, pixelHeight));
        }

        var nearest = Nearest(face, pixelHeight);
        var steady = lastAsked.TryGetValue(key, out var asked) && asked == frame - 1;
        if (asked != frame)
        {
            lastAsked[key] = frame;
        }

        if ((nearest == null || steady) && loadsThisFrame < LoadsPerFrame)
        {
            loadsThisFrame++;
            var loaded = Load(face, pixelHeight);
            if (loaded != null)
            {
                return Remember(key, loaded);
            }
        }
        if (nearest != null)
        {
            nearest.LastUsedFrame = frame;
        }

        return nearest;
    }

    /// <summary>The atlas of a face at a pixel height, loaded now if it is not (no per-frame limit, no stand-in).</summary>
    public FontAtlas? Preload(FontFace face, int pixelHeight)
    {
        var key = (face, pixelHeight);
        if (atlases.TryGetValue(key, out var found))
        {
            found.LastUsedFrame = frame;
            return found;
        }
        return Remember(key, face == builtInFace ? LoadBuiltIn(face, pixelHeight) : Load(face, pixelHeight));
    }

    private FontAtlas? Remember((FontFace, int) key, FontAtlas? table)
    {
        if (table == null)
        {
            return null;
        }

        table.LastUsedFrame = frame;
        atlases[key] = table;
        return table;
    }

    /// <summary>The smallest loaded atlas of the face at least as tall (downscaling looks better), else the tallest.</summary>
    private FontAtlas? Nearest(FontFace face, int pixelHeight)
    {
        FontAtlas? above = null, below = null;
        foreach (var a in atlases.Values)
        {
            if (a.Face != face)
            {
                continue;
            }

            if (a.PixelHeight >= pixelHeight)
            {
                if (above == null || a.PixelHeight < above.PixelHeight)
                {
                    above = a;
                }
            }
            else if (below == null || a.PixelHeight > below.PixelHeight)
            {
                below = a;
            }
        }
        return above ?? below;
    }

    private FontAtlas? Load(FontFace face, int pixelHeight)
    {
        if (face.FileData == null || atlas.Id == 0)
        {
            return null;
        }

        var n = face.Codepoints.Length;
        return new FontAtlas
        {
            Face = face,
            PixelHeight = pixelHeight,
            RasterHeight = pixelHeight,
            TextureId = atlas.Id,
            TextureWidth = atlas.Size,
            TextureHeight = atlas.Size,
            Sources = new RectF[n],
            Offsets = new Vector2[n],
            Ready = new bool[n],
            Generation = atlas.Generation,
        };
    }

    /// <summary>
    /// Makes sure a slot's glyph is in the texture, rasterising it now when it is not; false when it cannot be
    /// drawn this frame (the atlas is full and will be emptied next frame).
    /// </summary>
    public bool EnsureGlyph(FontAtlas table, int slot)
    {
        if (table.Ready[slot])
        {
            return true;
        }

        var face = table.Face;
        if (face.FileData == null || table.Generation != atlas.Generation)
        {
            return false;
        }

        // A glyph from a fallback face is rasterised from that face's file at the same em, on this face's baseline.
        var codepoint = face.Codepoints[slot];
        var file = face.SourceOf(slot).FileData ?? face.FileData;
        var (height, shift) = face.RasterFor(slot, table.RasterHeight);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        {
            glyphs = RL.LoadFontData(data, file.Length, height, &codepoint, 1, FontType.Default);
        }

        if (glyphs == null)
        {
            table.Ready[slot] = true; // nothing to draw; not retried
            return true;
        }
        try
        {
            var g = glyphs[0];
            var image = g.Image;
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                table.Ready[slot] = true;
                return true;
            }
            int w = image.Width + 2 * GlyphPad, h = image.Height + 2 * GlyphPad;
            if (!atlas.TryAllocate(w, h, out var region))
            {
                return false;
            }

            var bytes = w * h * 4;
            if (scratch.Length < bytes)
            {
                scratch = new byte[Math.Max(bytes, scratch.Length * 2)];
            }

            var dst = scratch.AsSpan(0, bytes);
            dst.Clear();
            var src = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var o = ((y + GlyphPad) * w + x + GlyphPad) * 4;
                    dst[o] = 255;
                    dst[o + 1] = 255;
                    dst[o + 2] = 255;
                    dst[o + 3] = src[y * image.Width + x];
                }
            }
            atlas.Upload(region, dst);
            table.Sources[slot] = new RectF(region.X, region.Y, w, h);
            table.Offsets[slot] = new Vector2(g.OffsetX - GlyphPad, g.OffsetY - GlyphPad + shift);
            table.Ready[slot] = true;
            GlyphsRasterised++;
            return true;
        }
        finally
        {
            RL.UnloadFontData(glyphs, 1);
        }
    }

    private static FontAtlas LoadBuiltIn(FontFace face, int pixelHeight)
    {
        var font = RL.GetFontDefault();
        var n = face.Codepoints.Length;
        var sources = new RectF[n];
        var offsets = new Vector2[n];
        var byValue = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            byValue.TryAdd(font.Glyphs[i].Value, i);
        }

        float pad = font.GlyphPadding;
        for (var slot = 0; slot < n; slot++)
        {
            if (!byValue.TryGetValue(face.Codepoints[slot], out var g))
            {
                continue;
            }

            var rec = font.Recs[g];
            var info = font.Glyphs[g];
            sources[slot] = new RectF(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            offsets[slot] = new Vector2(info.OffsetX - pad, info.OffsetY - pad);
        }
        var ready = new bool[n];
        Array.Fill(ready, true);
        return new FontAtlas
        {
            Face = face,
            PixelHeight = pixelHeight,
            RasterHeight = font.BaseSize,
            TextureId = font.Texture.Id,
            TextureWidth = font.Texture.Width,
            TextureHeight = font.Texture.Height,
            Sources = sources,
            Offsets = offsets,
            Ready = ready,
            BaseScale = pixelHeight / (float)Math.Max(1, font.BaseSize),
        };
    }

    /// <summary>Forgets every table (the glyphs' pixels live in the atlas, which its owner frees).</summary>
    public void Clear()
    {
        atlases.Clear();
        lastAsked.Clear();
    }

    public void Dispose() => Clear();
}
