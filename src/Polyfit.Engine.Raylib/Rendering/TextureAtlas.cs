using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Polyfit.Engine.Raylib.Rendering;

/// <summary>
/// The one texture a frame draws from: an opaque white texel for untextured shapes, the generated pictures and
/// the glyphs of every font size in use, placed on first use and re-uploaded when a picture changes. When the
/// atlas is full, what does not fit this frame draws from a texture of its own (<see cref="TextureCache"/>) and
/// the whole atlas is emptied at the start of the next frame, to be filled again with what is still drawn.
/// It starts at <see cref="StartSize"/> and grows to <see cref="MaxSize"/> from the second frame on (emptied, so
/// refilled then): Mesa clears a new texture, and clearing the full size before the first frame costs ~10 ms.
/// Window thread only.
/// </summary>
internal sealed unsafe class TextureAtlas : IDisposable
{
    /// <summary>Side of the atlas texture for the first frame, pixels.</summary>
    public const int StartSize = 1024;

    /// <summary>Side of the atlas texture from the second frame on, pixels.</summary>
    public const int MaxSize = 2048;

    /// <summary>Largest picture side placed in the atlas; larger ones keep a texture of their own.</summary>
    public const int MaxPictureSide = 512;

    // Pictures get a border repeating their edge, so filtering at and a little past their edge (a shape's
    // triangles reach half a screen pixel out, several texels of a picture drawn small) clamps as a texture of
    // their own would.
    private const int PicturePad = 4;

    private sealed class Entry
    {
        public required WeakReference<Picture> Picture;
        public AtlasRect Region;
        public UvMap Map;
        public int Version;
    }

    private ShelfPacker packer = new(StartSize, StartSize);
    private readonly Dictionary<int, Entry> pictures = [];
    private byte[] scratch = new byte[4096];
    private bool resetPending;
    private bool warnedThrash;
    private int resetFrame = -1000;
    private int frame;

    public TextureAtlas()
    {
        Create(StartSize);
        if (Id != 0)
        {
            PlaceWhite();
        }
    }

    public Texture2D Texture { get; private set; }
    public uint Id => Texture.Id;

    /// <summary>Side of the atlas texture now, pixels.</summary>
    public int Size { get; private set; }

    /// <summary>The centre of the white block: sampled by every untextured shape.</summary>
    public Vector2 WhiteUv { get; private set; }

    /// <summary>Counts the resets; glyph tables made before a reset are stale.</summary>
    public int Generation { get; private set; }

    /// <summary>Rows of the atlas in use.</summary>
    public int UsedHeight => packer.UsedHeight;

    public int PictureCount => pictures.Count;

    /// <summary>Empties the atlas when it filled up during the last frame. Returns true when it did.</summary>
    public bool BeginFrame()
    {
        frame++;
        if (frame == 2 && Size < MaxSize && Id != 0)
        {
            Rlgl.UnloadTexture(Id);
            Create(MaxSize);
            packer = new ShelfPacker(MaxSize, MaxSize);
            resetPending = Id != 0;
        }
        if (!resetPending || Id == 0)
        {
            return false;
        }

        resetPending = false;
        if (frame - resetFrame < 3 && !warnedThrash)
        {
            warnedThrash = true;
            Log.Warning($"[TextureAtlas] The {Size}x{Size} atlas fills up frame after frame; some pictures and glyphs draw from textures of their own");
        }
        resetFrame = frame;
        packer.Reset();
        pictures.Clear();
        Generation++;
        PlaceWhite();
        return true;
    }

    /// <summary>Where a picture lies in the atlas, placing or re-uploading it as needed; false when it stays outside.</summary>
    public bool TryGetPicture(Picture picture, out UvMap map)
    {
        map = UvMap.Identity;
        if (Id == 0 || !picture.Smooth || picture.Width > MaxPictureSide || picture.Height > MaxPictureSide)
        {
            return false;
        }

        if (pictures.TryGetValue(picture.Id, out var e))
        {
            if (e.Version != picture.Version)
            {
                UploadPicture(picture, e.Region);
                e.Version = picture.Version;
            }
            map = e.Map;
            return true;
        }
        if (!TryAllocate(picture.Width + 2 * PicturePad, picture.Height + 2 * PicturePad, out var region))
        {
            return false;
        }

        UploadPicture(picture, region);
        var inner = new AtlasRect(region.X + PicturePad, region.Y + PicturePad, picture.Width, picture.Height);
        e = new Entry
        {
            Picture = new WeakReference<Picture>(picture),
            Region = region,
            Version = picture.Version,
            Map = UvMap.Of(inner, Size, Size, PicturePad - 0.5f),
        };
        pictures[picture.Id] = e;
        map = e.Map;
        return true;
    }

    /// <summary>Room for a rectangle; when there is none the atlas is emptied at the next frame.</summary>
    public bool TryAllocate(int width, int height, out AtlasRect region)
    {
        region = default;
        if (Id == 0)
        {
            return false;
        }

        if (packer.TryPlace(width, height, out region))
        {
            return true;
        }

        resetPending = true;
        return false;
    }

    /// <summary>Writes RGBA pixels (rows from the top) into a placed region.</summary>
    public void Upload(AtlasRect region, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length < region.Width * region.Height * 4)
        {
            throw new ArgumentException("Too few pixels for the region", nameof(rgba));
        }

        fixed (byte* p = rgba)
        {
            RL.UpdateTextureRec(Texture, new Rectangle(region.X, region.Y, region.Width, region.Height), p);
        }
    }

    private void Create(int size)
    {
        var id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        Texture = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Size = size;
        if (id == 0)
        {
            Log.Error("[TextureAtlas] Could not create the atlas texture; pictures and text draw from textures of their own");
            return;
        }
        RL.SetTextureFilter(Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(Texture, TextureWrap.Clamp);
    }

    private void PlaceWhite()
    {
        if (!packer.TryPlace(4, 4, out var white))
        {
            return;
        }

        Span<byte> pixels = stackalloc byte[4 * 4 * 4];
        pixels.Fill(255);
        Upload(white, pixels);
        WhiteUv = new Vector2((white.X + 2f) / Size, (white.Y + 2f) / Size);
    }

    // The picture with its edge rows and columns repeated around it.
    private void UploadPicture(Picture picture, AtlasRect region)
    {
        int w = picture.Width, h = picture.Height, pw = region.Width;
        var bytes = pw * region.Height * 4;
        if (scratch.Length < bytes)
        {
            scratch = new byte[Math.Max(bytes, scratch.Length * 2)];
        }

        var src = picture.Pixels.AsSpan();
        var dst = scratch.AsSpan(0, bytes);
        for (var y = 0; y < region.Height; y++)
        {
            var sy = Math.Clamp(y - PicturePad, 0, h - 1);
            var row = dst.Slice(y * pw * 4, pw * 4);
            src.Slice(sy * w * 4, w * 4).CopyTo(row[(PicturePad * 4)..]);
            for (var x = 0; x < PicturePad; x++)
            {
                row[(PicturePad * 4)..(PicturePad * 4 + 4)].CopyTo(row[(x * 4)..]);
                row[((PicturePad + w - 1) * 4)..((PicturePad + w) * 4)].CopyTo(row[((PicturePad + w + x) * 4)..]);
            }
        }
        Upload(region, dst);
    }

    public void Dispose()
    {
        if (Id != 0)
        {
            Rlgl.UnloadTexture(Id);
        }

        pictures.Clear();
    }
}
