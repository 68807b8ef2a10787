/*
 * Collects audio clips by folder name from two sources, clips registered in code and WAV files on
 * disk, and converts between WAV bytes and float samples. LoadFolder copies the registered clips
 * first, then adds the folder's files, taking each from the file cache or decoding it through
 * Wav.Load. Find searches that combined result. The two dictionaries are shared static state
 * guarded by one lock, which is released while files are listed and decoded. Wav keeps no state,
 * and its Encode16 is independent of the library.
 */
using System.Buffers.Binary;

namespace Polyfit.Engine;

/// <summary>
/// The built-in audio resources, by folder. Clips made in code are registered under a folder name; a folder
/// also picks up the WAV files of the same name under <see cref="RootDirectory"/> (assets/audio next to the
/// app by default). <see cref="LoadFolder"/> returns every clip of a folder, registered ones first.
/// </summary>
public static class AudioLibrary
{
    private static readonly Dictionary<string, List<AudioClip>> Registered = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the file path built from RootDirectory and the folder. A cached file is not read
    /// again until Clear, even if it changes on disk.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> FileCache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>Where folders of WAV files are looked up.</summary>
    public static string RootDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets", "audio");

    public static void Register(string folder, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(clip);
        lock (Gate)
        {
            if (!Registered.TryGetValue(folder, out var list))
            {
                Registered[folder] = list = [];
            }

            // AudioClip does not override equality, so this rejects only the same instance
            // registered twice in a folder. Two different clips with the same name are both kept.
            if (!list.Contains(clip))
            {
                list.Add(clip);
            }
        }
    }

    /// <summary>Forgets every registered clip and cached file (tests; a new game set-up).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Registered.Clear();
            FileCache.Clear();
        }
    }

    /// <summary>Every clip of a folder: the registered ones in order, then its WAV files by name. Unreadable files are logged and skipped.</summary>
    public static AudioClip[] LoadFolder(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var result = new List<AudioClip>();
        lock (Gate)
        {
            if (Registered.TryGetValue(folder, out var list))
            {
                // Copies the entries while the lock is held, so a later Register or Clear cannot
                // alter the list being built.
                result.AddRange(list);
            }
        }
        // Keeps the disk lookup to relative names without two consecutive dots. Clips registered
        // under a refused name are still returned, since they were added above.
        if (folder.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(folder))
        {
            Log.Error($"[AudioLibrary] LoadFolder | Refused folder name '{folder}'");
            return [.. result];
        }
        var dir = Path.Combine(RootDirectory, folder);
        if (!Directory.Exists(dir))
        {
            return [.. result];
        }

        string[] files;
        try
        { files = Directory.GetFiles(dir, "*.wav"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[AudioLibrary] Cannot list {dir}: {e.Message}");
            return [.. result];
        }
        // Directory.GetFiles guarantees no order, so the ordinal sort makes the result the same on
        // each run and system.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            AudioClip? clip;
            lock (Gate)
            {
                FileCache.TryGetValue(file, out clip);
            }

            // Decoding runs outside the lock, so a slow read does not hold up other callers. A
            // file that fails is not cached, so it is tried and logged again on the next call.
            if (clip == null)
            {
                clip = Wav.Load(file);
                if (clip == null)
                {
                    continue;
                }

                lock (Gate)
                {
                    FileCache[file] = clip;
                }
            }
            result.Add(clip);
        }
        return [.. result];
    }

    /// <summary>The first clip of a folder with the given name, or null.</summary>
    public static AudioClip? Find(string folder, string name)
    {
        // Loads the whole folder before comparing, and the comparison is case-sensitive.
        // Registered clips come first, so one of them wins over a WAV file of the same name.
        foreach (var c in LoadFolder(folder))
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }
}

/// <summary>Reads and writes RIFF WAVE files: 8, 16, 24 and 32-bit PCM and 32-bit float.</summary>
public static class Wav
{
    /// <summary>Loads a file; null (and a logged error) when it is missing or not a WAV file this reader knows.</summary>
    public static AudioClip? Load(string path)
    {
        byte[] bytes;
        try
        { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Wav] Cannot read {path}: {e.Message}");
            return null;
        }
        // The file name without its extension becomes the clip name, which is what
        // AudioLibrary.Find compares.
        var clip = Decode(Path.GetFileNameWithoutExtension(path), bytes, out var error);
        if (clip == null)
        {
            Log.Error($"[Wav] {path}: {error}");
        }

        return clip;
    }

    /// <summary>
    /// Walks the chunks of a WAV image and converts the samples to floats. On failure it returns
    /// null with the reason in error; on success error is empty.
    /// </summary>
    public static AudioClip? Decode(string name, ReadOnlySpan<byte> data, out string error)
    {
        error = "";
        // The header takes 12 bytes: RIFF, a four-byte size and WAVE. The size is not checked; the
        // loop below is bounded by the real data length.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return null;
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        ReadOnlySpan<byte> samples = default;
        var haveData = false;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            // Sizes are unsigned in the file but read as signed here, so 0xFFFFFFFF arrives as -1
            // and the chunk takes the rest of the data.
            if (size < 0 || body + size > data.Length)
            {
                size = data.Length - body; // a truncated last chunk
            }

            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // 0xFFFE marks the extensible layout, where the actual format code sits in the
                // first two bytes of the sub-format field at offset 24. Reading it needs at least
                // 26 bytes.
                if (format == 0xFFFE && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = data.Slice(body, size);
                haveData = true;
            }
            // Chunks are padded to an even length and the pad byte is not part of size. A 5-byte
            // chunk starting at 12 has its body at 20, and the next chunk starts at 26.
            pos = body + size + (size & 1);
        }
        // The fields start at 0, so a missing format chunk is caught here together with zero
        // values.
        if (channels <= 0 || rate <= 0 || !haveData)
        {
            error = "missing format or data";
            return null;
        }
        var isFloat = format == 3 && bits == 32;
        if (!isFloat && (format != 1 || bits is not (8 or 16 or 24 or 32)))
        {
            error = $"unsupported sample format {format} with {bits} bits";
            return null;
        }
        var width = bits / 8;
        // Drops a trailing partial sample or frame. For 16-bit stereo, 11 bytes give 5 whole
        // samples, then 2 frames, so count is 4.
        var count = samples.Length / width / channels * channels;
        var pcm = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = samples.Slice(i * width, width);
            // 8-bit samples are unsigned around 128, so 0 becomes -1 and 128 becomes 0. The 24-bit
            // case shifts up and back down to copy the sign bit: bytes FF FF FF become -1 rather
            // than 16777215.
            pcm[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
        }
        return new AudioClip(name, pcm, rate, channels);
    }

    /// <summary>Encodes a clip as 16-bit PCM (samples clamped to -1..1).</summary>
    public static byte[] Encode16(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Reading Samples makes a deferred clip synthesise its data now. Each sample takes two
        // bytes after the 44-byte header.
        var dataSize = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // Counts what follows this field: the 44 header bytes less the first 8, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second, then bytes per frame below: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            // Clamping happens on the integer before the cast, so 1.5 becomes 32767 instead of
            // wrapping. Full scale is 32767 here but Decode divides by 32768, so 1.0 reads back as
            // about 0.99997.
            var v = (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], v);
        }
        return bytes;
    }
}
