/*
 * Keeps one GPU texture per picture id, so that drawing a picture again costs a lookup instead of
 * an upload. BeginFrame advances the frame counter that Get stamps on each entry it returns, and
 * its periodic sweep compares those stamps to find idle textures. Call it once per frame, before
 * that frame's Get calls. Loading and unloading need raylib's window, so Clear or Dispose must run
 * before it closes.
 */
using Polyfit.Engine.Basics;
using Polyfit.Engine.Drawing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Polyfit.Engine.Raylib.Rendering;

/// <summary>
/// GPU textures of the pictures drawn: uploaded on first use, re-uploaded when the picture's version changes,
/// unloaded when not drawn for a while. Window thread only.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 1800;

    private sealed class Entry
    {
        /// <summary>
        /// Weak, so the cache doesn't keep a picture's pixels alive; once the picture is collected,
        /// the next sweep frees its texture.
        /// </summary>
        public required WeakReference<Picture> Picture;
        public Texture2D Texture;
        public int Version;
        public bool Smooth;
        public int LastUsedFrame;
    }

    private readonly Dictionary<int, Entry> entries = [];
    private readonly List<int> scratch = [];
    private int frame;

    public int Count => entries.Count;

    public void BeginFrame()
    {
        frame++;
        // Sweeping only every 300 frames makes eviction coarse: a texture last used at frame 100
        // survives frame 1800 (1700 idle) and goes at 2100 (2000 idle).
        if (frame % 300 != 0)
        {
            return;
        }

        scratch.Clear();
        foreach (var (id, e) in entries)
        {
            if (frame - e.LastUsedFrame > EvictAfterFrames || !e.Picture.TryGetTarget(out _))
            {
                // Ids are gathered first so that entries isn't modified while it is enumerated.
                scratch.Add(id);
            }
        }

        foreach (var id in scratch)
        {
            if (entries[id].Texture.Id != 0)
            {
                RL.UnloadTexture(entries[id].Texture);
            }

            entries.Remove(id);
        }
    }

    /// <summary>The texture of a picture, uploading it when new or changed; id 0 when the upload failed.</summary>
    public Texture2D Get(Picture picture)
    {
        if (entries.TryGetValue(picture.Id, out var e))
        {
            // Stamped before the failure check, so a failed entry still being asked for isn't
            // swept and then retried.
            e.LastUsedFrame = frame;
            if (e.Texture.Id == 0)
            {
                return e.Texture; // failed before: not retried every frame
            }

            if (e.Version != picture.Version)
            {
                fixed (byte* p = picture.Pixels)
                {
                    // Overwrites the existing texture at its original size, so the pixels must
                    // still match the width and height it was created with.
                    RL.UpdateTexture(e.Texture, p);
                }

                e.Version = picture.Version;
            }
            if (e.Smooth != picture.Smooth)
            {
                RL.SetTextureFilter(e.Texture, picture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                e.Smooth = picture.Smooth;
            }
            return e.Texture;
        }
        Texture2D texture;
        fixed (byte* p = picture.Pixels)
        {
            // Only borrows the pinned managed array during the upload, so this image must not be
            // passed to UnloadImage.
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = RL.LoadTextureFromImage(image);
        }
        if (texture.Id == 0)
        {
            Log.Error($"[TextureCache] Could not upload the picture {picture.Name} ({picture.Width}x{picture.Height})");
        }
        else
        {
            RL.SetTextureFilter(texture, picture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
        }
        // Stored even when the upload failed, which is how later calls recognise the failure.
        entries[picture.Id] = new Entry
        {
            Picture = new WeakReference<Picture>(picture),
            Texture = texture,
            Version = picture.Version,
            Smooth = picture.Smooth,
            LastUsedFrame = frame,
        };
        return texture;
    }

    public void Clear()
    {
        foreach (var e in entries.Values)
        {
            if (e.Texture.Id != 0)
            {
                RL.UnloadTexture(e.Texture);
            }
        }

        entries.Clear();
    }

    public void Dispose() => Clear();
}
