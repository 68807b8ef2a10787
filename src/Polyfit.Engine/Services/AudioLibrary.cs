using System.Buffers.Binary;
using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Services;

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
    /// A clip that plays straight from the file: only the header is read now (a bounded part of it), the frames as
    /// they are played. Null with <paramref name="error"/> when the file is not a WAV file this reader knows.
    /// </summary>
    public static AudioClip? Open(string path, string name, out string error)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            var length = stream.Length;
            var head = new byte[(int)Math.Min(length, HeaderBound)];
            stream.ReadExactly(head);
            if (!ReadFormat(head, out var layout, out error, length))
            {
                return null;
            }

            return new AudioClip(name, new WavFile(path, layout));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The most of a file read to find its format and samples: chunks before the samples must fit in it.</summary>
    public const int HeaderBound = 64 * 1024;

    /// <summary>Where a WAV file's samples are and what they are.</summary>
    internal readonly record struct Layout(int Channels, int SampleRate, int Bits, bool IsFloat, long DataOffset, long DataBytes);

    // Walks the chunks of the file's first bytes. The data chunk's size may reach past what was read (fileLength
    // says how far the file goes); every other size is checked against what is there without overflowing.
    internal static bool ReadFormat(ReadOnlySpan<byte> data, out Layout layout, out string error, long fileLength = -1)
    {
        layout = default;
        error = "";
        if (fileLength < 0)
        {
            fileLength = data.Length;
        }

        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            error = "not a RIFF WAVE file";
            return false;
        }

        int format = 0, channels = 0, rate = 0, bits = 0;
        long dataOffset = -1, dataBytes = 0;
        var pos = 12L;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice((int)pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice((int)pos + 4, 4));
            var body = pos + 8;
            if (size > fileLength - body)
            {
                size = fileLength - body; // a truncated last chunk (or a size that is nonsense)
            }

            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= data.Length)
            {
                var fmt = data.Slice((int)body, (int)Math.Min(size, data.Length - body));
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == 0xFFFE && fmt.Length >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                dataOffset = body;
                dataBytes = size;
            }

            pos = body + size + (size & 1);
        }

        if (channels <= 0 || rate <= 0 || dataOffset < 0)
        {
            error = "missing format or data";
            return false;
        }

        var isFloat = format == 3 && bits == 32;
        if (!isFloat && (format != 1 || bits is not (8 or 16 or 24 or 32)))
        {
            error = $"unsupported sample format {format} with {bits} bits";
            return false;
        }

        if (fileLength == data.Length && dataOffset + dataBytes > data.Length)
        {
            dataBytes = data.Length - dataOffset;
        }

        layout = new Layout(channels, rate, bits, isFloat, dataOffset, dataBytes);
        return true;
    }

    /// <summary>One sample of <paramref name="bits"/> (float when <paramref name="isFloat"/>) as a float in -1..1.</summary>
    internal static float Sample(ReadOnlySpan<byte> s, int bits, bool isFloat) => isFloat ? BinaryPrimitives.ReadSingleLittleEndian(s)
        : bits switch
        {
            8 => (s[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
            24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
        };

    public static AudioClip? Decode(string name, ReadOnlySpan<byte> data, out string error)
    {
        if (!ReadFormat(data, out var layout, out error))
        {
            return null;
        }

        var samples = data.Slice((int)layout.DataOffset, (int)layout.DataBytes);
        var (channels, rate, bits, isFloat) = (layout.Channels, layout.SampleRate, layout.Bits, layout.IsFloat);
        var width = bits / 8;
        var count = samples.Length / width / channels * channels;
        if (bits == 16 && !isFloat)
        {
            var compact = new short[count]; // the file's own form: half the memory of floats
            for (var i = 0; i < count; i++)
            {
                compact[i] = BinaryPrimitives.ReadInt16LittleEndian(samples.Slice(i * 2, 2));
            }

            return new AudioClip(name, compact, rate, channels);
        }

        var pcm = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = samples.Slice(i * width, width);
            pcm[i] = Sample(s, bits, isFloat);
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

/// <summary>The samples of a WAV file, read as they are played: a few kilobytes at a time, never the file whole.</summary>
internal sealed class WavFile(string path, Wav.Layout layout)
{
    private readonly int width = layout.Bits / 8;
    private byte[] buffer = [];
    private bool warned;

    public int Channels => layout.Channels;
    public int SampleRate => layout.SampleRate;
    public int Frames => (int)Math.Min(int.MaxValue, layout.DataBytes / width / layout.Channels);

    /// <summary>Fills <paramref name="destination"/> (whole frames) from <paramref name="frame"/> on; the frames read.</summary>
    public int Read(int frame, Span<float> destination)
    {
        var bytes = destination.Length * width;
        if (buffer.Length < bytes)
        {
            buffer = new byte[bytes];
        }

        int got;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            got = RandomAccess.Read(handle, buffer.AsSpan(0, bytes), layout.DataOffset + ((long)frame * Channels * width));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned)
            {
                warned = true;
                Log.Error($"[Wav] Cannot read {path} as it plays ({e.Message}); it is silent");
            }

            return 0;
        }

        var frames = got / width / Channels;
        for (var i = 0; i < frames * Channels; i++)
        {
            destination[i] = Wav.Sample(buffer.AsSpan(i * width, width), layout.Bits, layout.IsFloat);
        }

        return frames;
    }
}
