using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Polyfit.Engine.Raylib;

/// <summary>One face rasterised at one pixel height: the atlas texture and where each slot's glyph sits in it.</summary>
internal sealed class FontAtlas
{
    public required FontFace Face;
    public required int PixelHeight;

    /// <summary>The pixel height the atlas was rasterised at (the built-in font's is fixed, whatever it stands for).</summary>
    public required int RasterHeight;
    public required Texture2D Texture;
    public required Font Font;
    public required bool Owned;

    /// <summary>Per slot, the padded source rectangle in the atlas (pixels).</summary>
    public required RectF[] Sources;

    /// <summary>Per slot, the padded glyph's top-left relative to (pen, top of the glyph box), pixels at this height.</summary>
    public required Vector2[] Offsets;

    /// <summary>Pixels of this atlas per pixel drawn at its own size (the built-in font is drawn scaled).</summary>
    public float BaseScale = 1f;

    /// <summary>Texture coordinate of an opaque white texel, when the atlas has one: shapes can share its draw call.</summary>
    public Vector2? WhiteUv;

    public int LastUsedFrame;
}

/// <summary>
/// Font atlases by face and pixel height, loaded on the window thread. A size is rasterised once it has been
/// asked for in two frames running (a label scaling through an animation asks for a new size every frame and
/// meanwhile draws from the nearest atlas, slightly scaled); atlases unused for a while are unloaded.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    private const int LoadsPerFrame = 2;
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<(FontFace Face, int Height), FontAtlas> atlases = [];
    private readonly Dictionary<(FontFace Face, int Height), int> lastAsked = [];
    private readonly List<(FontFace, int)> scratch = [];
    private readonly FontFace? builtInFace;
    private int frame;
    private int loadsThisFrame;
    private bool? atlasHasWhite;

    public FontCache(FontFace? builtInFace) => this.builtInFace = builtInFace;

    public int LoadedCount => atlases.Count;

    public void BeginFrame()
    {
        frame++;
        loadsThisFrame = 0;
        if (frame % 120 != 0) return;
        scratch.Clear();
        foreach (var (key, atlas) in atlases)
            if (frame - atlas.LastUsedFrame > EvictAfterFrames) scratch.Add(key);
        foreach (var key in scratch)
        {
            Unload(atlases[key]);
            atlases.Remove(key);
        }
        scratch.Clear();
        foreach (var (key, asked) in lastAsked)
            if (frame - asked > 2) scratch.Add(key);
        foreach (var key in scratch) lastAsked.Remove(key);
    }

    /// <summary>An atlas for drawing a face at a pixel height: that height's own, or the nearest loaded one for now.</summary>
    public FontAtlas? Get(FontFace face, int pixelHeight)
    {
        var key = (face, pixelHeight);
        if (atlases.TryGetValue(key, out var atlas))
        {
            atlas.LastUsedFrame = frame;
            return atlas;
        }
        if (face == builtInFace) return Remember(key, LoadBuiltIn(face, pixelHeight));
        var nearest = Nearest(face, pixelHeight);
        var steady = lastAsked.TryGetValue(key, out var asked) && asked == frame - 1;
        if (asked != frame) lastAsked[key] = frame;
        if ((nearest == null || steady) && loadsThisFrame < LoadsPerFrame)
        {
            loadsThisFrame++;
            var loaded = Load(face, pixelHeight);
            if (loaded != null) return Remember(key, loaded);
        }
        if (nearest != null) nearest.LastUsedFrame = frame;
        return nearest;
    }

    private FontAtlas? Remember((FontFace, int) key, FontAtlas? atlas)
    {
        if (atlas == null) return null;
        atlas.LastUsedFrame = frame;
        atlases[key] = atlas;
        return atlas;
    }

    /// <summary>The smallest loaded atlas of the face at least as tall (downscaling looks better), else the tallest.</summary>
    private FontAtlas? Nearest(FontFace face, int pixelHeight)
    {
        FontAtlas? above = null, below = null;
        foreach (var a in atlases.Values)
        {
            if (a.Face != face) continue;
            if (a.PixelHeight >= pixelHeight) { if (above == null || a.PixelHeight < above.PixelHeight) above = a; }
            else if (below == null || a.PixelHeight > below.PixelHeight) below = a;
        }
        return above ?? below;
    }

    private FontAtlas? Load(FontFace face, int pixelHeight)
    {
        if (face.FileData == null) return null;
        var codepoints = face.Codepoints.ToArray();
        var font = RL.LoadFontFromMemory(".ttf", face.FileData, pixelHeight, codepoints, codepoints.Length);
        if (font.GlyphCount != codepoints.Length || font.Texture.Id == 0)
        {
            Log.Error($"[FontCache] Could not rasterise {face.Name} at {pixelHeight} px");
            if (font.Texture.Id != 0) RL.UnloadFont(font);
            return null;
        }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var atlas = Describe(face, pixelHeight, font, owned: true);
        atlasHasWhite ??= ProbeWhiteCorner(font.Texture);
        if (atlasHasWhite == true)
            atlas.WhiteUv = new Vector2((font.Texture.Width - 1.5f) / font.Texture.Width, (font.Texture.Height - 1.5f) / font.Texture.Height);
        return atlas;
    }

    private static FontAtlas LoadBuiltIn(FontFace face, int pixelHeight)
    {
        var font = RL.GetFontDefault();
        var atlas = Describe(face, pixelHeight, font, owned: false);
        atlas.BaseScale = pixelHeight / (float)Math.Max(1, font.BaseSize);
        return atlas;
    }

    private static FontAtlas Describe(FontFace face, int pixelHeight, Font font, bool owned)
    {
        var n = face.Codepoints.Length;
        var sources = new RectF[n];
        var offsets = new Vector2[n];
        var byValue = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++) byValue.TryAdd(font.Glyphs[i].Value, i);
        float pad = font.GlyphPadding;
        for (var slot = 0; slot < n; slot++)
        {
            if (!byValue.TryGetValue(face.Codepoints[slot], out var g)) continue;
            var rec = font.Recs[g];
            var info = font.Glyphs[g];
            sources[slot] = new RectF(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            offsets[slot] = new Vector2(info.OffsetX - pad, info.OffsetY - pad);
        }
        return new FontAtlas
        {
            Face = face, PixelHeight = pixelHeight, RasterHeight = owned ? pixelHeight : font.BaseSize, Texture = font.Texture, Font = font, Owned = owned,
            Sources = sources, Offsets = offsets,
        };
    }

    /// <summary>Raylib's atlas builder leaves a 3×3 white block in the bottom-right corner; checked once on the first atlas.</summary>
    private static bool ProbeWhiteCorner(Texture2D texture)
    {
        var image = RL.LoadImageFromTexture(texture);
        try
        {
            if (image.Width < 3 || image.Height < 3) return false;
            var c = RL.GetImageColor(image, image.Width - 2, image.Height - 2);
            return c.R == 255 && c.G == 255 && c.B == 255 && c.A == 255;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static void Unload(FontAtlas atlas)
    {
        if (atlas.Owned) RL.UnloadFont(atlas.Font);
    }

    /// <summary>Unloads every atlas; call on the window thread before the window closes.</summary>
    public void Clear()
    {
        foreach (var atlas in atlases.Values) Unload(atlas);
        atlases.Clear();
        lastAsked.Clear();
    }

    public void Dispose() => Clear();
}
